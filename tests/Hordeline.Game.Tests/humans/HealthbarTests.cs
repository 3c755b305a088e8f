/*
 * Checks that a hit shows a Healthbar's canvas for two seconds, and that the shown bar turns to
 * the camera. Bar builds a camera and a world-space canvas with the Healthbar on a child image,
 * then runs one frame, after which the canvas is inactive. ShownTimes replays a list of hits frame
 * by frame and records when the canvas was active. The last test builds its own canvas, because it
 * must hit the bar before a frame has run.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Humans;

public sealed class HealthbarTests
{
    private static Healthbar Bar(WeaponScene s, out GameObject canvas)
    {
        var camera = s.Scene.CreateObject("Main Camera");
        camera.transform.position = new Vector3(0f, 6f, -10f);
        camera.AddComponent<Camera>();
        canvas = s.Scene.CreateObject("healthbar");
        canvas.transform.position = new Vector3(3f, 2f, 4f);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().renderMode = CanvasMode.World;
        var fill = s.Scene.CreateObject("fill", canvas.transform);
        fill.AddComponent<RectTransform>();
        fill.AddComponent<Image>().fillMethod = FillMethod.Horizontal;
        var bar = fill.AddComponent<Healthbar>();
        s.Frames(1);
        return bar;
    }

    /// <summary>Frames in which the bar was up, from the start of the run to <paramref name="until"/>.</summary>
    private static List<float> ShownTimes(WeaponScene s, GameObject canvas, float[] hits, float until)
    {
        // The canvas is inactive by now, so a search that skips inactive objects would not find
        // the bar.
        var bar = canvas.GetComponentInChildren<Healthbar>(includeInactive: true)!;
        var shown = new List<float>();
        var next = 0;
        while (s.Time < until - 1e-6f)
        {
            // The small margin absorbs rounding in the summed frame times; without it a hit could
            // land a frame late.
            if (next < hits.Length && s.Time >= hits[next] - 1e-6f)
            {
                bar.EnableThis();
                next++;
            }
            s.Frames(1);
            // Time is read after the frame has run, so a hit at 1 s is first recorded one frame
            // after 1 s.
            if (canvas.activeSelf) shown.Add(s.Time);
        }
        return shown;
    }

    [Theory]
    [InlineData(new[] { 1f }, 1f, 3f)]
    [InlineData(new[] { 1f, 2f, 3f }, 1f, 5f)]
    [InlineData(new[] { 1f, 1.5f }, 1f, 3.5f)]
    public void TheBarIsUpFromTheFirstHitUntilTwoSecondsAfterTheLast(float[] hits, float from, float until)
    {
        using var s = new WeaponScene();
        Bar(s, out var canvas);
        Assert.False(canvas.activeSelf);

        var shown = ShownTimes(s, canvas, hits, until + 1f);

        // Hidden before the first hit, shown without a gap, hidden again on the dot 2 s after the last.
        Assert.Equal(from + WeaponScene.Frame, shown[0]);
        Assert.Equal(until - WeaponScene.Frame, shown[^1]);
        // Both ends of the window are left out, hence the minus one: hits at 1 and 1.5 give a
        // window from 1 to 3.5, or 2.5 s of frames less one. With the first and last times already
        // fixed, a lower count would mean a gap.
        Assert.Equal((int)Math.Round((until - from) / WeaponScene.Frame) - 1, shown.Count);
    }

    [Fact]
    public void TheShownBarFacesTheCamera()
    {
        using var s = new WeaponScene();
        var bar = Bar(s, out var canvas);
        bar.EnableThis();
        s.Frames(1);

        var toCamera = Vector3.Normalize(Camera.main!.transform.position - canvas.transform.position);
        // For unit vectors, a dot product of 0.9999 allows about 0.8 degrees of error.
        Assert.True(Vector3.Dot(canvas.transform.forward, toCamera) > 0.9999f);
    }

    [Fact]
    public void AHitInTheFrameTheBarIsMadeKeepsItUp()
    {
        using var s = new WeaponScene();
        var canvas = s.Scene.CreateObject("healthbar");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().renderMode = CanvasMode.World;
        var fill = s.Scene.CreateObject("fill", canvas.transform);
        var bar = fill.AddComponent<Healthbar>();

        bar.EnableThis();
        s.Frames(1);

        Assert.True(canvas.activeSelf);
        s.RunUntil(2f + WeaponScene.Frame);
        Assert.False(canvas.activeSelf);
    }
}
