using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Hordeline.Engine.Storage;

/// <summary>
/// The player's preferences: int and string values by key in one JSON file. Every write replaces the file
/// atomically; a damaged file is moved aside and the store starts empty rather than failing.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);

    public Preferences(string folder)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Where a damaged file was moved at load, if one was.</summary>
    public string? RecoveredFrom { get; private set; }

    /// <summary>The last write that failed (disk full, read-only folder); values stay in memory.</summary>
    public string? LastWriteError { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.TryGetValue<int>(out var i) ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.TryGetValue<string>(out var s) ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        _values[key] = JsonValue.Create(value);
        Save();
    }

    public void SetString(string key, string value)
    {
        _values[key] = JsonValue.Create(value);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(FilePath));
            if (node is not JsonObject obj) throw new JsonException("the top level is not an object");
            foreach (var (key, value) in obj)
            {
                if (value is JsonValue v && (v.TryGetValue<int>(out _) || v.TryGetValue<string>(out _)))
                    _values[key] = JsonValue.Create(v.GetValue<JsonElement>())!;
                else throw new JsonException($"the value of '{key}' is neither an integer nor a string");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            MoveAside();
        }
    }

    private void MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.damaged-{stamp}";
        try
        {
            File.Move(FilePath, target);
            RecoveredFrom = target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastWriteError = $"could not move damaged {FilePath} aside: {e.Message}";
        }
    }

    private void Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal)) obj[k] = v.DeepClone();
        var text = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            LastWriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LastWriteError = $"could not write {FilePath}: {e.Message}";
        }
    }
}
