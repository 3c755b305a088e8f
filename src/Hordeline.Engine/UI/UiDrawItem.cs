namespace Hordeline.Engine.UI;

/// <summary>A graphic to draw (or hit-test), its rectangle in screen pixels (y up) and the clip it is seen through.</summary>
public readonly record struct UiDrawItem(Graphic graphic, UiRect screenRect, UiRect? clip);
