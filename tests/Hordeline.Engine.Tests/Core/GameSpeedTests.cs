/*
 * Checks how real frame time becomes fixed game steps at different speeds, and how key presses
 * behave when a frame runs several steps or none. GameSpeed, KeyboardInput and KeyBindings are
 * each fetched for a runtime through Of. Keys are updated once per frame, before any steps run.
 */
using Hordeline.Engine.Input;

namespace Hordeline.Engine.Tests.Core;

public sealed class GameSpeedTests
{
    /// <summary>
    /// Counts steps and the steps that saw a new press, so the two can be compared after one fast
    /// frame.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int updates;
        public int pressesSeen;

        protected override void Update()
        {
            updates++;
            if (KeyboardInput.Of(Runtime!).WasPressed(Key.Space)) pressesSeen++;
        }
    }

    /// <summary>
    /// Time left over is carried between frames: at speed 0.25 a frame buys a quarter of a step, so
    /// 60 frames give 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 60, 60)]
    [InlineData(4f, 60, 240)]
    [InlineData(2f, 30, 60)]
    [InlineData(0.5f, 60, 30)]
    [InlineData(0.25f, 60, 15)]
    public void RealSecondsBuyWholeFixedSteps(float speed, int frames, int steps)
    {
        var runtime = TestRuntime.Create();
        var pace = GameSpeed.Of(runtime);
        pace.speed = speed;
        var ran = 0;
        for (var i = 0; i < frames; i++) ran += pace.Advance(runtime, TestRuntime.Frame);

        Assert.Equal(steps, ran);
        // Every step is a whole 1/60 s of game time, whatever the speed.
        Assert.Equal(steps * (double)GameSpeed.StepTime, runtime.Clock.timeAsDouble, 4);
    }

    [Fact]
    public void AStallRunsAtMostABoundedNumberOfSteps()
    {
        var runtime = TestRuntime.Create();
        var pace = GameSpeed.Of(runtime);
        pace.speed = 4f;

        // Half a second at speed 4 would be 120 steps of 1/60 s, so the limit applies.
        Assert.Equal(GameSpeed.MaxStepsPerFrame, pace.StepsFor(0.5f));
        // Nothing of the stall is owed afterwards: the next frame is an ordinary one.
        Assert.Equal(4, pace.StepsFor(TestRuntime.Frame));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ASpeedMustBePositive(float speed)
    {
        var pace = GameSpeed.Of(TestRuntime.Create());
        Assert.Throws<ArgumentOutOfRangeException>(() => pace.speed = speed);
        // A refused value leaves the earlier speed in place.
        Assert.Equal(1f, pace.speed);
    }

    [Fact]
    public void AKeyPressIsSeenOnceThoughAFastFrameRunsFourSteps()
    {
        var runtime = TestRuntime.Create();
        var counter = runtime.Scene.CreateObject("counter").AddComponent<Counter>();
        var keys = KeyboardInput.Of(runtime);
        var pace = GameSpeed.Of(runtime);
        pace.speed = 4f;

        keys.Update(k => k == Key.Space);
        pace.Advance(runtime, TestRuntime.Frame);

        Assert.Equal(4, counter.updates);
        // The key is still down after the four steps, but only one of them counts as the press.
        Assert.Equal(1, counter.pressesSeen);
        Assert.True(keys.IsDown(Key.Space));
    }

    /// <summary>
    /// Both bindings use the same key. The first press goes to "second", the newer one; once that
    /// is disabled the next goes to "first"; with "first" destroyed too, the last press calls
    /// nothing.
    /// </summary>
    [Fact]
    public void BoundKeysActOncePerPressAndTheNewestLiveBindingWins()
    {
        var runtime = TestRuntime.Create();
        var first = runtime.Scene.CreateObject("first").AddComponent<Counter>();
        var second = runtime.Scene.CreateObject("second").AddComponent<Counter>();
        var bindings = KeyBindings.Of(runtime);
        var keys = KeyboardInput.Of(runtime);
        var calls = new List<string>();
        bindings.Bind(Key.C, first, () => calls.Add("first"));
        bindings.Bind(Key.C, second, () => calls.Add("second"));

        // Plays one frame: read the keys, run the bindings on them, then step the game.
        void Frame(bool down)
        {
            keys.Update(k => down && k == Key.C);
            bindings.Run(keys);
            runtime.Step(TestRuntime.Frame);
        }

        Frame(true);
        Frame(true);    // held: no second press
        Frame(false);
        second.enabled = false;
        Frame(true);
        Frame(false);
        runtime.Scene.DestroyImmediate(first.gameObject);
        Frame(true);

        Assert.Equal(["second", "first"], calls);
    }
}
