using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Input;
using Hordeline.Engine.Scripting;
using Hordeline.Engine.Services;
using Hordeline.Engine.Storage;
using Hordeline.Engine.UI;
using Hordeline.Game;

namespace Hordeline.Sim;

/// <summary>
/// `script FILE [--content DIR] [--prefs FILE]`: plays a desktop script headless on the real game, at the same fixed
/// 1/60 s frames, so a run seen in the window can be repeated here. Screenshots are skipped (each is reported), sound
/// is recorded rather than played, and the pause key works as in the window. Each run starts from preferences in a
/// folder of its own, so it repeats whatever the player's settings are: empty, or those of `--prefs` (a prefs.json),
/// or those a line `# prefs: {...}` among the script's comments gives (for a walk-through that needs progress).
/// </summary>
public sealed class ScriptCommand : IScriptHost
{
    private const string Usage = "usage: Hordeline.Sim script FILE [--content DIR] [--prefs FILE]";

    /// <summary>A script comment that gives the preferences its run starts from, as prefs.json would hold them.</summary>
    public const string PrefsHeader = "# prefs:";

    private readonly TextWriter _out;
    private readonly TextWriter _errors;
    private bool _quit;

    private ScriptCommand(TextWriter output, TextWriter errors)
    {
        _out = output;
        _errors = errors;
    }

    public static int Run(string[] args) => Execute(args, Console.Out, Console.Error);

    /// <summary>Plays a script; 0 when it ran to its end, 1 when a step failed or the content is broken, 2 for wrong arguments.</summary>
    public static int Execute(string[] args, TextWriter output, TextWriter errors)
    {
        string? file = null;
        string? folder = null;
        string? prefs = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length) folder = args[++i];
            else if (args[i] == "--prefs" && i + 1 < args.Length) prefs = args[++i];
            else if (file is null && !args[i].StartsWith("--", StringComparison.Ordinal)) file = args[i];
            else
            {
                errors.WriteLine($"script: unexpected argument '{args[i]}'; {Usage}");
                return 2;
            }
        }
        if (file is null)
        {
            errors.WriteLine(Usage);
            return 2;
        }
        try
        {
            var path = Path.GetFullPath(file);
            var script = ScriptParser.ParseFile(path);
            var startPrefs = prefs is not null ? ReadPrefsFile(prefs) : PrefsFromHeader(path);
            return new ScriptCommand(output, errors).Play(script, folder, startPrefs);
        }
        catch (ScriptException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
        catch (PrefsException e)
        {
            errors.WriteLine("script: " + e.Message);
            return 1;
        }
    }

    /// <summary>Preferences to start from that cannot be read.</summary>
    private sealed class PrefsException(string message) : Exception(message);

    private static string ReadPrefsFile(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PrefsException($"--prefs {path}: {e.Message}");
        }
    }

    /// <summary>The JSON after "# prefs:" on a comment line of the script, if it has one.</summary>
    private static string? PrefsFromHeader(string scriptPath)
    {
        var lines = File.ReadAllLines(scriptPath);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (!line.StartsWith(PrefsHeader, StringComparison.Ordinal)) continue;
            var json = line[PrefsHeader.Length..].Trim();
            if (json.Length == 0) throw new ScriptException(scriptPath, i + 1, $"'{PrefsHeader}' gives no preferences");
            return json;
        }
        return null;
    }

    private int Play(Script script, string? folder, string? startPrefs)
    {
        var content = GameBoot.LoadContent(folder);
        if (content.Report.HasErrors)
        {
            _errors.WriteLine(content.Report.Format(Environment.CurrentDirectory));
            _errors.WriteLine($"script: the content has {content.Report.Errors.Count} error(s); the game cannot start");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "hordeline-script-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (startPrefs is not null)
            {
                Directory.CreateDirectory(data);
                File.WriteAllText(Path.Combine(data, Preferences.FileName), startPrefs);
            }
            var audio = new RecordingAudioBackend();
            var application = new HeadlessApplicationHost();
            var boot = GameBoot.Start(content, audio, application, new RuntimeOptions { DataFolder = data, Log = new TextWriterLog(_errors, "script") });
            var game = boot.Runtime;
            var runtime = game;
            var runner = new ScriptRunner(script, this, boot.TargetResolver);
            // Replays watched in a script play on runtimes of their own, shown from the next frame on as in the window.
            Runtime? next = null;
            Action? afterSwitch = null;
            using var viewer = new ReplayViewer(content, audio, game, application, (r, after) => (next, afterSwitch) = (r, after));
            game.Services.Set<IReplayViewer>(viewer);
            while (!_quit && !runner.Finished && !application.QuitRequested)
            {
                if (next != null)
                {
                    PointerInput.Of(runtime).EndFrame();
                    (runtime, next) = (next, null);
                    runtime.MakeCurrent();
                    var after = afterSwitch;
                    afterSwitch = null;
                    after?.Invoke();
                }
                runner.BeforeFrame(runtime);
                if (_quit) break;
                var keys = KeyboardInput.Of(runtime);
                keys.Update(k => runner.HeldKeys.Contains(k));
                if (keys.WasPressed(Key.Escape)) PauseHook.Of(runtime).Toggle();
                KeyBindings.Of(runtime).Run(keys);
                UiPointerFeed.Feed(runtime);
                GameSpeed.Of(runtime).Advance(runtime, ScriptRunner.FrameTime);
                PointerInput.Of(runtime).EndFrame();
                viewer.AfterStep();
            }
            var frames = runner.Frame - (_quit ? 1 : 0);
            _out.WriteLine(FormattableString.Invariant($"script: {frames} frames, game time {runtime.Clock.time:0.###} s, {audio.Played.Count} sound(s) played"));
            if (application.QuitRequested) _out.WriteLine("script: the game asked to quit");
            foreach (var link in application.OpenedLinks) _out.WriteLine($"script: the game opened {link}");
            return 0;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    public void SaveScreenshot(string path, int line) => _out.WriteLine($"screenshot skipped: {path} (line {line})");

    public void Quit() => _quit = true;
}
