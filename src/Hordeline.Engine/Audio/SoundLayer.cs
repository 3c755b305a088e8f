namespace Hordeline.Engine.Audio;

/// <summary>
/// One voice of a sound recipe: a source, an optional sweep, a filter and an envelope. Times are seconds from
/// the layer's start, frequencies Hz. Sweeps go from the start value to the end value over the layer's length
/// (exponentially, as the ear hears pitch); an end of 0 means no sweep.
/// </summary>
[ContentData]
public sealed class SoundLayer
{
    public LayerSource source = LayerSource.White;
    public float gain = 1f;

    /// <summary>Seconds after the sound's start at which this layer begins.</summary>
    public float delay;

    /// <summary>The layer's length; 0 runs it to the end of the sound.</summary>
    public float duration;

    public float frequency = 440f;
    public float frequencyEnd;

    /// <summary>Slow wobble of the pitch: rate in Hz, depth as a fraction of the frequency.</summary>
    public float vibratoRate;
    public float vibratoDepth;

    /// <summary>Slow wobble of the loudness: rate in Hz, depth 0..1.</summary>
    public float tremoloRate;
    public float tremoloDepth;

    /// <summary>Clicks per second for <see cref="LayerSource.Crackle"/>.</summary>
    public float density = 30f;

    public FilterKind filter = FilterKind.None;
    public float cutoff = 1000f;
    public float cutoffEnd;

    /// <summary>Filter sharpness (Q); 0.7 is smooth, higher rings.</summary>
    public float resonance = 0.7f;

    public float attack = 0.005f;
    public float hold;
    public float decay = 0.2f;

    /// <summary>Level held after the decay, 0..1; 0 makes a percussive layer.</summary>
    public float sustain;

    /// <summary>Fade at the end of the layer.</summary>
    public float release;

    /// <summary>Shape of the decay: 1 straight, larger falls away faster at first.</summary>
    public float curve = 2f;

    /// <summary>Soft clipping drive; 0 leaves the layer clean.</summary>
    public float drive;
}
