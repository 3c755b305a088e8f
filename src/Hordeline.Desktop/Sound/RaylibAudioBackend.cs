using Color = Raylib_cs.Color;
using System.Numerics;
using Hordeline.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop.Sound;

/// <summary>
/// Plays the runtime's sounds on the sound card. Each clip is uploaded once with a small pool of aliases (they
/// share its samples), so a clip can overlap itself: a one-shot takes a free alias, or restarts the next in turn when all
/// are busy. Positional sounds fall off as minDistance / distance up to maxDistance and pan by their side of the
/// listener. Without a sound card every call does nothing and the game runs silent (said once on the console).
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly int _aliasesPerClip;
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private int _nextVoice = 1;
    private Vector3 _listenerPosition;
    private Quaternion _listenerRotation = Quaternion.Identity;
    private bool _disposed;

    public RaylibAudioBackend(int aliasesPerClip = 4)
    {
        _aliasesPerClip = Math.Max(1, aliasesPerClip);
        if (!NothingToPlayOn())
        {
            InitAudioDevice();
            IsReady = IsAudioDeviceReady();
        }
        if (!IsReady) Console.WriteLine("Sound: no audio device is available; the game runs silent.");
    }

    /// <summary>
    /// A Linux machine with neither sound devices nor a sound server (a build machine, a container) has nothing to
    /// play on; asking the audio library anyway only fills the console with the sound system's own complaints.
    /// </summary>
    private static bool NothingToPlayOn()
    {
        if (!OperatingSystem.IsLinux() || Directory.Exists("/dev/snd")) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return string.IsNullOrEmpty(run) || !(File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
    }

    public bool IsReady { get; }

    public void PlayOneShot(in AudioPlayback playback)
    {
        if (!IsReady) return;
        var sounds = Upload(playback.clip);
        if (sounds is null) return;
        var s = sounds.Next();
        Apply(s, playback);
        PlaySound(s);
    }

    public int StartVoice(in AudioPlayback playback)
    {
        var id = _nextVoice++;
        if (!IsReady) return id;
        var sounds = Upload(playback.clip);
        if (sounds is null) return id;
        // A voice keeps an alias of its own, so one-shots of the same clip never cut it off.
        var alias = LoadSoundAlias(sounds.Source);
        var voice = new Voice(alias, playback.loop);
        _voices[id] = voice;
        Apply(alias, playback);
        PlaySound(alias);
        return id;
    }

    public void UpdateVoice(int voice, in AudioPlayback playback)
    {
        if (_voices.TryGetValue(voice, out var v)) Apply(v.Sound, playback);
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        StopSound(v.Sound);
        UnloadSoundAlias(v.Sound);
    }

    public void SetListener(Vector3 position, Quaternion rotation)
    {
        _listenerPosition = position;
        _listenerRotation = rotation;
    }

    public void EndFrame()
    {
        // Sounds have no loop flag of their own: a loop that reached its end starts again.
        foreach (var v in _voices.Values)
            if (v.Loop && !IsSoundPlaying(v.Sound)) PlaySound(v.Sound);
    }

    private void Apply(Raylib_cs.Sound s, in AudioPlayback p)
    {
        var volume = p.volume;
        var pan = 0.5f;
        if (p.spatial)
        {
            var offset = p.position - _listenerPosition;
            var distance = offset.Length();
            volume *= distance >= p.maxDistance ? 0f : distance <= p.minDistance ? 1f : p.minDistance / distance;
            if (distance > 0.01f)
            {
                var local = Vector3.Transform(offset, Quaternion.Inverse(_listenerRotation)) / distance;
                // 1 is full left in the mixer; keep a little of every sound in both ears.
                pan = 0.5f - 0.4f * Math.Clamp(local.X, -1f, 1f);
            }
        }
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(s, Math.Clamp(p.pitch, 0.05f, 4f));
        SetSoundPan(s, pan);
    }

    private unsafe ClipSounds? Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var known)) return known;
        Raylib_cs.Sound source;
        fixed (float* data = clip.samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.samples.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 32, Channels = 1, Data = data };
            source = LoadSoundFromWave(wave);
        }
        // Aliasing an empty sound crashes the native side, so a clip that failed to load stays silent.
        if (!IsSoundValid(source))
        {
            _clips[clip] = null!;
            return null;
        }
        var sounds = new ClipSounds(source, _aliasesPerClip);
        _clips[clip] = sounds;
        return sounds;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var id in _voices.Keys.ToArray()) StopVoice(id);
        foreach (var sounds in _clips.Values)
            sounds?.Unload();
        _clips.Clear();
        if (IsReady) CloseAudioDevice();
    }

    private sealed record Voice(Raylib_cs.Sound Sound, bool Loop);

    private sealed class ClipSounds
    {
        private readonly Raylib_cs.Sound[] _pool;
        private int _next;

        public ClipSounds(Raylib_cs.Sound source, int size)
        {
            Source = source;
            _pool = new Raylib_cs.Sound[size];
            _pool[0] = source;
            for (var i = 1; i < size; i++) _pool[i] = LoadSoundAlias(source);
        }

        public Raylib_cs.Sound Source { get; }

        public Raylib_cs.Sound Next()
        {
            for (var i = 0; i < _pool.Length; i++)
            {
                var k = (_next + i) % _pool.Length;
                if (!IsSoundPlaying(_pool[k]))
                {
                    _next = (k + 1) % _pool.Length;
                    return _pool[k];
                }
            }
            var oldest = _pool[_next];
            _next = (_next + 1) % _pool.Length;
            return oldest;
        }

        public void Unload()
        {
            for (var i = 1; i < _pool.Length; i++) UnloadSoundAlias(_pool[i]);
            UnloadSound(Source);
        }
    }
}
