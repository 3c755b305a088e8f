namespace Hordeline.Engine.UI;

/// <summary>
/// A visible interface element: an image or a text. Only enabled graphics on active objects are drawn
/// and take presses, so disabling the component turns the element (and its hit area) off.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color color = new(1f, 1f, 1f, 1f);

    /// <summary>Whether presses can land on this element; decorations that should never catch a press turn it off.</summary>
    public bool raycastTarget = true;

    internal Button? TintedBy;
    internal Color FlashColor;
    internal float FlashAmount;

    public RectTransform rectTransform =>
        GetComponent<RectTransform>() ?? throw new InvalidOperationException($"interface element '{name}' has no RectTransform");

    /// <summary>The colour drawn: <see cref="color"/> times a button's state tint, mixed with a running flash.</summary>
    public Color displayColor
    {
        get
        {
            var c = color;
            if (TintedBy is { } b && b.IsAlive())
            {
                var t = b.currentTint;
                c = new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a);
            }
            if (FlashAmount > 0f)
            {
                var k = Scalar.Clamp01(FlashAmount);
                c = new Color(c.r + (FlashColor.r - c.r) * k, c.g + (FlashColor.g - c.g) * k, c.b + (FlashColor.b - c.b) * k, c.a + (FlashColor.a - c.a) * k);
            }
            return c;
        }
    }
}
