using System.Globalization;
using Hordeline.Desktop.Rendering;
using Hordeline.Engine.Scripting;

namespace Hordeline.Desktop;

/// <summary>
/// The window's command line: a script or the screenshot short form, the scene to show (the game, the figures
/// demo or the render benchmark) and the costly looks. --ui-demo hands the rest of the line to the interface demo.
/// </summary>
internal sealed record DesktopOptions
{
    public const string Usage =
        "usage: Hordeline.Desktop [--script FILE] [--screenshot PATH] [--frames N] [--demo | --bench-render [--zombies N]] [--msaa] [--shadow-map]\n" +
        "       [--detail-pixels P] [--far-pixels P] [--far-face-pixels A] [--frame-log FILE] [--startup-log FILE]\n" +
        "       Hordeline.Desktop --ui-demo [--frames N] [--screenshot PATH]";

    public const string UiDemoOption = "--ui-demo";

    public string? ScriptPath { get; init; }

    public string? ScreenshotPath { get; init; }

    public int? Frames { get; init; }

    public bool BenchRender { get; init; }

    /// <summary>The render benchmark draws this many of the game's zombies instead of its walking figures.</summary>
    public int? BenchZombies { get; init; }

    /// <summary>A line per frame with its times goes here, so anyone can measure a real battle.</summary>
    public string? FrameLogPath { get; init; }

    /// <summary>The milliseconds from the process start to each step of start-up and the first frame drawn go here.</summary>
    public string? StartupLogPath { get; init; }

    /// <summary>The walking figures of the renderer's own demo instead of the game.</summary>
    public bool Demo { get; init; }

    public bool Msaa { get; init; }

    /// <summary>Shapes smaller than this many pixels across are left out (0: draw all).</summary>
    public float DetailPixels { get; init; } = RenderSettings.DefaultMinShapePixels;

    /// <summary>Characters shorter than this many pixels on screen keep only their larger parts besides their bones (0: never).</summary>
    public float FarPixels { get; init; } = RenderSettings.DefaultFarCharacterPixels;

    /// <summary>A far character's faces smaller than this many square pixels are left out (0: never).</summary>
    public float FarFacePixels { get; init; } = RenderSettings.DefaultFarFacePixels;

    public bool ShadowMap { get; init; }

    public bool Help { get; init; }

    /// <summary>Reads the arguments; paths become absolute here, before anything changes the working folder.</summary>
    public static DesktopOptions Parse(string[] args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{arg} needs a value");
            options = arg switch
            {
                "--script" => options with { ScriptPath = Path.GetFullPath(Value()) },
                "--screenshot" => options with { ScreenshotPath = Path.GetFullPath(Value()) },
                "--frames" => options with { Frames = ParseFrames(Value()) },
                "--zombies" => options with { BenchZombies = ParseCount(arg, Value(), MaxBenchZombies) },
                "--frame-log" => options with { FrameLogPath = Path.GetFullPath(Value()) },
                "--startup-log" => options with { StartupLogPath = Path.GetFullPath(Value()) },
                "--bench-render" => options with { BenchRender = true },
                "--demo" => options with { Demo = true },
                "--msaa" => options with { Msaa = true },
                "--detail-pixels" => options with { DetailPixels = ParsePixels(arg, Value()) },
                "--far-pixels" => options with { FarPixels = ParsePixels(arg, Value()) },
                "--far-face-pixels" => options with { FarFacePixels = ParsePixels(arg, Value()) },
                "--shadow-map" => options with { ShadowMap = true },
                "--help" or "-h" => options with { Help = true },
                _ => throw new ArgumentException($"unknown option '{arg}'"),
            };
        }
        if (options.Demo && options.BenchRender) throw new ArgumentException("--demo and --bench-render each show their own scene; give one");
        if (options.BenchZombies != null && !options.BenchRender) throw new ArgumentException("--zombies goes with --bench-render");
        if (options.ScriptPath != null && (options.ScreenshotPath != null || options.Frames != null))
            throw new ArgumentException("--script cannot be combined with --screenshot or --frames");
        return options;
    }

    /// <summary>The short form as a script: wait, save the screenshot, quit.</summary>
    public string? ShortFormScript()
    {
        if (ScreenshotPath is null && Frames is null) return null;
        var text = $"wait {Frames ?? 60}\n";
        if (ScreenshotPath != null) text += $"screenshot {ScreenshotPath}\n";
        return text + "quit\n";
    }

    private const int MaxBenchZombies = 20000;

    internal static int ParseFrames(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is > 0 and <= ScriptParser.MaxFrames
            ? n
            : throw new ArgumentException($"--frames needs a whole number of frames from 1 to {ScriptParser.MaxFrames}, not '{text}'");

    private static float ParsePixels(string option, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p >= 0f && p <= 256f
            ? p
            : throw new ArgumentException($"{option} needs a number of pixels from 0 to 256, not '{text}'");

    private static int ParseCount(string option, string text, int most) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= most
            ? n
            : throw new ArgumentException($"{option} needs a whole number from 1 to {most}, not '{text}'");
}
