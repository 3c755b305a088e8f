namespace Hordeline.Engine.Audio;

/// <summary>
/// How to make one clip or a list of clips: layers mixed together and scaled so the loudest sample reaches
/// <see cref="peak"/>. Variants of a list differ by a seeded random spread of pitch, filter and length.
/// </summary>
[ContentData]
public sealed class SoundRecipe
{
    /// <summary>The name the game plays it by (a sound bank field such as "shotgunShots").</summary>
    public string name = "";

    /// <summary>1 gives a single clip; more give a list to pick from at random.</summary>
    public int variants = 1;

    public int seed = 1;
    public float duration = 0.5f;
    public float peak = 0.8f;

    /// <summary>A loop's end is crossfaded into its start so it repeats without a click.</summary>
    public bool loop;
    public float loopFade = 0.3f;

    /// <summary>Variant spread as fractions: each variant scales pitch, cutoff and length by a random factor in [1-x, 1+x].</summary>
    public float pitchSpread;
    public float cutoffSpread;
    public float lengthSpread;

    public List<SoundLayer> layers = new();
}
