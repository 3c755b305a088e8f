using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hordeline.Engine.Services;

/// <summary>
/// Writes each event as one JSON line to analytics.jsonl in the data folder. Nothing leaves the machine;
/// a failed write drops the event, since losing a statistic must never disturb play, and is told through the log
/// once per reason.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<double> _gameTime;
    private readonly ILogger _log;

    public JsonLinesAnalytics(string folder, Func<double> gameTime, ILogger? log = null)
    {
        FilePath = Path.Combine(folder, FileName);
        _gameTime = gameTime;
        _log = log ?? NullLogger.Instance;
    }

    public string FilePath { get; }

    public string? LastWriteError { get; private set; }

    public void CustomEvent(string name, IReadOnlyDictionary<string, int> values)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["event"] = name,
            ["values"] = values,
            ["game_s"] = Math.Round(_gameTime(), 3),
            ["utc"] = DateTime.UtcNow.ToString("O"),
        });
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line + "\n");
            LastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var error = $"could not write {FilePath}: {e.Message}";
            if (error != LastWriteError) FaultLog.Warning(_log, $"{error}; the event '{name}' is dropped");
            LastWriteError = error;
        }
    }
}
