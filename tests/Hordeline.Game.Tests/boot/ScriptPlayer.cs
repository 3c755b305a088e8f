using Hordeline.Engine.Input;
using Hordeline.Engine.Scripting;
using Hordeline.Game;

namespace Hordeline.Game.Tests.Boot;

/// <summary>Plays a script on a booted game frame by frame as the simulator does; screenshots are ignored.</summary>
internal sealed class ScriptPlayer : IScriptHost
{
    private bool _quit;

    public static int Play(GameBoot boot, string text)
    {
        var player = new ScriptPlayer();
        var runner = new ScriptRunner(ScriptParser.Parse(text, "test"), player, boot.TargetResolver);
        while (!player._quit && !runner.Finished)
        {
            runner.BeforeFrame(boot.Runtime);
            boot.BeforeStep();
            boot.Runtime.Step(ScriptRunner.FrameTime);
            PointerInput.Of(boot.Runtime).EndFrame();
        }
        return runner.Frame;
    }

    public void SaveScreenshot(string path, int line) { }

    public void Quit() => _quit = true;
}
