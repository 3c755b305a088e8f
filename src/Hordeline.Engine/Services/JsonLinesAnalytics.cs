using System.Buffers;
using System.Globalization;
using System.Text;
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

    /// <summary>
    /// One event as a JSON line. Written field by field: the serializer's first use costs tens of milliseconds of
    /// compiling, and the first event comes at the moment a level is won.
    /// </summary>
    public static string Line(string name, IReadOnlyDictionary<string, int> values, double gameSeconds, DateTime utc)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            json.WriteStartObject("values");
            foreach (var (key, value) in values) json.WriteNumber(key, value);
            json.WriteEndObject();
            json.WriteNumber("game_s", gameSeconds);
            json.WriteString("utc", utc.ToString("O", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public void CustomEvent(string name, IReadOnlyDictionary<string, int> values)
    {
        var line = Line(name, values, Math.Round(_gameTime(), 3), DateTime.UtcNow);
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
