/*
 * Turns a finished battle into text that can be stored and back into a checked value. `Of` picks
 * what a replay needs from a `BattleReport`, dropping fighters with an empty cell name and
 * rounding the length to milliseconds, and `ToJson` writes the result. `Parse` goes the other way:
 * it checks the format number before the other fields, then builds the record last, so a refused
 * file yields no partly filled replay. The small readers at the end look up one field each and put
 * its name and place in the error.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Hordeline.Game;

/// <summary>
/// A battle kept so it can be watched again: the game version and a fingerprint of the content it ran on, the level,
/// seed and start time, the team (kind, cell, facing) in the order it was placed, and how it ended (outcome, kills,
/// length, and the digest of every hit). Cells are names of the level's cells, never paths; nothing in a replay is
/// run or opened.
/// </summary>
public sealed partial record Replay(
    string game,
    string content,
    int level,
    ulong seed,
    double startTime,
    IReadOnlyList<ReplayFighter> team,
    string outcome,
    double battleSeconds,
    int kills,
    string digest)
{
    /// <summary>
    /// Goes into each file, and `Parse` refuses any other number. Raise it when the JSON changes in
    /// a way this reader would misread.
    /// </summary>
    public const int Format = 1;

    /// <summary>The replay of a finished battle.</summary>
    public static Replay Of(BattleReport report, string game, string content) =>
        new(game, content, report.level, report.seed, report.startTime,
            report.fighters.Where(f => f.cell.Length > 0).Select(f => new ReplayFighter(f.kind, f.cell, f.yaw)).ToList(),
            report.outcome, Math.Round(report.battleLength, 3), report.kills, report.digest);

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    /// <summary>
    /// The member names here become the JSON keys, so they must match the strings `Parse` looks up,
    /// including `start_time` and `battle_s`. The kind is written as its name, the form `Parse`
    /// accepts, so renaming a `Weapon` member makes older files unreadable.
    /// </summary>
    public string ToJson() => JsonSerializer.Serialize(new
    {
        format = Format,
        game,
        content,
        level,
        seed,
        start_time = startTime,
        team = team.Select(f => new { kind = f.kind.ToString(), f.cell, f.yaw }),
        outcome,
        battle_s = battleSeconds,
        kills,
        digest,
    }, Options);

    /// <summary>Reads a replay; anything missing, of the wrong kind or out of range throws <see cref="ReplayException"/> naming it.</summary>
    public static Replay Parse(string json, string source)
    {
        JsonElement root;
        try
        {
            // A replay nests three levels deep (object, team list, fighter), so 8 leaves room;
            // deeper input raises a `JsonException`, handled below.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            // The document is disposed when the try block ends; the clone keeps the element
            // readable after that.
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            // `LineNumber` counts from zero, hence the + 1.
            throw new ReplayException($"{source}: not a replay (bad JSON at line {e.LineNumber + 1}: {e.Message})");
        }
        if (root.ValueKind != JsonValueKind.Object) throw new ReplayException($"{source}: not a replay (expected an object)");
        var format = Int(root, "format", source);
        if (format != Format) throw new ReplayException($"{source}: replay format {format}; this game reads format {Format}");
        var level = Int(root, "level", source);
        if (level < 1) throw new ReplayException($"{source}: level {level} is not a level number (1 is the first)");
        var start = Number(root, "start_time", source);
        // A huge literal such as 1e999 reads as infinity, which passes `>= 0` and so needs its own
        // test.
        if (!(start >= 0) || double.IsInfinity(start)) throw new ReplayException($"{source}: start_time {start} is not a game time");
        if (!root.TryGetProperty(nameof(team), out var teamNode) || teamNode.ValueKind != JsonValueKind.Array)
            throw new ReplayException($"{source}: \"team\" is missing or not a list");
        // Checked before the loop, so an oversized team is refused without reading its fighters.
        if (teamNode.GetArrayLength() > MaxTeam) throw new ReplayException($"{source}: a team of {teamNode.GetArrayLength()} is more than {MaxTeam}");
        var fighters = new List<ReplayFighter>();
        var i = 0;
        foreach (var f in teamNode.EnumerateArray())
        {
            i++;
            var where = $"{source}: team fighter {i}";
            if (f.ValueKind != JsonValueKind.Object) throw new ReplayException($"{where} is not an object");
            var kindText = Text(f, "kind", where);
            // `TryParse` also takes numbers: "42" would give an undefined kind, which `IsDefined`
            // stops, and "4" would give AK47, which the digit test stops. Index 0 exists because
            // `Text` refuses an empty string.
            if (!Enum.TryParse<Weapon>(kindText, ignoreCase: false, out var kind) || !Enum.IsDefined(kind) || char.IsDigit(kindText[0]))
                throw new ReplayException($"{where}: unknown fighter kind '{kindText}'; the kinds are {string.Join(", ", Enum.GetNames<Weapon>())}");
            var cell = Text(f, "cell", where);
            if (!CellName().IsMatch(cell)) throw new ReplayException($"{where}: '{cell}' is not a cell name (letters, digits, '-' and '_' only)");
            var yaw = (float)Number(f, "yaw", where);
            // Tested after the cast, since a finite double such as 1e39 becomes infinity as a
            // float.
            if (!float.IsFinite(yaw)) throw new ReplayException($"{where}: yaw is not a number of degrees");
            fighters.Add(new ReplayFighter(kind, cell, yaw));
        }
        var outcome = Text(root, "outcome", source);
        if (outcome is not ("won" or "lost" or "undecided")) throw new ReplayException($"{source}: outcome '{outcome}' is not won, lost or undecided");
        var digest = Text(root, "digest", source);
        if (!Digest().IsMatch(digest)) throw new ReplayException($"{source}: digest '{digest}' is not 16 hex digits");
        // Read here rather than through `Int` because a seed may use the full 64-bit unsigned
        // range; -1 and 1.5 are refused.
        if (!root.TryGetProperty(nameof(seed), out var seedNode) || !seedNode.TryGetUInt64(out var seedValue))
            throw new ReplayException($"{source}: \"seed\" is missing or not a whole number of 0 or more");
        return new Replay(Text(root, "game", source), Text(root, "content", source), level, seedValue, start, fighters, outcome,
            Number(root, "battle_s", source), Int(root, "kills", source), digest);
    }

    /// <summary>Most fighters a replay may hold (no level takes more).</summary>
    public const int MaxTeam = 200;

    /// <summary>
    /// `ReplayRun` passes this name to a transform lookup, so a '/' that could read as a path is
    /// kept out.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex CellName();

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex Digest();

    /// <summary>
    /// A field holding JSON null counts as present here; the callers' kind checks refuse it.
    /// </summary>
    private static JsonElement Field(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out var v) ? v : throw new ReplayException($"{where}: \"{name}\" is missing");

    private static string Text(JsonElement e, string name, string where)
    {
        var v = Field(e, name, where);
        return v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 and <= 200 } s
            ? s
            : throw new ReplayException($"{where}: \"{name}\" is not a short text");
    }

    /// <summary>
    /// The kind is tested first because `TryGetInt32` throws on a non-number. 1.5 and 3000000000
    /// both fail.
    /// </summary>
    private static int Int(JsonElement e, string name, string where)
    {
        var v = Field(e, name, where);
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw new ReplayException($"{where}: \"{name}\" is not a whole number");
    }

    private static double Number(JsonElement e, string name, string where)
    {
        var v = Field(e, name, where);
        return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw new ReplayException($"{where}: \"{name}\" is not a number");
    }

    /// <summary>
    /// Replaces the record's generated text, which would print all its properties.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"level {level}, seed {seed}, {team.Count} fighters, {outcome}");
}
