/*
 * Plays parsed scripts through ScriptRunner against a test runtime and checks on which frame each
 * effect arrives. Run is the shared frame loop: the runner acts first, then the keyboard is
 * updated from its held keys, then the runtime steps and the pointer events are copied.
 * RecordingHost and OneButton take the places of the program's host and its interface. The last
 * test drives PauseHook directly, without a script.
 */
using System.Numerics;
using Hordeline.Engine.Input;
using Hordeline.Engine.Scripting;
using Hordeline.Engine.Tests.Rendering;

namespace Hordeline.Engine.Tests.Scripting;

public sealed class ScriptRunnerTests
{
    private sealed class RecordingHost : IScriptHost
    {
        public readonly List<(string path, int frame)> Shots = new();
        /// <summary>
        /// Set after construction, because the runner's constructor already needs the host. It must
        /// be set before the first frame, since SaveScreenshot reads its frame number.
        /// </summary>
        public ScriptRunner? Runner;
        public bool Quitted;
        public void SaveScreenshot(string path, int line) => Shots.Add((path, Runner!.Frame));
        public void Quit() => Quitted = true;
    }

    private sealed class OneButton : IScriptTargetResolver
    {
        public Vector2? FindByPath(Runtime runtime, string path) => path == "Canvas/Play" ? new Vector2(50, 60) : null;
        public Vector2? FindByLabel(Runtime runtime, string label) => null;
    }

    /// <summary>
    /// Returns one list of pointer events and one Escape state for each stepped frame, both indexed
    /// from 0. The caller owns the runtime.
    /// </summary>
    private static (Runtime runtime, ScriptRunner runner, RecordingHost host, List<List<PointerEvent>> frames, List<bool> escDown) Run(string text, IScriptTargetResolver? resolver = null)
    {
        var runtime = TestRuntime.Create();
        var host = new RecordingHost();
        var runner = new ScriptRunner(ScriptParser.Parse(text, "t"), host, resolver);
        host.Runner = runner;
        var frames = new List<List<PointerEvent>>();
        var escDown = new List<bool>();
        var pointer = PointerInput.Of(runtime);
        // The limit of 1000 frames ends a script that would otherwise never finish.
        while (!runner.Finished && !runner.QuitRequested && frames.Count < 1000)
        {
            runner.BeforeFrame(runtime);
            // A quit is noticed before the step, so the frame that asks for it is neither stepped
            // nor recorded.
            if (runner.QuitRequested) break;
            KeyboardInput.Of(runtime).Update(k => runner.HeldKeys.Contains(k));
            escDown.Add(KeyboardInput.Of(runtime).IsDown(Key.Escape));
            runtime.Step(ScriptRunner.FrameTime);
            // Copied before EndFrame, so that the record doesn't depend on what the pointer input
            // keeps after the frame.
            frames.Add(pointer.Events.ToList());
            pointer.EndFrame();
        }
        return (runtime, runner, host, frames, escDown);
    }

    [Fact]
    public void PressDragReleaseBecomePointerEventsFrameByFrame()
    {
        var (_, _, _, frames, _) = Run("press 100 100\ndrag 130 100 3\nrelease\nwait 1");
        // The press shares frame 0 with the first of three drag moves of (130 - 100) / 3 = 10 px.
        // The release comes on frame 3, together with the wait.
        Assert.Equal(4, frames.Count);
        Assert.Equal([PointerEventKind.Press, PointerEventKind.Drag], frames[0].Select(e => e.kind));
        Assert.Equal(new Vector2(10, 0), frames[0][1].delta);
        Assert.Equal(new Vector2(120, 100), Assert.Single(frames[1]).position);
        Assert.Equal(new Vector2(130, 100), Assert.Single(frames[2]).position);
        Assert.Equal(PointerEventKind.Release, Assert.Single(frames[3]).kind);
    }

    [Fact]
    public void WaitsTakeExactFramesAndScreenshotsComeAfterThem()
    {
        var (runtime, _, host, frames, escDown) = Run("wait 0.5s\nscreenshot /tmp/a.png\ntap Escape\nwait 2\nquit");
        using var owned = runtime;
        // 0.5s takes 30 frames, so the screenshot falls on the runner's 31st. The tap starts in
        // that same frame, at index 30 of the lists, and two more waited frames make 33.
        Assert.Equal([("/tmp/a.png", 31)], host.Shots);
        Assert.True(host.Quitted);
        Assert.Equal(33, frames.Count);
        Assert.Equal(1, escDown.Count(d => d));
        Assert.True(escDown[30]);
        Assert.Equal(33, runtime.Clock.frameCount);
    }

    [Fact]
    public void ClickPressesThenReleasesAtTheResolvedPoint()
    {
        // A click takes two frames: the press on the first and the release on the next.
        var (_, _, _, frames, _) = Run("click path Canvas/Play", new OneButton());
        Assert.Equal(new Vector2(50, 60), frames[0].Single(e => e.kind == PointerEventKind.Press).position);
        Assert.Equal(PointerEventKind.Release, Assert.Single(frames[1]).kind);
    }

    [Theory]
    [InlineData("wait 2\nclick path Canvas/Missing", 2, "no interface element to click at path 'Canvas/Missing'")]
    [InlineData("click label Play", 1, "no shown interface element labelled 'Play'")]
    public void ClickOnNothingNamesTheLine(string text, int line, string problem)
    {
        var e = Assert.Throws<ScriptException>(() => Run(text, new OneButton()));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void ClickWithoutAnInterfaceSaysSo()
    {
        // Without a resolver the script still parses, and the click fails only when it is run.
        var e = Assert.Throws<ScriptException>(() => Run("click label Play"));
        Assert.Contains("needs the interface", e.Message);
    }

    [Fact]
    public void PauseKeyFreezesGameTimeUntilPressedAgainUnlessTheGameTakesItOver()
    {
        using var runtime = TestRuntime.Create();
        var pause = PauseHook.Of(runtime);
        pause.Toggle();
        runtime.Run(1f);
        Assert.Equal(0f, runtime.Clock.time);
        Assert.True(pause.IsPausedByDefault);
        pause.Toggle();
        runtime.Run(1f);
        Assert.Equal(1f, runtime.Clock.time, 3);

        var opened = 0;
        // Once a handler is set, Toggle calls it and leaves the time scale at 1, so the game
        // decides what pausing does.
        pause.toggle = _ => opened++;
        pause.Toggle();
        Assert.Equal(1, opened);
        Assert.Equal(1f, runtime.Clock.timeScale);
        Assert.False(pause.IsPausedByDefault);
    }
}
