namespace Hordeline.Engine.Audio;

/// <summary>
/// Every clip of the game by name, synthesised from the recipe files of content/sounds by the content library.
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
}
