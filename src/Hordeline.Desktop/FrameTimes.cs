using System.Diagnostics;

namespace Hordeline.Desktop;

/// <summary>
/// Where the window's last frame went, in milliseconds of wall time: the runtime's step (the game, physics and
/// animation), the painting up to the buffer swap, and the whole frame from the start of the one before. Listeners
/// read it after the step, so the paint and frame figures are those of the frame before.
/// </summary>
internal sealed class FrameTimes
{
    private long _frameStarted;
    private long _mark;

    public int Frame { get; private set; }

    public double StepMs { get; private set; }

    public double PaintMs { get; private set; }

    public double FrameMs { get; private set; }

    /// <summary>The part of the painting spent in the buffer swap: a software renderer finishes its rasterising there.</summary>
    public double SwapMs { get; private set; }

    public void BeginFrame()
    {
        var now = Stopwatch.GetTimestamp();
        if (_frameStarted != 0) FrameMs = Stopwatch.GetElapsedTime(_frameStarted, now).TotalMilliseconds;
        _frameStarted = now;
        Frame++;
    }

    public void BeginStep() => _mark = Stopwatch.GetTimestamp();

    public void EndStep() => StepMs = Stopwatch.GetElapsedTime(_mark).TotalMilliseconds;

    public void BeginPaint() => _mark = Stopwatch.GetTimestamp();

    public void BeginSwap() => _swapMark = Stopwatch.GetTimestamp();

    public void EndPaint()
    {
        var now = Stopwatch.GetTimestamp();
        PaintMs = Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        SwapMs = _swapMark > _mark ? Stopwatch.GetElapsedTime(_swapMark, now).TotalMilliseconds : 0;
    }

    private long _swapMark;

    /// <summary>The scene's gathering and batch feeding before its drawing, of the painting's milliseconds.</summary>
    public double ScenePrepareMs { get; private set; }

    /// <summary>Triangles the scene sent to the driver (blob shadows and the depth map's pass not counted).</summary>
    public int SceneTriangles { get; private set; }

    public void SetScene(double prepareMs, int triangles) => (ScenePrepareMs, SceneTriangles) = (prepareMs, triangles);
}
