using Hordeline.Engine;
using Hordeline.Engine.Input;
using Hordeline.Engine.Scripting;

namespace Hordeline.Sim;

/// <summary>
/// `script FILE`: plays a desktop script headless, at the same fixed 1/60 s frames, so a run seen in the window can
/// be repeated here. Screenshots are skipped (each is reported); the pause key works as in the window.
/// </summary>
internal sealed class ScriptCommand : IScriptHost
{
    private bool _quit;

    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Hordeline.Sim script FILE");
            return 2;
        }
        try
        {
            var script = ScriptParser.ParseFile(Path.GetFullPath(args[0]));
            return new ScriptCommand().Play(script);
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private int Play(Script script)
    {
        var runtime = new Runtime();
        runtime.RegisterScene("main", _ => { });
        runtime.LoadSceneNow("main");
        var runner = new ScriptRunner(script, this);
        var keys = KeyboardInput.Of(runtime);
        while (!_quit && !runner.Finished)
        {
            runner.BeforeFrame(runtime);
            if (_quit) break;
            keys.Update(k => runner.HeldKeys.Contains(k));
            if (keys.WasPressed(Key.Escape)) PauseHook.Of(runtime).Toggle();
            runtime.Step(ScriptRunner.FrameTime);
            PointerInput.Of(runtime).EndFrame();
        }
        Console.WriteLine(FormattableString.Invariant($"script: {runner.Frame - (_quit ? 1 : 0)} frames, game time {runtime.Clock.time:0.###} s"));
        return 0;
    }

    public void SaveScreenshot(string path, int line) => Console.WriteLine($"screenshot skipped: {path} (line {line})");

    public void Quit() => _quit = true;
}
