namespace Hordeline.Engine.Content;

/// <summary>
/// A content folder read and checked as a whole: scenes, templates (built once and kept) and data objects.
/// Every error of every file is collected in <see cref="Report"/>; nothing stops at the first one.
/// </summary>
public sealed partial class ContentLibrary
{
    public const string Extension = ".json";
    public const string ScenesFolder = "scenes";
    public const string TemplatesFolder = "templates";
    public const string LevelsFolder = "levels";
    public const string EffectsFolder = "effects";
    public const string SoundsFolder = "sounds";

    private readonly Dictionary<string, ContentFile> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject?> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> _data = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<GameObject>> _checkedScenes = new(StringComparer.Ordinal);
    private readonly List<string> _templateChain = new();
    private readonly HashSet<string> _dataBeingBuilt = new(StringComparer.Ordinal);
    private readonly SoundRecipes _sounds = new();
    private readonly HashSet<string> _usedTemplates = new(StringComparer.Ordinal);
    private readonly List<ContentError> _folderErrors = new();
    private bool _loading;

    private ContentLibrary(string folder, ContentTypes types)
    {
        Folder = Path.GetFullPath(folder);
        Types = types;
        Report = new ContentReport(Folder, []);
    }

    public string Folder { get; }

    public ContentTypes Types { get; }

    /// <summary>Every error found while loading, sorted by file and line.</summary>
    public ContentReport Report { get; private set; }

    public int FileCount => _files.Count;

    /// <summary>
    /// <see cref="Report"/> and the faults only making the sound bank finds (a recipe that comes out silent); this
    /// makes the bank if nothing has yet. For tools that check content, not for start-up.
    /// </summary>
    public ContentReport CheckEverything()
    {
        _sounds.Make(out var soundErrors, out _);
        var missing = soundErrors.Where(e => !Report.Errors.Contains(e)).ToList();
        if (missing.Count == 0) return Report;
        return new ContentReport(Folder, Report.Errors.Concat(missing).OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToList(), Report.Warnings);
    }

    public IEnumerable<string> SceneNames => NamesOf(ContentFileKind.Scene).Select(n => n[(ScenesFolder.Length + 1)..]);

    /// <summary>Templates of templates/ and levels/, and the effects of effects/ ("effects/dust").</summary>
    public IEnumerable<string> TemplateNames => NamesOf(ContentFileKind.Template).Concat(NamesOf(ContentFileKind.Effect));

    /// <summary>The recipe names of sounds/, as references name them after "sounds/".</summary>
    public IEnumerable<string> SoundNames => _sounds.Names;

    /// <summary>
    /// Every clip of the recipes of sounds/, synthesised once for this library the first time it is asked for
    /// (here or by a sound reference while loading). Throws <see cref="ContentException"/> when a recipe cannot be made.
    /// </summary>
    public Audio.SoundBank Sounds
    {
        get
        {
            var bank = _sounds.Make(out var errors, out var firstTime);
            if (errors.Count == 0) return bank;
            if (_loading)
            {
                if (firstTime)
                    foreach (var e in errors) _files[e.File[..^Extension.Length]].Errors.At(e.Line, e.Message);
                return bank;
            }
            throw new ContentException(new ContentReport(Folder, errors));
        }
    }

    public IEnumerable<string> DataNames => NamesOf(ContentFileKind.Data);

    /// <summary>
    /// Reads every file of <paramref name="folder"/>, builds every template and data object and checks every
    /// scene by building it. Load never throws on bad content; look at <see cref="Report"/>.
    /// </summary>
    public static ContentLibrary Load(string folder, ContentTypes types) => Load(folder, types, firstScene: null);

    /// <summary>
    /// As <see cref="Load(string, ContentTypes)"/>, for a game that starts with <paramref name="firstScene"/>: a folder
    /// without that scene is an error, and so is a level file that no scene or template places.
    /// </summary>
    public static ContentLibrary Load(string folder, ContentTypes types, string? firstScene)
    {
        var library = new ContentLibrary(folder, types);
        library.ReadAll();
        if (firstScene != null) library.CheckGame(firstScene);
        return library;
    }

    /// <summary>Most files a content folder may hold, and the deepest its folders may nest, so a stray link cannot make loading endless.</summary>
    public const int MaxFiles = 20_000;
    public const int MaxDepth = 16;

    /// <summary>Largest content file read; larger ones are an error of their own.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private void CheckGame(string firstScene)
    {
        var extra = new List<ContentError>();
        var scenePath = $"{ScenesFolder}/{firstScene}{Extension}";
        if (!_files.ContainsKey($"{ScenesFolder}/{firstScene}"))
            extra.Add(new ContentError(scenePath, 0, null, $"missing: the game starts with the scene '{firstScene}', so the content folder needs {scenePath}"));
        foreach (var file in _files.Values)
            if (file is { Kind: ContentFileKind.Template, Root: not null } && file.Name.StartsWith(LevelsFolder + "/", StringComparison.Ordinal) && !_usedTemplates.Contains(file.Name))
                extra.Add(new ContentError(file.RelativePath, 1, null,
                    $"this level is placed by no scene: add {{\"template\": \"{file.Name}\"}} to the scene's levels, or it is never played and the levels after it are numbered wrongly"));
        if (extra.Count > 0) Report = new ContentReport(Folder, Report.Errors.Concat(extra).OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToList(), Report.Warnings);
    }

    /// <summary>
    /// Builds one data object from the text of a data file, outside any folder (tests, tools); it can name no
    /// other file. Throws <see cref="ContentException"/> with every error when the text is faulty.
    /// </summary>
    public static T ReadData<T>(string json, ContentTypes types, string fileName = "inline.json") where T : class
    {
        var library = new ContentLibrary(Environment.CurrentDirectory, types);
        var errors = new ContentErrorSink(fileName);
        var root = ContentParser.Parse(System.Text.Encoding.UTF8.GetBytes(json), errors);
        object? built = null;
        if (root != null) new ValueConverter(library, scope: null).TryConvert(root, typeof(T), "the data", errors, out built);
        if (errors.Count > 0) throw new ContentException(new ContentReport(library.Folder, errors.Errors.OrderBy(e => e.Line).ToList()));
        return built as T ?? throw new InvalidCastException($"the data is a {built?.GetType().Name ?? "null"}, not a {typeof(T).Name}");
    }

    /// <summary>True for names of template files: "templates/...", "levels/..." and "effects/...".</summary>
    public static bool IsTemplateName(string name) =>
        name.StartsWith(TemplatesFolder + "/", StringComparison.Ordinal) || name.StartsWith(LevelsFolder + "/", StringComparison.Ordinal)
        || name.StartsWith(EffectsFolder + "/", StringComparison.Ordinal);

    /// <summary>True for "sounds/name" and "sounds/name#k".</summary>
    public static bool IsSoundName(string name) => name.StartsWith(SoundsFolder + "/", StringComparison.Ordinal);

    /// <summary>The template object of "templates/props/crate" or "effects/dust": detached, shared, never run; copy it with Scene.Instantiate.</summary>
    public GameObject GetTemplate(string name)
    {
        if (!_files.TryGetValue(name, out var file) || !IsTemplateKind(file.Kind))
            throw new ArgumentException($"no template '{name}' in '{Folder}'", nameof(name));
        return _templates.GetValueOrDefault(name) ?? throw new ContentException(FileReport(file));
    }

    /// <summary>The data object of a data file ("animation/zombie"), built once and shared.</summary>
    public T GetData<T>(string name) where T : class
    {
        if (!_files.TryGetValue(name, out var file) || file.Kind != ContentFileKind.Data)
            throw new ArgumentException($"no data file '{name}' in '{Folder}'", nameof(name));
        return _data.GetValueOrDefault(name) switch
        {
            T t => t,
            null => throw new ContentException(FileReport(file)),
            var other => throw new InvalidCastException($"'{name}' holds a {other.GetType().Name}, not a {typeof(T).Name}"),
        };
    }

    /// <summary>Builds the named scene ("main") as detached root objects, ready for <see cref="Scene.Adopt(IEnumerable{GameObject})"/>.</summary>
    public IReadOnlyList<GameObject> BuildScene(string name)
    {
        var fileName = ScenesFolder + "/" + name;
        if (!_files.TryGetValue(fileName, out var file) || file.Kind != ContentFileKind.Scene)
            throw new ArgumentException($"no scene '{name}' in '{Folder}'", nameof(name));
        var report = FileReport(file);
        if (report.HasErrors || file.Root is null) throw new ContentException(report);
        // The check at load built it already; hand that build out once instead of building twice at start-up.
        // Runtimes on several threads may share one library (tests do): the build is handed to one of them only.
        lock (_checkedScenes)
            if (_checkedScenes.Remove(fileName, out var roots)) return roots;
        var errors = new ContentErrorSink(file.RelativePath);
        // Loading checked this scene (its report has no errors); a reload builds the same file, so the checks that look
        // into every level (and so would copy in every level the scene holds) are not run again.
        var built = new TreeBuilder(this, errors, isScene: true).BuildScene(file.Root, check: false);
        if (errors.Count > 0) throw new ContentException(new ContentReport(Folder, errors.Errors));
        return built;
    }

    /// <summary>Registers every scene with the runtime; loading one builds it from this library and adopts it.</summary>
    public void RegisterScenes(Runtime runtime)
    {
        foreach (var name in SceneNames)
            runtime.RegisterScene(name, scene => scene.Adopt(BuildScene(name)));
    }

    internal Audio.AudioClip[]? ResolveSound(string reference, bool all, int line, ContentErrorSink requester) =>
        _sounds.Resolve(reference, all, line, requester, () => Sounds);

    internal GameObject? ResolveTemplate(string name, int line, ContentErrorSink requester)
    {
        lock (_usedTemplates) _usedTemplates.Add(name);
        if (!_files.TryGetValue(name, out var file) || !IsTemplateKind(file.Kind))
        {
            requester.At(line, $"no template '{name}': expected the file {name}{Extension} in the content folder{NearestName.Hint(name, TemplateNames)}");
            return null;
        }
        if (_templates.TryGetValue(name, out var cached))
        {
            if (cached is null) requester.At(line, $"template '{name}' cannot be used: {file.RelativePath} has errors");
            return cached;
        }
        if (_templateChain.Contains(name))
        {
            requester.At(line, $"template '{name}' contains itself ({string.Join(" -> ", _templateChain)} -> {name})");
            return null;
        }
        var built = BuildTemplate(file);
        if (built is null) requester.At(line, $"template '{name}' cannot be used: {file.RelativePath} has errors");
        return built;
    }

    internal object? ResolveData(string name, Type expected, int line, ContentErrorSink requester)
    {
        if (!_files.TryGetValue(name, out var file) || file.Kind != ContentFileKind.Data)
        {
            requester.At(line, $"no data file '{name}': expected the file {name}{Extension} in the content folder{NearestName.Hint(name, DataNames)}");
            return null;
        }
        if (_dataBeingBuilt.Contains(name))
        {
            requester.At(line, $"data file '{name}' refers to itself");
            return null;
        }
        var data = _data.TryGetValue(name, out var cached) ? cached : BuildData(file);
        if (data is null)
        {
            requester.At(line, $"data file '{name}' cannot be used: {file.RelativePath} has errors");
            return null;
        }
        if (expected.IsInstanceOfType(data)) return data;
        requester.At(line, $"'{name}' holds a {data.GetType().Name}, and a {expected.Name} is expected here");
        return null;
    }

    private void ReadAll()
    {
        if (!Directory.Exists(Folder))
        {
            Report = new ContentReport(Folder, [new ContentError(Folder, 0, null, "the content folder does not exist")]);
            return;
        }
        var paths = ListFiles().Order(StringComparer.Ordinal).ToArray();
        // Files parse independently; the building after this reads across files and stays on this thread.
        var parsed = new ContentFile[paths.Length];
        Parallel.For(0, paths.Length, i =>
        {
            var sink = new ContentErrorSink(paths[i]);
            ContentNode? root = null;
            try
            {
                root = ContentParser.Parse(Storage.FileCheck.ReadAllBytes(Path.Combine(Folder, paths[i]), MaxFileBytes), sink);
            }
            catch (IOException e)
            {
                sink.At(0, CannotRead(e.Message, Path.Combine(Folder, paths[i])));
            }
            parsed[i] = new ContentFile(paths[i], KindOf(paths[i]), root, sink);
        });
        foreach (var file in parsed) _files[file.Name] = file;
        _loading = true;
        // Recipes first: any template may name a sound.
        foreach (var file in parsed)
            if (file.Kind == ContentFileKind.Sounds) _sounds.Read(file, new ValueConverter(this, scope: null));
        foreach (var file in _files.Values.ToList())
        {
            switch (file.Kind)
            {
                case ContentFileKind.Template or ContentFileKind.Effect when !_templates.ContainsKey(file.Name):
                    BuildTemplate(file);
                    break;
                case ContentFileKind.Data when !_data.ContainsKey(file.Name):
                    BuildData(file);
                    break;
            }
        }
        foreach (var file in _files.Values)
            if (file is { Kind: ContentFileKind.Scene, Root: not null })
                _checkedScenes[file.Name] = new TreeBuilder(this, file.Errors, isScene: true).BuildScene(file.Root);
        _loading = false;
        var errors = parsed.SelectMany(f => f.Errors.Errors.OrderBy(e => e.Line)).Concat(_folderErrors).OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ToList();
        var warnings = parsed.SelectMany(f => f.Errors.Warnings.OrderBy(e => e.Line)).Concat(CheckFonts()).ToList();
        Report = new ContentReport(Folder, errors, warnings);
    }

    public const string FontsFolder = "fonts";

    /// <summary>Fonts the window cannot use: it draws with its built-in font instead, so these are warnings.</summary>
    private IEnumerable<ContentError> CheckFonts()
    {
        var folder = Path.Combine(Folder, FontsFolder);
        if (!Directory.Exists(folder)) yield break;
        foreach (var path in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            if (!(path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))) continue;
            string? fault;
            try
            {
                fault = FontFileCheck.Fault(Storage.FileCheck.ReadAllBytes(path, FontFileCheck.MaxBytes));
            }
            catch (IOException e)
            {
                fault = CannotRead(e.Message, path);
            }
            if (fault != null)
                yield return new ContentError($"{FontsFolder}/{Path.GetFileName(path)}", 0, null, $"not a usable font: {fault}; the window draws its text with the built-in font");
        }
    }

    // "…/x.json is a named pipe, not a regular file" reads best without the folder the error already names.
    private static string CannotRead(string message, string fullPath) =>
        "cannot be read: " + (message.StartsWith(fullPath + " is ", StringComparison.Ordinal) ? "it is " + message[(fullPath.Length + 4)..] : message);

    /// <summary>
    /// The .json files under the folder, with forward slashes. Folder links are followed once: a link back into a
    /// folder already walked (a loop) is an error of its own, as is a folder that cannot be listed.
    /// </summary>
    private List<string> ListFiles()
    {
        var files = new List<string>();
        var walked = new HashSet<string>(StringComparer.Ordinal);
        Walk(new DirectoryInfo(Folder), "", 0);
        return files;

        void Walk(DirectoryInfo dir, string relative, int depth)
        {
            var real = dir.LinkTarget != null ? dir.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? dir.FullName : dir.FullName;
            if (!walked.Add(Path.TrimEndingDirectorySeparator(real)))
            {
                _folderErrors.Add(new ContentError(relative, 0, null, $"a folder link back to {Path.GetRelativePath(Folder, real).Replace('\\', '/')}, which is read already (a loop); it is skipped"));
                return;
            }
            if (depth > MaxDepth)
            {
                _folderErrors.Add(new ContentError(relative, 0, null, $"folders nest more than {MaxDepth} deep here; the rest is skipped"));
                return;
            }
            FileSystemInfo[] entries;
            try
            {
                entries = dir.GetFileSystemInfos();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _folderErrors.Add(new ContentError(relative.Length == 0 ? "." : relative, 0, null, $"the folder cannot be read: {e.Message}"));
                return;
            }
            foreach (var entry in entries.OrderBy(e => e.Name, StringComparer.Ordinal))
            {
                if (entry is DirectoryInfo sub) Walk(sub, relative + sub.Name + "/", depth + 1);
                else if (entry.Name.EndsWith(Extension, StringComparison.Ordinal))
                {
                    if (files.Count == MaxFiles)
                    {
                        _folderErrors.Add(new ContentError(relative + entry.Name, 0, null, $"more than {MaxFiles} content files; the rest are skipped"));
                        return;
                    }
                    files.Add(relative + entry.Name);
                }
            }
        }
    }

    private GameObject? BuildTemplate(ContentFile file)
    {
        GameObject? built = null;
        if (file.Root != null)
        {
            _templateChain.Add(file.Name);
            try
            {
                built = file.Kind == ContentFileKind.Effect
                    ? EffectBuilder.Build(file.Root, file.Name, new ValueConverter(this, scope: null), file.Errors)
                    : new TreeBuilder(this, file.Errors, isScene: false).BuildTemplate(file.Root);
            }
            finally
            {
                _templateChain.RemoveAt(_templateChain.Count - 1);
            }
        }
        _templates[file.Name] = built;
        return built;
    }

    private object? BuildData(ContentFile file)
    {
        object? built = null;
        if (file.Root is { Kind: ContentNodeKind.Object } root)
        {
            _dataBeingBuilt.Add(file.Name);
            new ValueConverter(this, scope: null).TryConvert(root, typeof(object), "the data file", file.Errors, out built);
            if (built is Animation.AnimatorController controller && !BindController(file, root, controller)) built = null;
            _dataBeingBuilt.Remove(file.Name);
        }
        else if (file.Root != null)
        {
            file.Errors.At(file.Root.Line, $"a data file holds one object {{ \"{ValueConverter.TypeKey}\": \"TypeName\", fields... }}, got {file.Root.Describe()}");
        }
        _data[file.Name] = built;
        return built;
    }

    /// <summary>
    /// Binds a controller to its clip sets, named as files of its own folder ("zombie-clips" beside
    /// "animation/zombie"), so a controller that cannot run is an error of its file, not of the first animator.
    /// </summary>
    private bool BindController(ContentFile file, ContentNode root, Animation.AnimatorController controller)
    {
        var line = root["clipSets"]?.Line ?? root.Line;
        var folder = file.Name.Contains('/') ? file.Name[..file.Name.LastIndexOf('/')] + "/" : "";
        var before = file.Errors.Count;
        var sets = new List<Animation.AnimationClipSet>();
        foreach (var setName in controller.clipSets)
            if (ResolveData(folder + setName, typeof(Animation.AnimationClipSet), line, file.Errors) is Animation.AnimationClipSet set)
                sets.Add(set);
        if (file.Errors.Count > before) return false;
        try
        {
            controller.Bind(sets);
            return true;
        }
        catch (Animation.AnimationDataException e)
        {
            foreach (var problem in e.Problems) file.Errors.At(root.Line, $"controller '{controller.name}': {problem}");
            return false;
        }
    }

    private static bool IsTemplateKind(ContentFileKind kind) => kind is ContentFileKind.Template or ContentFileKind.Effect;

    private static ContentFileKind KindOf(string relativePath)
    {
        var slash = relativePath.IndexOf('/');
        var top = slash < 0 ? "" : relativePath[..slash];
        return top switch
        {
            ScenesFolder => ContentFileKind.Scene,
            TemplatesFolder or LevelsFolder => ContentFileKind.Template,
            EffectsFolder => ContentFileKind.Effect,
            SoundsFolder => ContentFileKind.Sounds,
            _ => ContentFileKind.Data,
        };
    }

    private ContentReport FileReport(ContentFile file) => new(Folder, file.Errors.Errors.OrderBy(e => e.Line).ToList());

    private IEnumerable<string> NamesOf(ContentFileKind kind) => _files.Values.Where(f => f.Kind == kind).Select(f => f.Name);
}
