/*
 * Plays one fixed battle through PlayCommand, with its trace written to a temporary file, and
 * checks the recorded events. The parsed lines are held in one lazy list that both tests read, so
 * the battle runs once and neither test may change the list. The first test checks which events
 * occur and who is named as their cause. The second checks the finer detail events, relying on the
 * order of lines in the trace as well as on their content.
 */
using System.Text.Json;
using Hordeline.Sim;

namespace Hordeline.Game.Tests.Trace;

public sealed class BattleTraceTests
{
    // A rocket fighter and a shovel on the first level, with a sniper the money refuses; seed 2: a rocket goes off,
    // zombies are knocked down and die, and the zombies' claws reach the fighters.
    private static List<JsonElement> PlayTrace()
    {
        using var folder = new TempFolder();
        var dir = folder.Path;
        var tracePath = Path.Combine(dir, "trace.jsonl");
        var errors = new StringWriter();
        var code = PlayCommand.Execute(["--level", "1", "--team", "Rocket:1,Shovel:1,Sniper:1", "--seed", "2", "--trace", tracePath],
            new StringWriter(), errors, Path.Combine(dir, "data"));
        // The command's error output becomes the assertion message, so a failed run shows its own
        // reason.
        Assert.True(code == 0, errors.ToString());
        // ReadLines is lazy, so ToList must finish the reading before the temporary folder is
        // disposed on return. Clone gives each element a life independent of the document it was
        // parsed from.
        return File.ReadLines(tracePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>
    /// Whichever test asks first plays the battle. An exception from PlayTrace is cached too, so a
    /// failed run fails both tests.
    /// </summary>
    private static readonly Lazy<List<JsonElement>> Played = new(PlayTrace);

    private static string Event(JsonElement e) => e.GetProperty("event").GetString()!;

    /// <summary>
    /// A JSON null comes back as null, but a missing key throws, so each event must carry the key
    /// even when it has no value.
    /// </summary>
    private static string? Text(JsonElement e, string key) => e.GetProperty(key).GetString();

    private static float[] Vector(JsonElement e, string key) => e.GetProperty(key).EnumerateArray().Select(v => v.GetSingle()).ToArray();

    [Fact]
    public void ABattleRecordsEveryKindOfEventAndWhoCausedIt()
    {
        var trace = Played.Value;

        var kinds = trace.Select(Event).ToHashSet();
        foreach (var kind in new[] { "placement", "refused", "wave", "battle", "state", "target", "strike", "damage",
                     "knockdown", "death", "launch", "blast", "ragdoll_frozen", "roster_left", "outcome" })
            Assert.Contains(kind, kinds);

        var zombies = trace.Where(e => Event(e) == "knockdown").Select(e => e.GetProperty("unit").GetString()).ToHashSet();
        var fighters = trace.Where(e => Event(e) == "placement").Select(e => e.GetProperty("unit").GetString()).ToHashSet();
        // A claw's strike and the damage it does both name the zombie, not the hand that touched.
        var claws = trace.Where(e => Event(e) == "strike" && e.GetProperty("kind").ValueKind == JsonValueKind.Null).ToList();
        // Assert.All passes on an empty list, so this check keeps the next one from succeeding
        // without a single claw strike.
        Assert.NotEmpty(claws);
        Assert.All(claws, e => Assert.Contains(e.GetProperty("target").GetString(), fighters));
        var clawOwners = claws.Select(e => e.GetProperty("unit").GetString()).ToHashSet();
        // Placed units are the fighters, so a claw owner found among them would mean a strike was
        // credited to the wrong side.
        Assert.DoesNotContain(clawOwners, fighters.Contains);
        var hitsOnFighters = trace.Where(e => Event(e) == "damage" && fighters.Contains(e.GetProperty("unit").GetString())).ToList();
        Assert.NotEmpty(hitsOnFighters);
        // Links the two event kinds: whoever is named as attacker in damage to a fighter must also
        // appear as the unit of some claw strike.
        Assert.All(hitsOnFighters, e => Assert.Contains(e.GetProperty("attacker").GetString(), clawOwners));
        Assert.NotEmpty(zombies);

        var blast = trace.First(e => Event(e) == "blast");
        Assert.Equal("rocket", blast.GetProperty("what").GetString());
        Assert.Equal(3, blast.GetProperty("at").GetArrayLength());

        // A body freezes once, after it died.
        var frozen = trace.Where(e => Event(e) == "ragdoll_frozen").Select(e => e.GetProperty("unit").GetString()).ToList();
        // A unit that froze twice would appear twice in the list but once in the distinct count.
        Assert.Equal(frozen.Count, frozen.Distinct().Count());
        var dead = trace.Where(e => Event(e) == "death").Select(e => e.GetProperty("unit").GetString()).ToHashSet();
        Assert.All(frozen, u => Assert.Contains(u, dead));

        // The outcome closes the trace, so nothing may be recorded after it.
        Assert.Equal("outcome", Event(trace[^1]));
    }

    [Fact]
    public void DetailEventsGivePositionsEverySearchBarsBloodEffectsSoundsAndLaunches()
    {
        var trace = Played.Value;

        // Every state line is followed by where the unit stands.
        for (var i = 0; i < trace.Count; i++)
        {
            if (Event(trace[i]) != "state") continue;
            // The position line must be the very next one. An event of another kind or unit
            // written between them fails the comparison below.
            var at = trace[i + 1];
            Assert.Equal(("state_at", Text(trace[i], "unit"), Text(trace[i], "state")), (Event(at), Text(at, "unit"), Text(at, "state")));
            Assert.Equal(3, Vector(at, "at").Length);
        }

        // A changed pick is one search among many; its search, just after it, found the same target.
        var searches = trace.Where(e => Event(e) == "search").ToList();
        var targets = trace.Where(e => Event(e) == "target").ToList();
        Assert.True(searches.Count > targets.Count, $"{searches.Count} searches for {targets.Count} changed picks");
        // Picks whose target is null are left out, since the checks below need a found target and
        // its position.
        foreach (var t in targets.Where(e => e.GetProperty("target").ValueKind == JsonValueKind.String))
        {
            // Skipping to the pick itself and taking the first later search by the same unit
            // passes over lines that other units wrote in between.
            var search = trace.Skip(trace.IndexOf(t)).First(e => Event(e) == "search" && Text(e, "unit") == Text(t, "unit"));
            Assert.Equal(Text(t, "target"), Text(search, "target"));
            Assert.Equal(3, Vector(search, "target_at").Length);
        }

        // Bars show on hits and hide again, with a fill between empty and full; a shown bar's last hit set its fill.
        var bars = trace.Where(e => Event(e) == "healthbar").ToList();
        Assert.Contains(bars, b => b.GetProperty("shown").GetBoolean());
        Assert.Contains(bars, b => !b.GetProperty("shown").GetBoolean());
        Assert.All(bars, b => Assert.InRange(b.GetProperty("fill").GetDouble(), 0, 1));

        // Blood must belong to a unit already known from a placement or a state line somewhere in
        // the trace.
        var units = trace.Where(e => Event(e) is "state" or "placement").Select(e => Text(e, "unit")).ToHashSet();
        Assert.All(trace.Where(e => Event(e) == "blood"), b => Assert.Contains(Text(b, "unit"), units));
        Assert.Contains(trace, e => Event(e) == "blood");
        Assert.Contains(trace, e => Event(e) == "effect");
        Assert.Contains(trace, e => Event(e) == "sound" && !string.IsNullOrEmpty(Text(e, "clip")));

        // Single demands exactly one launch and one projectile in the whole battle, so a new seed
        // or team that fires a second rocket breaks this test.
        var launch = trace.Single(e => Event(e) == "launch");
        var rocket = trace.Single(e => Event(e) == "projectile");
        Assert.Equal((Text(launch, "unit"), "rocket"), (Text(rocket, "unit"), Text(rocket, "projectile")));
        Assert.True(rocket.GetProperty("speed").GetDouble() > 0);
    }
}
