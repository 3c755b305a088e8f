/*
 * Times the drawing of a crowd and prints medians. Build fills the scene, then the host's frame
 * loop calls AfterStep once a frame, after the step and before painting: it skips the warm-up,
 * gathers one sample per frame in each list, and at the last sample prints the report and asks the
 * host to quit. As the current frame is not painted yet, its paint, swap and renderer figures come
 * from an earlier frame.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hordeline.Desktop.Rendering;
using Hordeline.Engine;

namespace Hordeline.Desktop.Demo;

/// <summary>
/// The drawing benchmark: 300 walking figures of eleven parts, 60 props and a lit ground, uncapped. Prints the
/// median frame time, the triangles drawn and, last, the frames per second the median gives.
/// </summary>
internal sealed class RenderBench : IFrameListener
{
    /// <summary>
    /// Keeps the first frames' one-time costs out of the medians.
    /// </summary>
    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 360;

    private readonly Action _quit;
    private readonly SceneRenderer _renderer;
    /// <summary>
    /// This list and those below get their full capacity up front, so none has to grow while frames
    /// are being timed.
    /// </summary>
    private readonly List<double> _frameMs = new(MeasuredFrames);
    private readonly List<double> _prepareMs = new(MeasuredFrames);
    private readonly List<double> _stepMs = new(MeasuredFrames);
    private readonly List<double> _collectMs = new(MeasuredFrames);
    private readonly List<double> _paintMs = new(MeasuredFrames);
    private readonly List<double> _swapMs = new(MeasuredFrames);
    private readonly FrameTimes _times;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _frame;
    private double _last;

    public RenderBench(Action quit, SceneRenderer renderer, FrameTimes times)
    {
        _times = times;
        _quit = quit;
        _renderer = renderer;
    }

    public static void Build(Scene scene)
    {
        DemoScene.AddView(scene, new Vector3(0, 24, -34), new Vector3(0, 0, 6));
        DemoScene.AddGround(scene, 120f);
        var random = new RandomSource(11);
        for (var i = 0; i < 300; i++)
        {
            // Fills 15 rows of 20: before the random shift, x runs from -24 to 23.5 and z from -10
            // to 23.6.
            var (row, column) = (i / 20, i % 20);
            var at = new Vector3(-24f + column * 2.5f + random.Range(-0.4f, 0.4f), 0, -10f + row * 2.4f);
            var shirt = new Color(random.Range(0.2f, 0.9f), random.Range(0.2f, 0.9f), random.Range(0.2f, 0.9f));
            var figure = BlockyFigure.Build(scene, "Figure" + i, at, random.Range(0f, 360f),
                new FigureColors(Color.FromHex("#E0B48C"), shirt, Color.FromHex("#3B3F4A")));
            var walker = figure.AddComponent<DemoWalker>();
            walker.speed = random.Range(0.6f, 1.2f);
            // A short walk keeps the figures near their places, so the load stays much the same
            // during the run.
            walker.turnBackBeyond = 4f;
            walker.phase = random.Range(0f, 6f);
        }
        DemoScene.AddProps(scene, random, 60, 45f);
    }

    public void AfterStep(Runtime runtime)
    {
        var now = _clock.Elapsed.TotalMilliseconds;
        // The CPU baseline is read at frame 60 and the first interval recorded is from frame 60 to
        // 61, so CPU totals and frame times cover the same 360 intervals.
        if (_frame == WarmUpFrames) (_threadCpuAtStart, _processCpuAtStart) = (MainThreadCpuMs(), ProcessCpuMs());
        if (_frame > WarmUpFrames)
        {
            _frameMs.Add(now - _last);
            _prepareMs.Add(_renderer.PrepareMs);
            _stepMs.Add(_times.StepMs);
            _collectMs.Add(_renderer.CollectMs);
            _paintMs.Add(_times.PaintMs);
            _swapMs.Add(_times.SwapMs);
        }
        _last = now;
        _frame++;
        // The report is printed once: quitting ends the host's loop before this method is called
        // again.
        if (_frameMs.Count < MeasuredFrames) return;

        var median = Median(_frameMs);
        Print("step ms", Median(_stepMs));
        Print("collect ms", Median(_collectMs));
        Print("prepare ms", Median(_prepareMs));
        Print("paint ms", Median(_paintMs));
        Print("swap ms", Median(_swapMs));
        // CPU time is what a busy machine cannot inflate: the main thread feeds the driver, the rest rasterise.
        if (_threadCpuAtStart is { } thread) Print("main thread cpu ms", (MainThreadCpuMs()!.Value - thread) / _frameMs.Count);
        // Sums the process's threads, so with several of them busy it can exceed the frame time.
        Print("process cpu ms", (ProcessCpuMs() - _processCpuAtStart) / _frameMs.Count);
        Print("frame ms", median);
        // The part of a 60 fps frame used: a median of 8.33 ms gives 0.5.
        Print("frame share", median / (1000.0 / 60.0));
        // The count of a single frame, not a median.
        Print("triangles", _renderer.TrianglesDrawn);
        Print("fps", Math.Round(1000.0 / median));
        _quit();
    }

    /// <summary>
    /// Null where the thread's time cannot be read; its line is then left out of the report.
    /// </summary>
    private double? _threadCpuAtStart;
    private double _processCpuAtStart;

    private static double Median(List<double> values)
    {
        // Sorts the list in place and so loses the frame order, which is fine only once sampling
        // is over. With 360 values it takes index 180, the upper of the middle two; an empty list
        // would throw.
        values.Sort();
        return values[values.Count / 2];
    }

    private static double ProcessCpuMs() => Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;

    /// <summary>The calling thread's user and system time from /proc (Linux), in clock ticks of 10 ms; null elsewhere.</summary>
    private static double? MainThreadCpuMs()
    {
        try
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");
            // Fields after the command's closing parenthesis; utime and stime are the 14th and 15th of the line.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // The split starts at the line's third field, so index 11 is the 14th and index 12 the
            // 15th. Ticks times 10 give milliseconds.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal sign on every system, so scripts can read
    /// the output.
    /// </summary>
    private static void Print(string name, double value) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.##}"));

    public void Dispose() { }
}
