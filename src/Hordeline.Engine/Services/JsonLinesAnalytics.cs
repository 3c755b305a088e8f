using System.Text.Json;

namespace Hordeline.Engine.Services;

/// <summary>
/// Writes each event as one JSON line to analytics.jsonl in the data folder. Nothing leaves the machine;
/// a failed write is dropped, since losing a statistic must never disturb play.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly Func<double> _gameTime;

    public JsonLinesAnalytics(string folder, Func<double> gameTime)
    {
        FilePath = Path.Combine(folder, FileName);
        _gameTime = gameTime;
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
            LastWriteError = $"could not write {FilePath}: {e.Message}";
        }
    }
}
