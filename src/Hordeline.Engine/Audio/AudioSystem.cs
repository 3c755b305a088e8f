using System.Numerics;

namespace Hordeline.Engine.Audio;

/// <summary>
/// The runtime's sound: the master volume, the listener and the playing voices, sent to a backend.
/// With no backend set everything is silent. Clips play in real time: the time scale does not slow them.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private const float SpeedOfSound = 343f;

    private readonly List<AudioSource> _voices = new();
    private readonly Dictionary<AudioSource, Vector3> _lastPositions = new();
    private float _masterVolume = 1f;
    private float _playerVolume = 1f;
    private readonly Dictionary<string, float> _groupVolumes = new(StringComparer.Ordinal);
    private Vector3 _listenerPosition;
    private Vector3 _listenerVelocity;

    public static AudioSystem Of(Runtime runtime) => runtime.GetSystem<AudioSystem>() ?? runtime.AddSystem(new AudioSystem());

    public IAudioBackend? backend { get; set; }

    public AudioListener? listener { get; internal set; }

    /// <summary>0..1, applied to every sound of this runtime, including those already playing.</summary>
    public float masterVolume
    {
        get => _masterVolume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException("master volume must be a number", nameof(value));
            _masterVolume = Scalar.Clamp01(value);
        }
    }

    /// <summary>A source started a clip (a one-shot or its own voice), whether or not a backend plays it: for logs and tools.</summary>
    public event Action<AudioSource, AudioClip>? SoundStarted;

    /// <summary>
    /// The player's own volume setting, 0..1, on top of <see cref="masterVolume"/>: the game may mute and unmute
    /// (pauses, breaks) without ever undoing what the player chose.
    /// </summary>
    public float playerVolume
    {
        get => _playerVolume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException("player volume must be a number", nameof(value));
            _playerVolume = Scalar.Clamp01(value);
        }
    }

    /// <summary>Scales every source of a mixer group (see <see cref="AudioSource.mixerGroup"/>), 0..1; groups start at 1.</summary>
    public void SetGroupVolume(string group, float volume)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (float.IsNaN(volume)) throw new ArgumentException("group volume must be a number", nameof(volume));
        _groupVolumes[group] = Scalar.Clamp01(volume);
    }

    public float GroupVolume(string group) => _groupVolumes.TryGetValue(group, out var v) ? v : 1f;

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        SoundStarted?.Invoke(source, clip);
        if (backend is null) return;
        backend.PlayOneShot(Describe(source, clip, volumeScale, loop: false, source.pitch));
    }

    internal void StartVoice(AudioSource source)
    {
        StopVoice(source);
        var clip = source.clip!;
        SoundStarted?.Invoke(source, clip);
        if (backend is null) return;
        source.Voice = backend.StartVoice(Describe(source, clip, 1f, source.loop, source.pitch));
        if (source.Voice == 0) source.Voice = -1;
        var pitch = MathF.Max(0.01f, MathF.Abs(source.pitch));
        source.VoiceEnds = source.loop ? double.PositiveInfinity : Runtime.Clock.unscaledTime + clip.length / pitch;
        _voices.Add(source);
        _lastPositions[source] = source.transform.position;
    }

    internal void StopVoice(AudioSource source)
    {
        if (source.Voice == 0) return;
        backend?.StopVoice(source.Voice);
        source.Voice = 0;
        _voices.Remove(source);
        _lastPositions.Remove(source);
    }

    public override void LateFrameTick(float deltaTime)
    {
        if (backend is null) return;
        var dt = Runtime.Clock.unscaledDeltaTime;
        var lt = listener is { } l && l.IsAlive() ? l.transform : null;
        var lp = lt?.position ?? Vector3.Zero;
        _listenerVelocity = dt > 0f ? (lp - _listenerPosition) / dt : Vector3.Zero;
        _listenerPosition = lp;
        backend.SetListener(lp, lt?.rotation ?? Quaternion.Identity);

        var now = Runtime.Clock.unscaledTime;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var s = _voices[i];
            if (!s.IsAlive() || now >= s.VoiceEnds) { StopVoice(s); continue; }
            var pos = s.transform.position;
            var velocity = dt > 0f && _lastPositions.TryGetValue(s, out var last) ? (pos - last) / dt : Vector3.Zero;
            _lastPositions[s] = pos;
            var pitch = s.pitch * Doppler(s, pos, velocity);
            backend.UpdateVoice(s.Voice, Describe(s, s.clip!, 1f, s.loop, pitch));
        }
        backend.EndFrame();
    }

    public override void SceneUnloaded()
    {
        foreach (var s in _voices.ToArray()) StopVoice(s);
        listener = null;
    }

    private float Doppler(AudioSource s, Vector3 position, Vector3 velocity)
    {
        if (s.dopplerLevel <= 0f || !s.spatial) return 1f;
        var toListener = _listenerPosition - position;
        var d = toListener.Length();
        if (d < 1e-4f) return 1f;
        var dir = toListener / d;
        var sourceTowards = Vector3.Dot(velocity, dir) * s.dopplerLevel;
        var listenerTowards = -Vector3.Dot(_listenerVelocity, dir) * s.dopplerLevel;
        return Scalar.Clamp((SpeedOfSound + listenerTowards) / MathF.Max(1f, SpeedOfSound - sourceTowards), 0.5f, 2f);
    }

    private AudioPlayback Describe(AudioSource s, AudioClip clip, float scale, bool loop, float pitch) => new(
        clip,
        s.transform.position,
        s.mute ? 0f : Scalar.Clamp01(s.volume) * MathF.Max(0f, scale) * _masterVolume * _playerVolume * GroupVolume(s.mixerGroup),
        pitch,
        MathF.Max(0.01f, s.minDistance),
        MathF.Max(s.minDistance, s.maxDistance),
        s.spatial,
        loop,
        Runtime.Clock.timeAsDouble,
        s.name);
}
