namespace Hordeline.Engine.UI;

/// <summary>A coloured rectangle, plain or rounded, optionally showing a generated sprite and filled partially.</summary>
public sealed class Image : Graphic
{
    public SpriteImage? sprite;
    public ImageShape shape = ImageShape.Plain;

    /// <summary>Corner radius in canvas units for <see cref="ImageShape.Rounded"/>; capped at half the shorter side.</summary>
    public float cornerRadius = 12f;

    public FillMethod fillMethod = FillMethod.None;

    /// <summary>Share shown, 0..1; values outside are clamped when drawn.</summary>
    public float fillAmount = 1f;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Radial: 0 bottom, 1 left, 2 top, 3 right.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;
}
