using System.Diagnostics;
using System.Globalization;

namespace Hordeline.Desktop;

/// <summary>
/// Where the window's start-up went (`--startup-log FILE`): one CSV line per step, with the milliseconds since the
/// process started (so the runtime's own start and the compiling count) up to the first frame on the screen. The
/// file is written once that frame is drawn, so writing it costs the start-up nothing.
/// </summary>
internal sealed class StartupLog
{
    private readonly string _path;
    private readonly DateTime _processStarted;
    private readonly List<(string step, double ms)> _steps = new();
    private bool _written;

    private StartupLog(string path, DateTime processStarted)
    {
        _path = path;
        _processStarted = processStarted;
    }

    /// <summary>Opens the log (and writes its header, so a path that cannot be written is known at once), or says why it cannot.</summary>
    public static StartupLog Open(string path)
    {
        try
        {
            File.WriteAllText(path, "step,ms_since_process_start\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot write the start-up log '{path}': {e.Message}", e);
        }
        using var self = Process.GetCurrentProcess();
        var log = new StartupLog(path, self.StartTime.ToUniversalTime());
        log.Mark("main");
        return log;
    }

    public void Mark(string step)
    {
        if (!_written) _steps.Add((step, (DateTime.UtcNow - _processStarted).TotalMilliseconds));
    }

    /// <summary>Marks the first frame drawn and writes the log; later calls do nothing.</summary>
    public void FirstFrameDrawn()
    {
        if (_written) return;
        Mark("first frame drawn");
        _written = true;
        try
        {
            File.AppendAllLines(_path, _steps.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.step},{s.ms:0.#}")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Hordeline: cannot write the start-up log '{_path}': {e.Message}");
        }
    }
}
