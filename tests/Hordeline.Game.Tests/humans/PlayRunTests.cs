using System.Text.Json;
using Hordeline.Sim;

namespace Hordeline.Game.Tests.Humans;

[Collection("class state")]
public sealed class PlayRunTests
{
    private static (JsonElement result, string trace) Play(ulong seed)
    {
        var dir = Path.Combine(Path.GetTempPath(), "hordeline-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var tracePath = Path.Combine(dir, "trace.jsonl");
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = PlayCommand.Execute(["--level", "1", "--team", "Shotgun:2,Hammer:2", "--seed", seed.ToString(), "--trace", tracePath],
            output, errors, Path.Combine(dir, "data"));
        Assert.True(code == 0, errors.ToString());
        return (JsonDocument.Parse(output.ToString()).RootElement.Clone(), File.ReadAllText(tracePath));
    }

    [Fact]
    public void TheSameSeedPlaysTheSameBattle()
    {
        var (first, firstTrace) = Play(5);
        var (second, secondTrace) = Play(5);

        Assert.Equal(firstTrace, secondTrace);
        foreach (var key in new[] { "outcome", "game_s", "placed", "refused", "money_left", "kills", "humans_left", "zombies_left" })
            Assert.Equal(first.GetProperty(key).ToString(), second.GetProperty(key).ToString());
        Assert.Equal(first.GetProperty("placed").GetInt32(), firstTrace.Split('\n').Count(l => l.Contains("\"event\":\"placement\"")));
        Assert.Contains("\"event\":\"outcome\"", firstTrace);
    }
}
