namespace Hordeline.Engine.UI;

public enum SpriteKind
{
    /// <summary>colorA to colorB along <see cref="SpriteImage.direction"/> degrees (0 = left to right, 90 = bottom to top).</summary>
    LinearGradient,

    /// <summary>colorA at the centre to colorB at the edge.</summary>
    RadialGradient,

    /// <summary>A smooth-edged disc of colorA on transparent.</summary>
    Disc,

    /// <summary>A ring of colorA, <see cref="SpriteImage.thickness"/> of the radius wide.</summary>
    Ring,

    /// <summary>A triangle of colorA pointing right (turn it with <see cref="SpriteImage.direction"/>): pager arrows.</summary>
    Arrow,

    /// <summary>Squares of colorA and colorB, <see cref="SpriteImage.cells"/> per side.</summary>
    Checker,
}
