using System.Globalization;
using System.Text;
using System.Text.Json;
using Hordeline.Engine.Services;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hordeline.Engine.Storage;

/// <summary>
/// The player's preferences: int and string values by key in one JSON file.
/// <list type="bullet">
/// <item>Reading never fails the game: a file that is not JSON (or not a regular file) is moved aside and the store
/// starts empty; a value that is neither an integer nor a string (nor a string holding one) is dropped alone, the
/// original kept aside; a key written twice keeps its highest integer, else its last string.</item>
/// <item>Every write re-reads the file under a lock and merges: keys this game changed win, keys another game wrote
/// meanwhile are kept, and keys marked with <see cref="KeepHighest"/> (progress) never go down. The merged text goes
/// to a temporary file that is flushed and renamed over the old one.</item>
/// <item>A write that fails keeps the values in memory, is reported once through the log and in
/// <see cref="LastWriteError"/>, and is tried again at the next change (or <see cref="Flush"/>).</item>
/// </list>
/// With background writes, a change returns at once and a writer thread does the disk work in order.
/// </summary>
public sealed class Preferences : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>Longest string value kept, in characters; longer ones are dropped when read and refused when set.</summary>
    public const int MaxStringLength = 64 * 1024;

    /// <summary>Files larger than this are not preferences; they are moved aside unread.</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    // What this game changed since it read the file: these win over what another game wrote.
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _deleted = new(StringComparer.Ordinal);
    private readonly HashSet<string> _highest = new(StringComparer.Ordinal);
    private readonly ILogger _log;
    private readonly bool _background;
    private readonly object _writeLock = new();
    private Snapshot? _pending;
    private Task _writer = Task.CompletedTask;
    private bool _clearedAll;
    private bool _unsaved;
    private volatile string? _lastWriteError;

    public Preferences(string folder, ILogger? log = null, bool writeInBackground = false)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        _log = log ?? NullLogger.Instance;
        _background = writeInBackground;
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Where the file (or a copy of it, when only some values were dropped) was kept aside at load.</summary>
    public string? RecoveredFrom { get; private set; }

    /// <summary>Why the last write failed (read-only folder, disk full, the file a folder), naming the path; null once one succeeds.</summary>
    public string? LastWriteError => _lastWriteError;

    /// <summary>Raised on the writing thread when a write fails with a new reason, or succeeds again after failing.</summary>
    public event Action<string?>? WriteErrorChanged;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>; a string holding an integer ("3") counts as one.</summary>
    public int GetInt(string key, int defaultValue = 0) => AsInt(_values.GetValueOrDefault(key)) ?? defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.GetValueOrDefault(key) is string s ? s : defaultValue;

    /// <summary>Marks a key whose stored integer only ever rises, whichever game writes last (progress).</summary>
    public void KeepHighest(string key) => _highest.Add(key);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > MaxStringLength)
            throw new ArgumentException($"the value for '{key}' is {value.Length} characters; preferences keep at most {MaxStringLength}", nameof(value));
        Set(key, value);
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _changed.Remove(key);
        _deleted.Add(key);
        Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        _changed.Clear();
        _deleted.Clear();
        _clearedAll = true;
        Save();
    }

    /// <summary>Waits for background writes; tries once more to write changes that could not be saved.</summary>
    public void Flush()
    {
        if (_unsaved && _lastWriteError != null) Save();
        Task writer;
        lock (_writeLock) writer = _writer;
        writer.Wait();
    }

    public void Dispose() => Flush();

    private void Set(string key, object value)
    {
        _values[key] = value;
        _changed.Add(key);
        _deleted.Remove(key);
        Save();
    }

    private void Save()
    {
        _unsaved = true;
        var snapshot = new Snapshot(new Dictionary<string, object>(_values, StringComparer.Ordinal), [.. _changed], [.. _deleted], [.. _highest], _clearedAll);
        if (!_background)
        {
            Write(snapshot);
            return;
        }
        lock (_writeLock)
        {
            // Later changes carry everything earlier ones did, so only the newest waiting snapshot is written.
            var idle = _pending is null;
            _pending = snapshot;
            if (idle) _writer = _writer.ContinueWith(_ => WritePending(), TaskScheduler.Default);
        }
    }

    private void WritePending()
    {
        Snapshot? next;
        lock (_writeLock)
        {
            next = _pending;
            _pending = null;
        }
        if (next != null) Write(next);
    }

    private void Write(Snapshot snapshot)
    {
        string? error = null;
        try
        {
            Directory.CreateDirectory(Folder);
            using (AcquireLock())
            {
                var merged = snapshot.ClearedAll ? new Dictionary<string, object>(StringComparer.Ordinal) : ReadForMerge();
                foreach (var key in snapshot.Deleted) merged.Remove(key);
                foreach (var (key, value) in snapshot.Values)
                {
                    var theirs = merged.GetValueOrDefault(key);
                    if (snapshot.Highest.Contains(key) && AsInt(value) is { } mine && AsInt(theirs) is { } other) merged[key] = Math.Max(mine, other);
                    else if (snapshot.Changed.Contains(key) || theirs is null) merged[key] = value;
                }
                WriteAtomically(Serialize(merged));
            }
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The system's messages mostly name the path already; the others get it in front.
            error = e.Message.Contains(Folder, StringComparison.Ordinal) ? e.Message : $"{FilePath}: {e.Message}";
        }
        Report(error);
    }

    private void Report(string? error)
    {
        var previous = _lastWriteError;
        _lastWriteError = error;
        if (error == previous) return;
        if (error != null) FaultLog.Warning(_log, $"could not save preferences: {error}; the values stay in memory and the game tries again at the next change");
        else FaultLog.SavedAgain(_log, FilePath);
        WriteErrorChanged?.Invoke(error);
    }

    /// <summary>Two games writing at once take turns: a lock file beside the preferences, held while reading and renaming.</summary>
    private FileStream AcquireLock()
    {
        var path = FilePath + ".lock";
        var deadline = DateTime.UtcNow + LockWait;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline && !Directory.Exists(path))
            {
                Thread.Sleep(20);
            }
        }
    }

    /// <summary>The values on disk now; a file that cannot be read is not replaced (its progress would be lost).</summary>
    private Dictionary<string, object> ReadForMerge()
    {
        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return values;
        var bytes = FileCheck.ReadAllBytes(FilePath, MaxFileBytes);
        try
        {
            Parse(bytes, values, dropped: null);
        }
        catch (JsonException)
        {
            // Damaged since this game read it (another program): this game's values replace it.
        }
        return values;
    }

    private void WriteAtomically(string text)
    {
        var temp = $"{FilePath}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private static string Serialize(Dictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (value is int i) writer.WriteNumber(key, i);
                else writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Load()
    {
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return;
        if (Directory.Exists(FilePath))
        {
            FaultLog.Warning(_log, $"{FilePath} is a folder, not a file; the game starts with default preferences and cannot save them");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = FileCheck.ReadAllBytes(FilePath, MaxFileBytes);
        }
        catch (IOException e) when (FileCheck.Fault(FilePath) is null && new FileInfo(FilePath).Length <= MaxFileBytes)
        {
            // Unreadable (permissions): not damaged, so it stays where it is and a write will say it cannot replace it.
            FaultLog.Warning(_log, $"could not read {FilePath}: {e.Message}; the game starts with default preferences");
            return;
        }
        catch (IOException e)
        {
            MoveAside(e.Message);
            return;
        }

        var dropped = new List<string>();
        try
        {
            Parse(bytes, _values, dropped);
        }
        catch (JsonException e)
        {
            _values.Clear();
            MoveAside(e.Message);
            return;
        }
        if (dropped.Count == 0) return;
        KeepCopyAside(bytes);
        foreach (var reason in dropped) FaultLog.Warning(_log, $"{FilePath}: {reason}; the other values are kept");
    }

    /// <summary>
    /// Fills <paramref name="into"/> from the file's text. Throws <see cref="JsonException"/> when the text is not one
    /// JSON object; a value that cannot be kept is named in <paramref name="dropped"/> and skipped.
    /// </summary>
    private static void Parse(byte[] bytes, Dictionary<string, object> into, List<string>? dropped)
    {
        // A reader rather than a document: a huge string is measured in place, never turned into text.
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 16 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new JsonException("the top level is not an object");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var key = reader.GetString()!;
                reader.Read();
                var (value, fault) = ReadValue(ref reader);
                if (value is null)
                {
                    dropped?.Add($"the value of '{key}' is {fault}; dropped");
                    continue;
                }
                // A key written twice: the highest integer, else the last value.
                if (AsInt(into.GetValueOrDefault(key)) is { } earlier && AsInt(value) is { } later) value = Math.Max(earlier, later);
                into[key] = value;
            }
            if (reader.Read()) throw new JsonException("there is text after the end of the object");
        }
        catch (InvalidOperationException e)
        {
            // Text that is not UTF-8, or an escaped half of a character.
            throw new JsonException(e.Message, e);
        }
    }

    private static (object? Value, string Fault) ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number when reader.TryGetInt32(out var i):
                return (i, "");
            case JsonTokenType.Number when reader.TryGetDouble(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue:
                return ((int)d, "");
            case JsonTokenType.Number:
                return (null, "a number that is not a whole number an integer can hold");
            case JsonTokenType.String:
                var bytes = reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length;
                if (bytes > 4L * MaxStringLength) return (null, $"a string of {bytes:N0} bytes, more than {MaxStringLength:N0} characters");
                var text = reader.GetString()!;
                return text.Length <= MaxStringLength ? (text, "") : (null, $"a string of {text.Length:N0} characters, more than {MaxStringLength:N0}");
            case JsonTokenType.True:
                return (1, "");
            case JsonTokenType.False:
                return (0, "");
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                var kind = reader.TokenType == JsonTokenType.StartObject ? "an object" : "a list";
                reader.Skip();
                return (null, kind + ", not an integer or a string");
            default:
                return (null, "null, not an integer or a string");
        }
    }

    private void MoveAside(string reason)
    {
        var target = AsideName();
        try
        {
            File.Move(FilePath, target);
            RecoveredFrom = target;
            FaultLog.Warning(_log, $"{FilePath} could not be read ({reason}); it was moved to {target} and the game starts with default preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FaultLog.Warning(_log, $"{FilePath} could not be read ({reason}) nor moved aside ({e.Message}); the game starts with default preferences");
        }
    }

    private void KeepCopyAside(byte[] bytes)
    {
        var target = AsideName();
        try
        {
            File.WriteAllBytes(target, bytes);
            RecoveredFrom = target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FaultLog.Warning(_log, $"could not keep a copy of {FilePath} at {target}: {e.Message}");
        }
    }

    private static int? AsInt(object? value) => value switch
    {
        int i => i,
        string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => null,
    };

    private string AsideName() => $"{FilePath}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";

    private sealed record Snapshot(Dictionary<string, object> Values, HashSet<string> Changed, HashSet<string> Deleted, HashSet<string> Highest, bool ClearedAll);
}
