using System.Globalization;
using Hordeline.Engine;

namespace Hordeline.Desktop;

/// <summary>
/// Writes one line per frame of the window (`--frame-log FILE`): the frame's number, the game time, and the whole
/// frame, the step, the painting and the buffer swap at its end in milliseconds, then the scene's preparation in
/// milliseconds and the triangles it drew, as CSV with a header. A real battle's frame rate can be read off
/// it, or charted; the file is flushed when the window closes.
/// </summary>
internal sealed class FrameLog : IFrameListener
{
    private readonly FrameTimes _times;
    private readonly StreamWriter _writer;

    private FrameLog(FrameTimes times, StreamWriter writer)
    {
        _times = times;
        _writer = writer;
        _writer.WriteLine("frame,game_time_s,frame_ms,step_ms,paint_ms,swap_ms,prepare_ms,triangles");
    }

    /// <summary>Opens the log, or says in one line why it cannot be written.</summary>
    public static FrameLog Open(string path, FrameTimes times)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) throw new DirectoryNotFoundException($"there is no folder '{folder}'");
            return new FrameLog(times, new StreamWriter(path, append: false) { AutoFlush = false });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot write the frame log '{path}': {e.Message}", e);
        }
    }

    // A frame's line is written at the next step, once its painting and its whole length are known.
    private bool _waiting;
    private double _stepMs;
    private float _gameTime;

    public void AfterStep(Runtime runtime)
    {
        if (_waiting)
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{_times.Frame - 1},{_gameTime:0.###},{_times.FrameMs:0.###},{_stepMs:0.###},{_times.PaintMs:0.###},{_times.SwapMs:0.###},{_times.ScenePrepareMs:0.###},{_times.SceneTriangles}"));
        (_waiting, _stepMs, _gameTime) = (true, _times.StepMs, runtime.Clock.time);
    }

    public void Dispose() => _writer.Dispose();
}
