namespace Hordeline.Engine.UI;

/// <summary>How a screen canvas scales its reference resolution to the window.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends scaling with the width and with the height by <see cref="Canvas.matchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,

    /// <summary>The smaller of the two ratios: the whole reference rectangle always fits, with room to spare on one axis.</summary>
    Expand,

    /// <summary>The larger of the two ratios: the reference rectangle always fills the window, cut on one axis.</summary>
    Shrink,
}
