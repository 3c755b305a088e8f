using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Input;
using Hordeline.Engine.Scripting;
using Hordeline.Engine.Services;
using Hordeline.Game;

namespace Hordeline.Sim;

/// <summary>
/// `script FILE [--content DIR]`: plays a desktop script headless on the real game, at the same fixed 1/60 s
/// frames, so a run seen in the window can be repeated here. Screenshots are skipped (each is reported), sound is
/// recorded rather than played, and the pause key works as in the window. Each run starts from empty
/// preferences in a folder of its own, so it repeats whatever the player's settings are.
/// </summary>
internal sealed class ScriptCommand : IScriptHost
{
    private const string Usage = "usage: Hordeline.Sim script FILE [--content DIR]";

    private bool _quit;

    public static int Run(string[] args)
    {
        string? file = null;
        string? folder = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length) folder = args[++i];
            else if (file is null && !args[i].StartsWith("--", StringComparison.Ordinal)) file = args[i];
            else
            {
                Console.Error.WriteLine($"script: unexpected argument '{args[i]}'; {Usage}");
                return 2;
            }
        }
        if (file is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            var script = ScriptParser.ParseFile(Path.GetFullPath(file));
            return new ScriptCommand().Play(script, folder);
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private int Play(Script script, string? folder)
    {
        var content = GameBoot.LoadContent(folder);
        if (content.Report.HasErrors)
        {
            Console.Error.WriteLine(content.Report.Format(Environment.CurrentDirectory));
            Console.Error.WriteLine($"script: the content has {content.Report.Errors.Count} error(s); the game cannot start");
            return 1;
        }
        var data = Path.Combine(Path.GetTempPath(), "hordeline-script-" + Guid.NewGuid().ToString("N"));
        try
        {
            var audio = new RecordingAudioBackend();
            var application = new HeadlessApplicationHost();
            var boot = GameBoot.Start(content, audio, application, new RuntimeOptions { DataFolder = data, Log = new TextWriterLog(Console.Error, "script") });
            var runtime = boot.Runtime;
            var runner = new ScriptRunner(script, this, boot.TargetResolver);
            var keys = KeyboardInput.Of(runtime);
            while (!_quit && !runner.Finished && !application.QuitRequested)
            {
                runner.BeforeFrame(runtime);
                if (_quit) break;
                keys.Update(k => runner.HeldKeys.Contains(k));
                if (keys.WasPressed(Key.Escape)) PauseHook.Of(runtime).Toggle();
                KeyBindings.Of(runtime).Run(keys);
                boot.BeforeStep();
                GameSpeed.Of(runtime).Advance(runtime, ScriptRunner.FrameTime);
                PointerInput.Of(runtime).EndFrame();
            }
            var frames = runner.Frame - (_quit ? 1 : 0);
            Console.WriteLine(FormattableString.Invariant($"script: {frames} frames, game time {runtime.Clock.time:0.###} s, {audio.Played.Count} sound(s) played"));
            if (application.QuitRequested) Console.WriteLine("script: the game asked to quit");
            foreach (var link in application.OpenedLinks) Console.WriteLine($"script: the game opened {link}");
            return 0;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    public void SaveScreenshot(string path, int line) => Console.WriteLine($"screenshot skipped: {path} (line {line})");

    public void Quit() => _quit = true;
}
