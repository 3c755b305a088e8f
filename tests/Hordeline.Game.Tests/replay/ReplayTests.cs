/*
 * Follows a battle replay from the command that records it, through the command that plays it
 * again and compares, to the store and the menu list that keep and show it. PlayedBattle fights
 * one battle for all of ReplayTests; a test that replays or alters it first takes a copy into its
 * own folder, so no change reaches another test. Replayed runs the replay command and hands back
 * its exit code, JSON result, errors and trace. The list and store tests build Replay records by
 * hand and need no battle.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hordeline.Sim;
using Hordeline.Tests;

namespace Hordeline.Game.Tests.Replays;

/// <summary>One battle played headless, whose replay the tests copy and change.</summary>
[Collection(SameBattleCollection.Name)]
public sealed class PlayedBattle : IDisposable
{
    /// <summary>
    /// The replay file lies in this folder, so the folder has to last until the fixture is
    /// disposed, after the last test of the class.
    /// </summary>
    private readonly TempFolder _folder = new("hordeline-replay-");

    public PlayedBattle() => Replay = ReplayTests.Played(_folder);

    public (string file, string[] trace) Replay { get; }

    public void Dispose() => _folder.Dispose();
}

/// <summary>
/// xUnit hands the same PlayedBattle to each new instance of this class, so tests may read it but
/// must not change its files.
/// </summary>
public sealed class ReplayTests(PlayedBattle played) : IClassFixture<PlayedBattle>
{
    /// <summary>A copy of the played battle's replay in the test's own folder.</summary>
    private string Copy(TempFolder dir)
    {
        var copy = Path.Combine(dir.Path, Path.GetFileName(played.Replay.file));
        // File.Copy does not overwrite, so a test can take one copy per folder.
        File.Copy(played.Replay.file, copy);
        return copy;
    }

    /// <summary>Plays a battle headless as `play` does and returns its replay file, its trace and the folder.</summary>
    internal static (string replay, string[] trace) Played(TempFolder dir, string level = "3", string team = "Shotgun:2,AK47:1,Rocket:1,Hammer:2", ulong seed = 4)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var tracePath = Path.Combine(dir.Path, "play.jsonl");
        var code = PlayCommand.Execute(["--level", level, "--team", team, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--trace", tracePath],
            output, errors, Path.Combine(dir.Path, "data"));
        Assert.True(code == 0, errors.ToString());
        // The command's whole output has to be one JSON object, whose "replay" property is the
        // path of the saved file.
        var replay = JsonDocument.Parse(output.ToString()).RootElement.GetProperty("replay").GetString()!;
        Assert.StartsWith(Path.Combine(dir.Path, "data", "replays"), replay);
        return (replay, File.ReadAllLines(tracePath));
    }

    private static (int code, JsonElement? result, string errors, string[] trace) Replayed(TempFolder dir, string file, params string[] more)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var tracePath = Path.Combine(dir.Path, "replay.jsonl");
        // The replay gets a data folder of its own, apart from the "data" folder that Played uses.
        // Extra arguments such as --force go last.
        var code = ReplayCommand.Execute([file, "--trace", tracePath, .. more], output, errors, Path.Combine(dir.Path, "replaydata"));
        var text = output.ToString();
        // A refused file may leave no output and no trace, which become null and an empty array
        // here, so a test can check the exit code and the errors first.
        return (code, text.Length > 0 ? JsonDocument.Parse(text).RootElement.Clone() : null, errors.ToString(),
            File.Exists(tracePath) ? File.ReadAllLines(tracePath) : []);
    }

    /// <summary>Hits and deaths in order, unit numbers left out (each run numbers its own units).</summary>
    private static List<string> Battle(string[] trace)
    {
        var lines = trace.Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        // A hit of 70 by a rocket on unit Zombie#12 becomes "damage Zombie Rocket 70". A field
        // that an event lacks becomes an empty text.
        return lines.Where(l => (string?)l["event"] is "damage" or "death")
            .Select(l => $"{(string?)l["event"]} {((string?)l["unit"])?.Split('#')[0]} {(string?)l["kind"]} {l["damage"]}")
            .ToList();
    }

    [Fact]
    public void APlayedBattleIsSavedAndReplaysExactly()
    {
        using var dir = new TempFolder("hordeline-replay-");
        var playTrace = played.Replay.trace;

        var (code, result, errors, replayTrace) = Replayed(dir, Copy(dir));

        Assert.True(code == 0, errors);
        Assert.True(result!.Value.GetProperty("matches").GetBoolean());
        Assert.True(result.Value.GetProperty("digest_matches").GetBoolean());
        Assert.Equal("lost", result.Value.GetProperty("replayed").GetString());
        Assert.Equal(Battle(playTrace), Battle(replayTrace));
        // Two empty lists would be equal as well, so the comparison above counts only if something
        // was hit.
        Assert.NotEmpty(Battle(replayTrace));
    }

    /// <summary>
    /// Each row holds a label, one change to the replay's JSON and a text the answer must contain.
    /// The money row adds a rocket fighter for 80 to a team that already costs 280: two at 45, one
    /// at 70, one at 80 and two at 20. The last row is not refused up front: the battle was lost,
    /// so a recorded "won" makes the replay run and report a mismatch.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Tampered => new()
    {
        { "other content", r => r["content"] = "0123456789abcdef", "recorded on other content" },
        { "other game", r => r["game"] = "0.9.0.0", "recorded by game version 0.9.0.0" },
        { "a kind that is none", r => r["team"]![0]!["kind"] = "Laser", "unknown fighter kind 'Laser'" },
        { "a path for a cell", r => r["team"]![0]!["cell"] = "../../scenes/main", "is not a cell name" },
        { "a cell the level lacks", r => r["team"]![0]!["cell"] = "Cell99", "cannot be placed on level 3: no cell" },
        { "more than the money allows", r => r["team"]!.AsArray().Add(new JsonObject { ["kind"] = "Rocket", ["cell"] = "Cell9", ["yaw"] = 0 }), "cannot be placed on level 3: money" },
        { "a level past the last", r => r["level"] = 99, "the replay is of level 99" },
        { "another format", r => r["format"] = 7, "replay format 7" },
        { "a changed outcome", r => r["outcome"] = "won", "\"matches\":false" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void ATamperedOrOutdatedReplayIsRefusedWithItsReason(string what, Action<JsonObject> tamper, string reason)
    {
        using var dir = new TempFolder("hordeline-replay-");
        var file = Copy(dir);
        var json = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        tamper(json);
        File.WriteAllText(file, json.ToJsonString());

        var (code, result, errors, _) = Replayed(dir, file);

        // Code 1 stands both for a file that is refused and for a replay whose outcome differs.
        Assert.Equal(1, code);
        // Refusals explain themselves in the errors, the changed outcome in the JSON result. A
        // null result adds nothing to the text.
        Assert.Contains(reason, errors + result?.GetRawText(), StringComparison.Ordinal);
        // The label tells the cases apart in the test output; this check keeps the parameter in
        // use.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void ForcingAReplayOfOtherContentPlaysItWithAWarning()
    {
        using var dir = new TempFolder("hordeline-replay-");
        var file = Copy(dir);
        var json = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        json["content"] = "0123456789abcdef";
        File.WriteAllText(file, json.ToJsonString());

        var (code, result, errors, _) = Replayed(dir, file, "--force");

        Assert.Equal(0, code);
        Assert.Contains("warning: it was recorded on other content", errors);
        // The recorded content id was altered, not the content itself, so the forced replay still
        // ends as the battle did.
        Assert.True(result!.Value.GetProperty("matches").GetBoolean());
    }

    [Fact]
    public void ANonReplayFileIsRefusedAndSaysWhy()
    {
        using var dir = new TempFolder("hordeline-replay-");
        var path = Path.Combine(dir.Path, "x.json");
        File.WriteAllText(path, "{ not json");

        var (code, _, errors, _) = Replayed(dir, path);

        Assert.Equal(1, code);
        Assert.Contains("x.json: not a replay (bad JSON", errors);
        // Without a file argument the command returns 2, which sets wrong usage apart from a
        // refused file.
        Assert.Equal(2, ReplayCommand.Execute([], new StringWriter(), new StringWriter()));
    }
}

public sealed class ReplayListTests
{
    [Fact]
    public void TheMenuListsSavedReplaysNewestFirstAndNamesADamagedOne()
    {
        using var world = new Flow.GameWorld();
        // The store shares the game world's data folder, so the menu's list finds what is saved
        // here.
        var store = new ReplayStore(world.DataFolder);
        var replay = new Replay(ReplayStore.GameVersion, "unknown", 2, 9, 12.5, [new ReplayFighter(Weapon.Hammer, "Cell1", 0f)], "won", 20, 3, "0123456789abcdef");
        store.Save(replay, new DateTime(2026, 1, 1, 10, 0, 0));
        store.Save(replay with { level = 3 }, new DateTime(2026, 1, 2, 10, 0, 0));
        // Valid JSON without any field, so reading fails at "format". It is written last yet must
        // be listed last, so the order follows the date in the name, not the time of writing.
        File.WriteAllText(Path.Combine(store.Folder, "19990101-000000-level1-1.json"), "{}");

        var list = world.Find("Canvas/mainmenuUI/mainScreen/Replays").GetComponent<ReplayList>()!;
        list.Open();
        var rows = list.rows!.transform.Children.Select(c => c.GetComponentInChildren<Engine.UI.Text>()!.text).ToList();

        Assert.Equal(3, rows.Count);
        Assert.Contains("Level 3", rows[0]);
        Assert.Contains("Level 2", rows[1]);
        Assert.StartsWith("damaged: 19990101-000000-level1-1.json: \"format\" is missing", rows[2]);
        // Headless there is no window to play it in: the list says so.
        list.rows.transform.Children[0].GetComponent<Engine.UI.Button>()!.Click();
        Assert.Equal("Replays play in the game's window.", list.message!.text);
    }

    [Fact]
    public void TheStoreKeepsOnlyTheNewestReplays()
    {
        using var dir = new TempFolder();
        var store = new ReplayStore(dir.Path);
        var replay = new Replay("1", "unknown", 1, 1, 1, [], "lost", 1, 0, "0123456789abcdef");
        // The saves are one minute apart from midnight. With Keep at 100 the last of 105 is at
        // minute 104, hence 01:44:00 in the newest name below.
        for (var i = 0; i < ReplayStore.Keep + 5; i++) store.Save(replay, new DateTime(2026, 1, 1).AddMinutes(i));

        var kept = store.List();
        Assert.Equal(ReplayStore.Keep, kept.Count);
        Assert.EndsWith("20260101-014400-level1-1.json", kept[0]);
        Assert.Empty(Directory.GetFiles(store.Folder, "*.tmp"));
    }
}
