/*
 * Validates a sound once, in the constructor, and then offers it through get-only properties.
 */
namespace Hordeline.Engine.Audio;

/// <summary>A mono sound in memory: float samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a clip needs a name", nameof(name));
        // The lower bound also keeps the division in length away from zero: 24000 samples at 48000
        // Hz last 0.5 s, and an empty array lasts 0.
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"clip '{name}': sample rate must be 1000-192000 Hz");
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public string name { get; }

    /// <summary>
    /// The caller's own array, not a copy.
    /// </summary>
    public float[] samples { get; }

    public int sampleRate { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float length => samples.Length / (float)sampleRate;

    public override string ToString() => name;
}
