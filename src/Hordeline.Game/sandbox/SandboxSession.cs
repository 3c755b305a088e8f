using System.Text;
using Hordeline.Engine;
using Hordeline.Engine.Content;
using Hordeline.Engine.Storage;

namespace Hordeline.Game;

/// <summary>
/// The sandbox between scene builds: which level's ground is being played, and the set-up to put on it when the level
/// is built (a loaded file, or the team of the last start, for a restart). It also keeps the saved set-ups in the data
/// folder's battles/, one file each, written whole or not at all.
/// </summary>
public sealed class SandboxSession
{
    public const int MostPerSide = 200;
    public const string FolderName = "battles";
    public const string FilePrefix = "battle-";

    /// <summary>Largest battle file read: 200 a side take a few kilobytes.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    public SandboxSession(string dataFolder) => Folder = Path.Combine(dataFolder, FolderName);

    public string Folder { get; }

    /// <summary>True from the sandbox's level choice until the menu is shown again.</summary>
    public bool Active { get; private set; }

    /// <summary>The level index whose ground the sandbox stands on.</summary>
    public int Level { get; private set; }

    /// <summary>The set-up to place when the level is built next, or null for an empty ground.</summary>
    public SandboxBattle? SetUp { get; set; }

    public static SandboxSession? Of(Runtime? runtime) => runtime?.Services.Find<SandboxSession>();

    /// <summary>True while the game plays a sandbox battle on level index <paramref name="level"/>.</summary>
    public static bool Plays(Runtime? runtime, int level) => Of(runtime) is { Active: true } s && s.Level == level;

    public void Begin(int level, SandboxBattle? setUp)
    {
        Active = true;
        Level = level;
        SetUp = setUp;
    }

    public void End()
    {
        Active = false;
        SetUp = null;
    }

    /// <summary>
    /// The content names ("templates/zombies/walker") of the roster's zombie templates, in its order: the templates
    /// are the library's own objects, so each is found by what it is, not by its display name.
    /// </summary>
    public static List<string> ZombieNames(Runtime? runtime, CharacterMANAGER? roster)
    {
        var names = new List<string>();
        if (roster is null) return names;
        var content = runtime?.Services.Find<ContentLibrary>();
        var byObject = new Dictionary<GameObject, string>(ReferenceEqualityComparer.Instance);
        if (content != null)
            foreach (var name in content.TemplateNames)
                if (name.StartsWith(ContentLibrary.TemplatesFolder + "/", StringComparison.Ordinal))
                    byObject.TryAdd(content.GetTemplate(name), name);
        foreach (var t in roster.enemyTemplates)
            names.Add(t != null && byObject.TryGetValue(t.gameObject, out var n) ? n : t?.name ?? "");
        return names;
    }

    /// <summary>Every saved set-up, newest name last, each read and checked as content.</summary>
    public List<SavedBattle> Saved(ContentLibrary content, int levels, IReadOnlyCollection<string> zombieTemplates)
    {
        var list = new List<SavedBattle>();
        var folder = new DirectoryInfo(Folder);
        if (!folder.Exists) return list;
        FileInfo[] files;
        try
        {
            files = folder.GetFiles("*" + ContentLibrary.Extension).OrderBy(f => f.Name, StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            list.Add(new SavedBattle(FolderName, null, [$"{FolderName}: the folder cannot be read: {e.Message}"]));
            return list;
        }
        foreach (var file in files) list.Add(Read(content, file, levels, zombieTemplates));
        return list;
    }

    /// <summary>Reads one saved set-up; a link, an unreadable file or any content error refuses it with the reason.</summary>
    public static SavedBattle Read(ContentLibrary content, FileInfo file, int levels, IReadOnlyCollection<string> zombieTemplates)
    {
        var name = file.Name;
        if (file.LinkTarget != null) return new SavedBattle(name, null, [$"{name}: a link to {file.LinkTarget}; only files saved here are read"]);
        SandboxBattle battle;
        try
        {
            var text = Encoding.UTF8.GetString(FileCheck.ReadAllBytes(file.FullName, MaxFileBytes));
            battle = ContentLibrary.ReadData<SandboxBattle>(text, content.Types, name);
        }
        catch (ContentException e)
        {
            return new SavedBattle(name, null, e.Report.Errors.Select(x => x.ToString()).ToList());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidCastException)
        {
            return new SavedBattle(name, null, [$"{name}: {e.Message}"]);
        }
        var faults = battle.Faults(levels, zombieTemplates).Select(f => $"{name}: {f}").ToList();
        return faults.Count > 0 ? new SavedBattle(name, null, faults) : new SavedBattle(name, battle, []);
    }

    /// <summary>Saves a set-up under the next free name ("battle-3.json") and returns that name; throws IOException when it cannot.</summary>
    public string Save(SandboxBattle battle)
    {
        Directory.CreateDirectory(Folder);
        for (var n = 1; n < 10_000; n++)
        {
            var name = FilePrefix + n + ContentLibrary.Extension;
            var path = Path.Combine(Folder, name);
            if (File.Exists(path)) continue;
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, battle.ToContent());
            // Never over another file: a name taken meanwhile makes this one fail rather than replace it.
            File.Move(temporary, path, overwrite: false);
            return name;
        }
        throw new IOException($"{Folder} holds 9,999 saved battles; delete some to save more");
    }
}
