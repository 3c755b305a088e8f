using System.Text.Json;
using Hordeline.Sim;

namespace Hordeline.Game.Tests.Trace;

public sealed class BattleTraceTests
{
    // A rocket fighter and a shovel on the first level, with a sniper the money refuses; seed 2: a rocket goes off,
    // zombies are knocked down and die, the zombies' claws reach the fighters, and the battle is lost.
    private static List<JsonElement> PlayTrace()
    {
        using var folder = new TempFolder();
        var dir = folder.Path;
        var tracePath = Path.Combine(dir, "trace.jsonl");
        var errors = new StringWriter();
        var code = PlayCommand.Execute(["--level", "1", "--team", "Rocket:1,Shovel:1,Sniper:1", "--seed", "2", "--trace", tracePath],
            new StringWriter(), errors, Path.Combine(dir, "data"));
        Assert.True(code == 0, errors.ToString());
        return File.ReadLines(tracePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private static string Event(JsonElement e) => e.GetProperty("event").GetString()!;

    [Fact]
    public void ABattleRecordsEveryKindOfEventAndWhoCausedIt()
    {
        var trace = PlayTrace();

        var kinds = trace.Select(Event).ToHashSet();
        foreach (var kind in new[] { "placement", "refused", "wave", "battle", "state", "target", "strike", "damage",
                     "knockdown", "death", "launch", "blast", "ragdoll_frozen", "roster_left", "outcome" })
            Assert.Contains(kind, kinds);

        var zombies = trace.Where(e => Event(e) == "knockdown").Select(e => e.GetProperty("unit").GetString()).ToHashSet();
        var fighters = trace.Where(e => Event(e) == "placement").Select(e => e.GetProperty("unit").GetString()).ToHashSet();
        // A claw's strike and the damage it does both name the zombie, not the hand that touched.
        var claws = trace.Where(e => Event(e) == "strike" && e.GetProperty("kind").ValueKind == JsonValueKind.Null).ToList();
        Assert.NotEmpty(claws);
        Assert.All(claws, e => Assert.Contains(e.GetProperty("target").GetString(), fighters));
        var clawOwners = claws.Select(e => e.GetProperty("unit").GetString()).ToHashSet();
        Assert.DoesNotContain(clawOwners, fighters.Contains);
        var hitsOnFighters = trace.Where(e => Event(e) == "damage" && fighters.Contains(e.GetProperty("unit").GetString())).ToList();
        Assert.NotEmpty(hitsOnFighters);
        Assert.All(hitsOnFighters, e => Assert.Contains(e.GetProperty("attacker").GetString(), clawOwners));
        Assert.NotEmpty(zombies);

        var blast = trace.First(e => Event(e) == "blast");
        Assert.Equal("rocket", blast.GetProperty("what").GetString());
        Assert.Equal(3, blast.GetProperty("at").GetArrayLength());

        // A body freezes once, after it died.
        var frozen = trace.Where(e => Event(e) == "ragdoll_frozen").Select(e => e.GetProperty("unit").GetString()).ToList();
        Assert.Equal(frozen.Count, frozen.Distinct().Count());
        var dead = trace.Where(e => Event(e) == "death").Select(e => e.GetProperty("unit").GetString()).ToHashSet();
        Assert.All(frozen, u => Assert.Contains(u, dead));

        Assert.Equal("outcome", Event(trace[^1]));
    }
}
