/*
 * Turns script text into the ordered steps that ScriptRunner plays. ParseFile decodes a file and
 * hands the text to Parse, which drops comments and blank lines and passes what is left to
 * ParseLine. There the first word picks the step, and small helpers check and convert its
 * arguments. The helpers are given a function that builds the exception, so their errors carry the
 * source and line too. The first error ends the parse, and no state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Hordeline.Engine.Input;

namespace Hordeline.Engine.Scripting;

/// <summary>
/// Reads scripts: one step per line, '#' starts a comment. See docs/controls.md for the steps.
/// Every error names the source and the line.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Turns seconds into frames here and also sets ScriptRunner.FrameTime, so a wait in seconds
    /// keeps its game time if this changes, while one in frames does not.
    /// </summary>
    public const int FramesPerSecond = 60;

    /// <summary>Longest wait or hold of one step: ten minutes of frames. A script that needs more is a mistake.</summary>
    public const int MaxFrames = 10 * 60 * FramesPerSecond;

    /// <summary>Largest script file read.</summary>
    public const long MaxScriptBytes = 1024 * 1024;

    public static Script ParseFile(string path)
    {
        string text;
        try
        {
            // The strict decoder throws on bytes that are not UTF-8 instead of putting replacement
            // characters into labels and paths.
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Storage.FileCheck.ReadAllBytes(path, MaxScriptBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            throw new ScriptException(path, 0, $"cannot read the script: {(e is System.Text.DecoderFallbackException ? "it is not UTF-8 text" : e.Message)}");
        }
        return Parse(text, path);
    }

    public static Script Parse(string text, string source)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // The cut comes before quotes are looked at, so a '#' ends the line even inside a
            // quoted label or path.
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // Also removes the '\r' that splitting on '\n' leaves in files with Windows line ends.
            line = line.Trim();
            if (line.Length == 0) continue;
            // Blank and comment lines are counted too, so the number matches what an editor shows.
            steps.Add(ParseLine(line, i + 1, source));
        }
        return new Script(source, steps);
    }

    private static ScriptStep ParseLine(string line, int n, string source)
    {
        var space = line.IndexOfAny([' ', '\t']);
        var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
        // Kept unsplit beside args, because labels and paths may contain spaces.
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var args = rest.Length == 0 ? [] : rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        ScriptException Error(string problem) => new(source, n, problem);

        switch (verb)
        {
            case "wait":
                return new ScriptStep(n, ScriptStepKind.Wait, frames: ParseDuration(args, Error));
            case "click":
                {
                    if (args.Length < 2 || args[0] is not ("path" or "label"))
                        throw Error("'click' needs 'path <path>' or 'label <text>'");
                    // Taken from rest, not args, to keep inner spaces: click label "Start game"
                    // gives Start game. A quoted empty string passes the count check above and is
                    // caught by the next line.
                    var target = Unquote(rest[args[0].Length..].Trim());
                    if (target.Length == 0) throw Error($"'click {args[0]}' needs a {args[0]}");
                    return new ScriptStep(n, args[0] == "path" ? ScriptStepKind.ClickPath : ScriptStepKind.ClickLabel, frames: 1, text: target);
                }
            case "press":
                Expect(args, 2, 2, "press X Y", Error);
                return new ScriptStep(n, ScriptStepKind.Press, point: ParsePoint(args, Error));
            case "drag":
                {
                    Expect(args, 2, 3, "drag X Y [FRAMES]", Error);
                    var frames = args.Length == 3 ? ParseCount(args[2], "frame count", Error) : 1;
                    // ParseCount lets 0 through, but ScriptRunner divides by this count to move
                    // the pointer along its way.
                    if (frames < 1) throw Error("a drag takes at least one frame");
                    return new ScriptStep(n, ScriptStepKind.Drag, frames: frames, point: ParsePoint(args, Error));
                }
            case "release":
                if (args.Length != 0 && args.Length != 2) throw Error("expected 'release' or 'release X Y'");
                // A null point releases wherever the pointer is when the step runs.
                return new ScriptStep(n, ScriptStepKind.Release, point: args.Length == 2 ? ParsePoint(args, Error) : null);
            case "tap":
                Expect(args, 1, 1, "tap KEY", Error);
                return new ScriptStep(n, ScriptStepKind.Tap, frames: 1, key: ParseKey(args[0], Error));
            case "hold":
                {
                    Expect(args, 2, 2, "hold KEY FRAMES", Error);
                    var frames = ParseCount(args[1], "frame count", Error);
                    // With 0 frames ScriptRunner would take the key out again at once, before any
                    // frame saw it held.
                    if (frames < 1) throw Error("a key is held for at least one frame");
                    return new ScriptStep(n, ScriptStepKind.Hold, frames: frames, key: ParseKey(args[0], Error));
                }
            case "wheel":
                {
                    Expect(args, 1, 1, "wheel NOTCHES", Error);
                    // TryParse accepts NaN and infinity, hence the finite check.
                    if (!float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var notches) || !float.IsFinite(notches))
                        throw Error($"'{args[0]}' is not a number of wheel notches (positive turns away from you)");
                    return new ScriptStep(n, ScriptStepKind.Wheel, frames: 1, amount: notches);
                }
            case "screenshot":
                {
                    var path = Unquote(rest);
                    if (path.Length == 0) throw Error("'screenshot' needs the path of the file to write");
                    if (!Path.IsPathRooted(path)) throw Error($"screenshot path '{path}' is not absolute");
                    return new ScriptStep(n, ScriptStepKind.Screenshot, text: path);
                }
            case "quit":
                Expect(args, 0, 0, "quit", Error);
                return new ScriptStep(n, ScriptStepKind.Quit);
            default:
                throw Error($"unknown step '{verb}' (expected wait, click, press, drag, release, tap, hold, wheel, screenshot or quit)");
        }
    }

    /// <summary>
    /// Reads one or two arguments: "90", "90 frames", "1.5s" and "1.5 s" all give 90 frames.
    /// </summary>
    private static int ParseDuration(string[] args, Func<string, ScriptException> error)
    {
        if (args.Length is 0 or > 2) throw error("expected 'wait N' (frames) or 'wait Ns' (seconds)");
        var value = args[0];
        var unit = args.Length == 2 ? args[1].ToLowerInvariant() : "";
        if (unit.Length == 0 && value.EndsWith('s')) (value, unit) = (value[..^1], "s");
        switch (unit)
        {
            case "" or "frame" or "frames":
                return ParseCount(value, "frame count", error);
            case "s" or "second" or "seconds":
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 || !float.IsFinite(seconds))
                    throw error($"'{value}' is not a number of seconds");
                // Checked before the cast to int, so the result stays in range; exactly 600 s is
                // still allowed.
                if (seconds * FramesPerSecond > MaxFrames) throw error($"a wait of {value} s is longer than the {MaxFrames / FramesPerSecond} s a step may last");
                // Rounds to the nearest frame, so 0.01 s (0.6) becomes 1 and 0.005 s (0.3) becomes
                // 0, a wait that takes no frame.
                return (int)MathF.Round(seconds * FramesPerSecond);
            default:
                throw error($"unknown unit '{args[1]}' (expected frames or seconds)");
        }
    }

    private static int ParseCount(string text, string what, Func<string, ScriptException> error)
    {
        // NumberStyles.None refuses signs, spaces and decimal points; a number too big for an int
        // fails here as well.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v))
            throw error($"'{text}' is not a {what} (a whole number, 0 or more)");
        if (v > MaxFrames) throw error($"{what} {v} is more than the {MaxFrames} frames ({MaxFrames / FramesPerSecond} s) a step may last");
        return v;
    }

    /// <summary>
    /// Reads the first two arguments without checking the count, so callers must do that first.
    /// </summary>
    private static Vector2 ParsePoint(string[] args, Func<string, ScriptException> error)
    {
        if (!float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x))
            throw error($"'{args[0]}' is not an x coordinate in pixels");
        if (!float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y))
            throw error($"'{args[1]}' is not a y coordinate in pixels");
        return new Vector2(x, y);
    }

    private static Key ParseKey(string name, Func<string, ScriptException> error)
    {
        if (name.Equals("esc", StringComparison.OrdinalIgnoreCase)) return Key.Escape;
        // Relies on the digit keys being consecutive in Key: '7' is Digit0 + 7.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Digit0 + (name[0] - '0');
        // Enum.TryParse would also take "42" as a raw value, so names starting with a digit are
        // refused.
        if (!char.IsAsciiDigit(name[0]) && Enum.TryParse<Key>(name, ignoreCase: true, out var key)) return key;
        throw error($"unknown key '{name}' (keys: {string.Join(", ", Enum.GetNames<Key>())})");
    }

    /// <summary>
    /// Both bounds are inclusive. Call it before indexing args.
    /// </summary>
    private static void Expect(string[] args, int min, int max, string form, Func<string, ScriptException> error)
    {
        if (args.Length < min || args.Length > max) throw error($"expected '{form}'");
    }

    /// <summary>
    /// Strips one outer pair only; the length check keeps a lone quote mark from counting as both
    /// ends.
    /// </summary>
    private static string Unquote(string s) =>
        s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;
}
