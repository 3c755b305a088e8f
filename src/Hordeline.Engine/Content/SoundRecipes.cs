using Hordeline.Engine.Audio;

namespace Hordeline.Engine.Content;

/// <summary>
/// The recipes of every file of sounds/, checked when read and made into one <see cref="SoundBank"/> the first
/// time a clip is asked for: synthesis costs a noticeable part of a second, and a tool that only checks content
/// rarely needs it.
/// </summary>
internal sealed class SoundRecipes
{
    private readonly record struct Entry(SoundRecipe Recipe, int SampleRate, ContentFile File, int Line);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private SoundBank? _bank;
    private IReadOnlyList<ContentError> _synthesisErrors = [];

    public IEnumerable<string> Names => _entries.Keys;

    public void Read(ContentFile file, ValueConverter values)
    {
        if (file.Root is null) return;
        if (file.Root.Kind != ContentNodeKind.Object)
        {
            file.Errors.At(file.Root.Line, $"a sound file holds one object {{ \"sampleRate\": 22050, \"sounds\": [...] }}, got {file.Root.Describe()}");
            return;
        }
        if (!values.TryConvert(file.Root, typeof(SoundRecipeFile), "the sound file", file.Errors, out var built) || built is not SoundRecipeFile read)
            return;
        var items = file.Root["sounds"]?.Items ?? [];
        for (var i = 0; i < read.sounds.Count && i < items.Length; i++)
        {
            var recipe = read.sounds[i];
            var line = items[i]["name"]?.Line ?? items[i].Line;
            if (recipe is null)
            {
                file.Errors.At(items[i].Line, "an entry of \"sounds\" is empty");
                continue;
            }
            if (SoundSynthesizer.FindProblem(recipe, read.sampleRate) is { } problem)
            {
                file.Errors.At(line, problem);
                continue;
            }
            if (_entries.TryGetValue(recipe.name, out var first))
            {
                file.Errors.At(line, $"sound '{recipe.name}' is already defined at {first.File.RelativePath}:{first.Line}");
                continue;
            }
            _entries[recipe.name] = new Entry(recipe, read.sampleRate, file, line);
        }
    }

    /// <summary>
    /// The clips a reference names: "sounds/name" (all variants when <paramref name="all"/>, else the first) or
    /// "sounds/name#k" (variant k from 0). Null after reporting why not.
    /// </summary>
    public AudioClip[]? Resolve(string reference, bool all, int line, ContentErrorSink errors, Func<SoundBank> bank)
    {
        var text = reference[(ContentLibrary.SoundsFolder.Length + 1)..];
        var hash = text.IndexOf('#');
        var name = hash < 0 ? text : text[..hash];
        if (!_entries.TryGetValue(name, out var entry))
        {
            errors.At(line, $"no sound '{name}' in the recipes of {ContentLibrary.SoundsFolder}/{NearestName.Hint(name, _entries.Keys)}");
            return null;
        }
        var variant = -1;
        if (hash >= 0 && (!int.TryParse(text.AsSpan(hash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out variant)
                          || variant >= entry.Recipe.variants))
        {
            var range = entry.Recipe.variants == 1 ? "0 (it has one variant)" : $"0-{entry.Recipe.variants - 1}";
            errors.At(line, $"'{reference}': sound '{name}' has no variant '{text[(hash + 1)..]}'; write #{range}");
            return null;
        }
        var made = bank();
        if (!made.Contains(name))
        {
            errors.At(line, $"sound '{name}' cannot be used: {entry.File.RelativePath} has errors");
            return null;
        }
        var clips = made.List(name);
        if (variant >= 0) return [clips[variant]];
        return all ? clips : [clips[0]];
    }

    /// <summary>
    /// Synthesises every recipe once. A recipe that fails is left out of the bank; its errors are given with
    /// every call, and <paramref name="firstTime"/> says whether this call made the bank.
    /// </summary>
    public SoundBank Make(out IReadOnlyList<ContentError> errors, out bool firstTime)
    {
        lock (_gate)
        {
            firstTime = _bank is null;
            if (_bank is null)
            {
                var entries = _entries.Values.ToArray();
                var made = new AudioClip[]?[entries.Length];
                var failures = new string?[entries.Length];
                Parallel.For(0, entries.Length, i =>
                {
                    try
                    {
                        made[i] = SoundSynthesizer.Synthesize(entries[i].Recipe, entries[i].SampleRate, entries[i].File.RelativePath);
                    }
                    catch (InvalidDataException e)
                    {
                        failures[i] = e.Message[(entries[i].File.RelativePath.Length + 2)..];
                    }
                });
                var bank = new SoundBank();
                var found = new List<ContentError>();
                for (var i = 0; i < entries.Length; i++)
                {
                    if (made[i] is { } clips) bank.Add(entries[i].Recipe.name, clips);
                    else found.Add(new ContentError(entries[i].File.RelativePath, entries[i].Line, null, failures[i]!));
                }
                _synthesisErrors = found;
                _bank = bank;
            }
            errors = _synthesisErrors;
            return _bank;
        }
    }
}
