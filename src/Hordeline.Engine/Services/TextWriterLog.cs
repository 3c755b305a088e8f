using Microsoft.Extensions.Logging;

namespace Hordeline.Engine.Services;

/// <summary>
/// A log that writes one line per message to a text writer ("Hordeline: warning: could not save ..."): the console
/// for the window, stderr for the simulator. Safe to call from the preferences' writer thread.
/// </summary>
public sealed class TextWriterLog(TextWriter writer, string prefix, LogLevel minimum = LogLevel.Information) : ILogger
{
    private readonly object _lock = new();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= minimum && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (!IsEnabled(logLevel)) return;
        var level = logLevel switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error or LogLevel.Critical => "error: ",
            _ => "",
        };
        var line = $"{prefix}: {level}{formatter(state, exception)}";
        lock (_lock)
        {
            writer.WriteLine(line);
            writer.Flush();
        }
    }
}
