using System.Globalization;
using Hordeline.Engine;
using Hordeline.Engine.Content;
using Hordeline.Engine.Storage;

namespace Hordeline.Game;

/// <summary>
/// The replays folder in the player's data folder ("replays/"): each finished battle is saved there as a small JSON
/// file (written to a temporary file and renamed, so a crash never leaves half a replay), and only the newest
/// <see cref="Keep"/> are kept.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const int Keep = 100;

    public ReplayStore(string dataFolder) => Folder = Path.Combine(dataFolder, FolderName);

    public string Folder { get; }

    /// <summary>The store of a runtime's data folder.</summary>
    public static ReplayStore Of(Runtime runtime) => new(runtime.Options.DataFolder ?? DataFolder.Resolve());

    /// <summary>The version of the game that plays and records replays.</summary>
    public static string GameVersion =>
        typeof(Replay).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The fingerprint of the content a runtime plays, or "unknown" when it has no content library.</summary>
    public static string ContentOf(Runtime runtime) =>
        runtime.Services.Find<ContentLibrary>() is { } library ? ContentOf(library) : "unknown";

    /// <summary>The fingerprint of a library's content, worked out once per library (its files are read once).</summary>
    public static string ContentOf(ContentLibrary library) =>
        Fingerprints.GetValue(library, l => new Box(ContentFingerprint.Of(l.Folder))).Value;

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ContentLibrary, Box> Fingerprints = new();

    /// <summary>
    /// Does, off the game's thread, the costly first steps of the first save: the content's fingerprint (every file
    /// read once) and the serializer's first use of a replay. Done at the win itself they held that frame up for tens
    /// of milliseconds. Nothing here touches the game; a fault only leaves the work to the save.
    /// </summary>
    public static Task Prepare(Runtime runtime) => Task.Run(() =>
    {
        try
        {
            ContentOf(runtime);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Services.FaultLog.Warning(runtime.Options.Log, $"the content's fingerprint for replays could not be taken yet: {e.Message}");
        }
        _ = new Replay("", "", 0, 0, 0, [new ReplayFighter(Weapon.Hammer, "", 0f)], "", 0, 0, "").ToJson();
    });

    private sealed record Box(string Value);

    /// <summary>Writes a replay and returns its path; older replays beyond <see cref="Keep"/> are removed.</summary>
    public string Save(Replay replay, DateTime when)
    {
        Directory.CreateDirectory(Folder);
        var name = string.Create(CultureInfo.InvariantCulture, $"{when:yyyyMMdd-HHmmss}-level{replay.level}-{replay.seed}");
        var path = Path.Combine(Folder, name + ".json");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(Folder, $"{name}-{n}.json");
        var temp = path + ".tmp";
        File.WriteAllText(temp, replay.ToJson());
        File.Move(temp, path);
        foreach (var old in List().Skip(Keep)) File.Delete(old);
        return path;
    }

    /// <summary>The saved replays, newest first.</summary>
    public IReadOnlyList<string> List() =>
        Directory.Exists(Folder)
            ? Directory.GetFiles(Folder, "*.json").OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal).ToList()
            : [];

    /// <summary>Reads one replay; a file that is not one throws <see cref="ReplayException"/> naming it.</summary>
    public static Replay Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new ReplayException($"{path}: no such replay file");
        if (info.Length > 1_000_000) throw new ReplayException($"{path}: {info.Length} bytes is too big for a replay");
        return Replay.Parse(File.ReadAllText(path), Path.GetFileName(path));
    }
}
