/*
 * Plays whole battles through the play command and checks the JSON result against the trace. Play
 * writes the trace to a temporary folder, requires exit code 0 and returns both the parsed result
 * and the trace text. The tests compare two runs of one seed, check a known win and a known loss,
 * and check that a crowded battle reaches a decision.
 */
using System.Globalization;
using System.Text.Json;
using Hordeline.Sim;

namespace Hordeline.Game.Tests.Humans;

/// <summary>
/// xUnit runs the tests of one collection one after another, not in parallel.
/// </summary>
[Collection(SameBattleCollection.Name)]
public sealed class PlayRunTests
{
    private static (JsonElement result, string trace) Play(ulong seed) => Play("1", "Shotgun:2,Hammer:2", seed);

    private static (JsonElement result, string trace) Play(string level, string team, ulong seed)
    {
        using var folder = new TempFolder();
        var dir = folder.Path;
        var tracePath = Path.Combine(dir, "trace.jsonl");
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = PlayCommand.Execute(["--level", level, "--team", team, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--trace", tracePath],
            output, errors, Path.Combine(dir, "data"));
        // On failure the command's own error text becomes the test message.
        Assert.True(code == 0, errors.ToString());
        // The clone lets the result outlive its JsonDocument, and the trace is read here because
        // the folder is disposed on return.
        return (JsonDocument.Parse(output.ToString()).RootElement.Clone(), File.ReadAllText(tracePath));
    }

    [Fact]
    public void TheSameSeedPlaysTheSameBattle()
    {
        var (first, firstTrace) = Play(5);
        var (second, secondTrace) = Play(5);

        Assert.Equal(firstTrace, secondTrace);
        // Compares chosen keys as text, so numbers and strings go through the same check.
        foreach (var key in new[] { "outcome", "game_s", "placed", "refused", "money_left", "kills", "humans_left", "zombies_left" })
            Assert.Equal(first.GetProperty(key).ToString(), second.GetProperty(key).ToString());
        Assert.Equal(first.GetProperty("placed").GetInt32(), firstTrace.Split('\n').Count(l => l.Contains("\"event\":\"placement\"")));
        Assert.Contains("\"event\":\"outcome\"", firstTrace);
    }

    [Theory]
    [InlineData("1", "Knives:5", "won")]     // five knife fighters hold the first level's three zombies
    [InlineData("3", "Hammer:5", "lost")]    // hammers alone fall to the quarry's horde and its waves
    public void AWholeBattleEndsInTheOutcomeItsPanelShows(string level, string team, string outcome)
    {
        var (result, trace) = Play(level, team, 1);

        Assert.Equal(outcome, result.GetProperty("outcome").GetString());
        // The losing side must be wiped out: a win leaves no zombies, a loss no humans.
        var survivors = outcome == "won" ? "zombies_left" : "humans_left";
        Assert.Equal(0, result.GetProperty(survivors).GetInt32());
        Assert.Contains($"\"outcome\":\"{outcome}\"", trace);
    }

    // Three zombies once wedged themselves in the slot between the quarry's two walls, behind which the last
    // fighter stood, and the battle ran to the time limit.
    [Fact]
    public void TheQuarryBattleWithZombiesAtTheWallsIsDecided()
    {
        var (result, _) = Play("3", "Shotgun:2,Hammer:2,FThrower:1,Rocket:1,SMG:1,Sniper:1,Suicider:1,AK47:1,Shovel:1,Knives:1", 1);

        // Either side may win; only a battle without a decision fails.
        Assert.NotEqual("undecided", result.GetProperty("outcome").GetString());
    }
}
