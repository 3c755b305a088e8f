namespace Hordeline.Desktop.Rendering;

/// <summary>Costly looks, off by default: a software renderer pays about double for each.</summary>
internal sealed record RenderSettings
{
    public bool Msaa { get; init; }

    public bool ShadowMap { get; init; }

    public int ShadowMapSize { get; init; } = 1024;

    /// <summary>
    /// Shapes that would cover fewer pixels across than this are not drawn: far characters lose their small parts
    /// first. 0 draws every shape.
    /// </summary>
    public float MinShapePixels { get; init; } = DefaultMinShapePixels;

    public const float DefaultMinShapePixels = 3f;

    /// <summary>A character that would look shorter than this many pixels keeps only its larger parts besides its bones (0: never).</summary>
    public float FarCharacterPixels { get; init; } = DefaultFarCharacterPixels;

    public const float DefaultFarCharacterPixels = 40f;

    /// <summary>
    /// A far character's faces that would cover fewer square pixels than this are left out: a limb's end seen
    /// edge-on, a box's top from low down. Each costs the software renderer's one feeding thread as much as a large one.
    /// </summary>
    public float FarFacePixels { get; init; } = DefaultFarFacePixels;

    public const float DefaultFarFacePixels = 4f;
}
