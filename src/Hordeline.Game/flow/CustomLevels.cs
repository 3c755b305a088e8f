using Hordeline.Engine;
using Hordeline.Engine.Content;

namespace Hordeline.Game;

/// <summary>
/// The levels a player dropped into the data folder's levels/ (the format of the shipped levels, naming only shipped
/// templates), read and checked once when the game starts. A file with errors is listed with them and cannot be
/// opened; the others play with the money, cap and waves they are written with. The one chosen in the list is placed
/// after the campaign's levels when the scene is built, so the game plays it as any other level; winning it records
/// no campaign progress. Only plain files directly in the folder are read: links and sub-folders are refused, and a
/// file can name nothing but content names, so no file reaches outside its folder.
/// </summary>
public sealed class CustomLevels
{
    public const string FolderName = "levels";

    /// <summary>Most files listed; a folder with more says so in a last entry.</summary>
    public const int MaxFiles = 100;

    // Read on a worker when the game starts (a level of thousands of zombies takes a good part of a second to build and
    // check), and waited for the first time anything asks for the entries.
    private readonly Task<List<CustomLevelEntry>> _reading;

    // The next copy of the chosen level, made on a worker while the player is elsewhere: a level of thousands of
    // zombies takes a good part of a second to copy, which the reload that places it would otherwise stall for.
    private PreparedCopy? _next;

    private CustomLevels(string folder, Task<List<CustomLevelEntry>> reading)
    {
        Folder = folder;
        _reading = reading;
    }

    private List<CustomLevelEntry> Loaded => _reading.GetAwaiter().GetResult();

    /// <summary>The folder read: levels/ in the data folder.</summary>
    public string Folder { get; }

    public IReadOnlyList<CustomLevelEntry> Entries => Loaded;

    /// <summary>The entry the player opened, placed at every scene build until another level is started.</summary>
    public int? Selected { get; private set; }

    public static CustomLevels? Of(Runtime? runtime) => runtime?.Services.Find<CustomLevels>();

    /// <summary>A list of one level read on its own (a tool's `--level-file`).</summary>
    public static CustomLevels Of(CustomLevelEntry entry, string folder) => new(folder, Task.FromResult(new List<CustomLevelEntry> { entry }));

    /// <summary>
    /// Reads and checks every level file of <paramref name="dataFolder"/>'s levels/ against the shipped content, on a
    /// worker, so the game's start does not wait for it; the entries are there the first time they are asked for.
    /// </summary>
    public static CustomLevels Read(ContentLibrary content, string dataFolder)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        return new CustomLevels(folder, Task.Run(() => ReadEntries(content, folder)));
    }

    /// <summary>Reads and checks every level file directly in <paramref name="folder"/> (a tool's `check --levels DIR`).</summary>
    public static CustomLevels ReadFolder(ContentLibrary content, string folder) => new(folder, Task.FromResult(ReadEntries(content, folder)));

    private static List<CustomLevelEntry> ReadEntries(ContentLibrary content, string folder)
    {
        var entries = new List<CustomLevelEntry>();
        var info = new DirectoryInfo(folder);
        if (!info.Exists) return entries;
        if (info.LinkTarget != null)
        {
            entries.Add(Refused(info.Name, $"the folder is a link to {info.LinkTarget}; only a real folder is read"));
            return entries;
        }
        FileInfo[] files;
        try
        {
            files = info.GetFiles("*" + ContentLibrary.Extension).OrderBy(f => f.Name, StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            entries.Add(Refused(info.Name, $"the folder cannot be read: {e.Message}"));
            return entries;
        }
        foreach (var file in files.Take(MaxFiles)) entries.Add(ReadOne(content, file));
        if (files.Length > MaxFiles) entries.Add(Refused(files[MaxFiles].Name, $"more than {MaxFiles} level files; this one and the rest are not read"));
        return entries;
    }

    /// <summary>Reads one level file: its content errors, then what the game needs of a level to play it.</summary>
    public static CustomLevelEntry ReadOne(ContentLibrary content, FileInfo file)
    {
        var name = file.Name;
        if (file.LinkTarget != null) return Refused(name, $"a link to {file.LinkTarget}; copy the level file itself into the folder");
        var read = content.ReadLevelFile(file.FullName, name);
        var errors = read.Report.Errors.Select(e => e.ToString()).ToList();
        var level = read.Template;
        var settings = level?.GetComponent<CustomLevel>();
        if (level != null)
        {
            if (settings is null)
                errors.Add($"{name}: the level's root object needs a {nameof(CustomLevel)} component with its money and units (see docs/modding.md)");
            errors.AddRange(LevelContentCheck.FaultsOf(level, "the level").Select(f => $"{name}: {f}"));
        }
        if (errors.Count > 0 || level is null || settings is null)
            return new CustomLevelEntry(name, TitleFrom(name), 0, 0, null, errors);
        var title = string.IsNullOrWhiteSpace(settings.title) ? TitleFrom(name) : Shown(settings.title);
        return new CustomLevelEntry(name, title, settings.money, settings.units, level, errors);
    }

    /// <summary>Opens entry <paramref name="index"/> when the game next builds a level (it must be playable).</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= Loaded.Count || !Loaded[index].Playable)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"entry {index} of {Loaded.Count} custom levels cannot be opened");
        Selected = index;
        if (_next?.Template == Loaded[index].Template) return;
        // A level large enough to stall the reload is copied on a worker while the loading panel shows (see FramesToCopy).
        _next = FramesToCopy(index) > 0 ? PreparedCopy.Start(Loaded[index].Template!) : null;
    }

    /// <summary>Objects a worker copies in about a frame, with room to spare: a level copies at ~3.5-4.5 microseconds an object.</summary>
    public const int ObjectsCopiedPerFrame = 3000;

    /// <summary>Most frames the loading panel waits for a level's copy (half a second).</summary>
    public const int MostFramesToCopy = 30;

    /// <summary>
    /// Frames the loading panel shows before entry <paramref name="index"/> is opened, while its copy is made on a worker:
    /// none for a level of a few thousand objects, a frame per <see cref="ObjectsCopiedPerFrame"/> above that, at most
    /// <see cref="MostFramesToCopy"/>. Counted from the level's own size, never from the clock, so every run of the game
    /// opens it at the same frame; a copy not done by then is waited for in the reload.
    /// </summary>
    public int FramesToCopy(int index)
    {
        if (index < 0 || index >= Loaded.Count || Loaded[index].Template is not { } template) return 0;
        return Math.Min(MostFramesToCopy, CountObjects(template) / ObjectsCopiedPerFrame);
    }

    private static int CountObjects(GameObject go)
    {
        var count = 1;
        foreach (var child in go.transform.Children) count += CountObjects(child.gameObject);
        return count;
    }

    public void ClearSelection()
    {
        Selected = null;
        _next = null;
    }

    /// <summary>
    /// Places the chosen level after the campaign's levels of <paramref name="gm"/> when the level asked for is that
    /// place, with its money and cap, inactive until the set-up activates it. Returns whether it did.
    /// </summary>
    public bool PlaceSelected(GameManager gm, int levelAskedFor)
    {
        if (Selected is not { } index || levelAskedFor != gm.levels.Count || gm.levels.Count == 0)
        {
            // A campaign level is played: the copy kept for the player's own is let go.
            if (levelAskedFor >= 0 && levelAskedFor < gm.levels.Count) _next = null;
            return false;
        }
        var entry = Loaded[index];
        var scene = gm.gameObject.Scene ?? throw new InvalidOperationException("the game manager is not in a scene");
        var parent = gm.levels[0].transform.parent;
        // Made under a sleeping holder, so nothing in it wakes (and no zombie joins the roster) before the set-up.
        var holder = scene.CreateObject("custom level", parent);
        holder.SetActive(false);
        var level = _next?.Template == entry.Template ? scene.Instantiate(_next!, holder.transform) : scene.Instantiate(entry.Template!, holder.transform);
        _next = null;
        level.SetActive(false);
        level.transform.SetParent(parent, worldPositionStays: false);
        scene.Destroy(holder);
        level.name = Path.GetFileNameWithoutExtension(entry.File);
        level.GetComponent<CustomLevel>()!.title = entry.Title;
        gm.levels.Add(level);
        gm.moneys.Add(entry.Money);
        gm.units.Add(entry.Units);
        return true;
    }

    /// <summary>
    /// Starts making the next copy of the chosen level on a worker, if it is large enough to stall a reload, for a
    /// restart or a return from the menu; the game asks a moment after the reload that placed this one, so the two do
    /// not compete.
    /// </summary>
    public void PrepareNextCopy()
    {
        if (Selected is { } index && _next is null && FramesToCopy(index) > 0) _next = PreparedCopy.Start(Loaded[index].Template!);
    }

    /// <summary>True for a level placed from the player's folder.</summary>
    public static bool IsCustom(GameObject? level) => level != null && level.GetComponent<CustomLevel>() != null;

    private static CustomLevelEntry Refused(string name, string why) => new(name, TitleFrom(name), 0, 0, null, [$"{name}: {why}"]);

    private static string TitleFrom(string fileName) => Shown(Path.GetFileNameWithoutExtension(fileName));

    /// <summary>Titles are shown as written, short, and without markup or control characters.</summary>
    private static string Shown(string text)
    {
        var clean = new string(text.Where(c => !char.IsControl(c) && c != '<' && c != '>').ToArray()).Trim();
        return clean.Length <= 40 ? clean : clean[..39] + "…";
    }
}
