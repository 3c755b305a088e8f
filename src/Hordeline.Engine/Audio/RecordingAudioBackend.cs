using System.Numerics;

namespace Hordeline.Engine.Audio;

/// <summary>
/// Plays nothing and remembers everything: tests assert on <see cref="Played"/>, headless runs stay silent.
/// Keeps the last <see cref="capacity"/> sounds so a long simulation does not grow without end.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    // Each playing voice: the record of its start and where, how loud and how high it plays now. Kept as values so the
    // many voices that move every frame (footsteps, flames) make no garbage.
    private readonly Dictionary<int, (PlayedSound start, Vector3 position, float volume, float pitch)> _voices = new();
    private int _nextVoice = 1;

    public RecordingAudioBackend(int capacity = 100_000)
    {
        if (capacity <= 0) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "capacity must be positive");
        this.capacity = capacity;
    }

    public int capacity { get; }

    /// <summary>One-shots and voice starts in the order they were asked for.</summary>
    public List<PlayedSound> Played { get; } = new();

    public Vector3 listenerPosition { get; private set; }

    public Quaternion listenerRotation { get; private set; } = Quaternion.Identity;

    public IEnumerable<PlayedSound> PlayingVoices =>
        _voices.Values.Select(v => v.start with { position = v.position, volume = v.volume, pitch = v.pitch });

    public void PlayOneShot(in AudioPlayback playback) => Add(Record(playback));

    public int StartVoice(in AudioPlayback playback)
    {
        var played = Record(playback);
        Add(played);
        var id = _nextVoice++;
        _voices[id] = (played, played.position, played.volume, played.pitch);
        return id;
    }

    public void UpdateVoice(int voice, in AudioPlayback playback)
    {
        if (_voices.TryGetValue(voice, out var v))
            _voices[voice] = (v.start, playback.position, playback.volume, playback.pitch);
    }

    public void StopVoice(int voice)
    {
        if (_voices.Remove(voice, out var v)) v.start.stopped = true;
    }

    public void SetListener(Vector3 position, Quaternion rotation)
    {
        listenerPosition = position;
        listenerRotation = rotation;
    }

    public void EndFrame() { }

    public void Clear() => Played.Clear();

    private static PlayedSound Record(in AudioPlayback p) => new PlayedSound(p.clip.name, p.position, p.volume, p.pitch, p.time, p.loop, p.sourceName);

    private void Add(PlayedSound s)
    {
        if (Played.Count >= capacity) Played.RemoveRange(0, Played.Count - capacity + 1);
        Played.Add(s);
    }
}
