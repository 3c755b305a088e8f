namespace Hordeline.Engine.Audio;

/// <summary>
/// An emitter at its object's position. <see cref="PlayOneShot"/> fires a clip and forgets it (clips overlap
/// freely; each stays where the source was when it started). <see cref="Play"/> starts the source's own
/// <see cref="clip"/>, which follows the object and, with <see cref="loop"/>, repeats until <see cref="Stop"/>.
/// Volume and distances are read every frame, so changes apply to a playing clip.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    public float volume = 1f;

    /// <summary>The mixer group whose volume also scales this source ("" for none), e.g. "ambience".</summary>
    public string mixerGroup = "";
    public float pitch = 1f;

    /// <summary>Full volume within this distance; beyond it the sound falls off with the inverse of the distance.</summary>
    public float minDistance = 1f;

    /// <summary>Silent beyond this distance.</summary>
    public float maxDistance = 500f;

    /// <summary>0 turns the doppler shift off, 1 is natural.</summary>
    public float dopplerLevel = 1f;

    /// <summary>Off: heard at full volume in the middle, wherever it is (interface sounds).</summary>
    public bool spatial = true;

    internal int Voice;
    internal double VoiceEnds;

    public bool isPlaying => Voice != 0;

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !isActiveAndEnabled) return;
        AudioSystem.Of(Runtime!).PlayOneShot(this, oneShot, volumeScale);
    }

    public void Play()
    {
        if (!isActiveAndEnabled) return;
        if (clip is null) throw new InvalidOperationException($"audio source on '{name}' has no clip to play");
        AudioSystem.Of(Runtime!).StartVoice(this);
    }

    public void Stop() => Runtime?.GetSystem<AudioSystem>()?.StopVoice(this);

    protected override void Start()
    {
        if (playOnAwake && clip != null && !isPlaying) Play();
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null && !isPlaying && Started) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnCloned() => Voice = 0;
}
