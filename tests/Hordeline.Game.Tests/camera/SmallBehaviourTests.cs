/*
 * Runs small self-contained components (ShowFPS, CameraShake, Rotate, DeactivateThis) in a real
 * runtime, one object to a scene, and checks what they do over a counted number of frames. Scene
 * builds the runtime and the object, the test's callback adds the components, and Frames steps the
 * clock by a fixed frame time, so elapsed time is frames times frame length. The runtimes share
 * one temporary data folder and are collected for Dispose to clean up after each test.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.UI;
using Hordeline.Tests;

namespace Hordeline.Game.Tests.CameraControls;

public sealed class SmallBehaviourTests : IDisposable
{
    private readonly TempFolder _data = new("hordeline-small-");
    private readonly List<Runtime> _runtimes = new();

    public void Dispose()
    {
        // The runtimes go first, because they were given the folder as their data folder and must
        // be done with it before it is removed.
        foreach (var r in _runtimes) r.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Registers a scene with a single object at (1, 2, 3), lets the callback fill it and loads it
    /// at once. The object is captured from inside the scene callback, so it is set only once
    /// LoadSceneNow has run.
    /// </summary>
    private (Runtime runtime, GameObject go) Scene(Action<GameObject> build)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataFolder = _data.Path });
        _runtimes.Add(runtime);
        GameObject? made = null;
        runtime.RegisterScene("s", scene =>
        {
            made = scene.CreateObject("thing");
            made.transform.position = new Vector3(1f, 2f, 3f);
            build(made);
        });
        runtime.LoadSceneNow("s");
        return (runtime, made!);
    }

    private static void Frames(Runtime runtime, int n, float frame = 1f / 60f)
    {
        for (var i = 0; i < n; i++) runtime.Step(frame);
    }

    [Fact]
    public void ShowFpsReadsOutAfterTheFirstFrameThenEveryIntervalAtTheFrameRate()
    {
        var (runtime, go) = Scene(g =>
        {
            g.AddComponent<RectTransform>();
            g.AddComponent<Text>();
            g.AddComponent<ShowFPS>();
        });
        var text = go.GetComponent<Text>()!;
        Frames(runtime, 1);
        Assert.Equal("60.00 FPS", text.text);
        Assert.Equal(ShowFPS.Green, text.color);

        // A steady 20 frames a second shows on the next readout, half a second later.
        Frames(runtime, 5, 1f / 20f);
        Assert.Equal("60.00 FPS", text.text);
        // The 5 slow frames before made 0.25 s, short of the half second interval. These 6 bring
        // it to 0.55 s, so the readout has changed exactly once.
        Frames(runtime, 6, 1f / 20f);
        Assert.Equal("20.00 FPS", text.text);
        Assert.Equal(ShowFPS.Yellow, text.color);

        // Paused, the readout goes on with the real frame rate.
        runtime.Clock.timeScale = 0f;
        // 40 frames of 1/40 s are one second of real time, enough for a readout that no longer
        // holds any of the 20 FPS frames.
        Frames(runtime, 40, 1f / 40f);
        Assert.Equal("40.00 FPS", text.text);
    }

    [Theory]
    [InlineData(9.5f, 255, 0, 0)]
    [InlineData(29f, 255, 235, 4)]
    [InlineData(30f, 0, 255, 0)]
    public void ShowFpsColoursTheRate(float fps, int r, int g, int b)
    {
        var c = ShowFPS.ColourFor(fps);
        // The colour parts are floats from 0 to 1, so they are scaled and rounded back to bytes
        // before comparing. The rows at 29 and 30 pin the step from yellow to green.
        Assert.Equal((r, g, b, 1f), ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255), c.a));
    }

    [Fact]
    public void CameraShakeWithBothRadiiZeroHoldsStillAndWithTheDefaultsDriftsWithinItsRadii()
    {
        var (runtime, still) = Scene(g =>
        {
            var shake = g.AddComponent<CameraShake>();
            shake.bigRadius = shake.smallRadius = 0f;
        });
        Frames(runtime, 120);
        Assert.Equal(new Vector3(1f, 2f, 3f), still.transform.position);

        var (runtime2, drifting) = Scene(g => g.AddComponent<CameraShake>());
        // The range checks alone would also pass for a shake that never moves, so the test also
        // asks for one frame more than 0.1 away from the start.
        var moved = false;
        for (var i = 0; i < 600; i++)
        {
            runtime2.Step(1f / 60f);
            var d = drifting.transform.position - new Vector3(1f, 2f, 3f);
            Assert.InRange(MathF.Abs(d.X), 0f, 3.5f);
            Assert.InRange(MathF.Abs(d.Y), 0f, 3.5f);
            Assert.Equal(0f, d.Z);
            moved |= d.Length() > 0.1f;
        }
        Assert.True(moved);
    }

    [Fact]
    public void RotateSpinsAHundredDegreesASecondKeepingItsTiltAndDeactivateThisHidesOnTime()
    {
        var (runtime, go) = Scene(g =>
        {
            g.transform.eulerAngles = new Vector3(20f, 0f, 0f);
            g.AddComponent<Rotate>();
            g.AddComponent<DeactivateThis>().time = 1f;
        });
        // 30 frames are half a second, so 100 degrees a second gives 50.
        Frames(runtime, 30);
        Assert.Equal(50f, go.transform.eulerAngles.Y, 1);
        Assert.Equal(20f, go.transform.eulerAngles.X, 1);
        Assert.True(go.activeSelf);
        // 61 frames in all, just past the 1 s set on DeactivateThis, so rounding in the summed
        // frame times cannot leave the object active.
        Frames(runtime, 31);
        Assert.False(go.activeSelf);
    }
}
