using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hordeline.Engine.Audio;

/// <summary>
/// Every clip of the game by name, synthesised at start-up from the recipe files of content/sounds.
/// A name gives a list of one or more clips; <see cref="Clip"/> takes the first, <see cref="List"/> all of them.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, AudioClip[]> _clips = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _clips.Keys;

    public int ClipCount => _clips.Values.Sum(c => c.Length);

    public bool Contains(string name) => _clips.ContainsKey(name);

    public AudioClip Clip(string name) => List(name)[0];

    public AudioClip[] List(string name) =>
        _clips.TryGetValue(name, out var list) ? list : throw new KeyNotFoundException($"the sound bank has no sound named '{name}'");

    public void Add(string name, AudioClip[] clips)
    {
        if (clips.Length == 0) throw new ArgumentException($"sound '{name}' has no clips", nameof(clips));
        if (!_clips.TryAdd(name, clips)) throw new InvalidOperationException($"the sound bank already has a sound named '{name}'");
    }

    /// <summary>The reader settings for recipe files: fields by name, comments and trailing commas allowed, unknown names refused.</summary>
    public static JsonSerializerOptions RecipeJsonOptions { get; } = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads one recipe file; errors name the file and the place in it.</summary>
    public static SoundRecipeFile ReadFile(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<SoundRecipeFile>(stream, RecipeJsonOptions)
                ?? throw new InvalidDataException($"{path}: the file is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Reads and synthesises every *.json file of a folder, in name order. Recipes are made in parallel; each is deterministic.</summary>
    public static SoundBank LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"sound recipe folder '{folder}' does not exist");
        var jobs = new List<(SoundRecipe recipe, int rate, string path)>();
        var origin = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var file = ReadFile(path);
            foreach (var recipe in file.sounds)
            {
                if (recipe is null) throw new InvalidDataException($"{path}: an entry of 'sounds' is empty");
                if (origin.TryGetValue(recipe.name, out var first))
                    throw new InvalidDataException($"{path}: sound '{recipe.name}' is already defined in {first}");
                origin[recipe.name] = path;
                jobs.Add((recipe, file.sampleRate, path));
            }
        }
        var made = new AudioClip[jobs.Count][];
        try
        {
            Parallel.For(0, jobs.Count, i => made[i] = SoundSynthesizer.Synthesize(jobs[i].recipe, jobs[i].rate, jobs[i].path));
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            // Report the first recipe at fault as plainly as a serial load would.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
        }
        var bank = new SoundBank();
        for (var i = 0; i < jobs.Count; i++) bank.Add(jobs[i].recipe.name, made[i]);
        return bank;
    }
}
