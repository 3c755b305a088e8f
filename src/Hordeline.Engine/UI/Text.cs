namespace Hordeline.Engine.UI;

/// <summary>
/// A label. Lines break at '\n' only; the painter measures and aligns the lines inside the rectangle with the
/// real font, so the engine keeps no glyph metrics. With <see cref="richText"/> on, &lt;color=#RRGGBB&gt;…&lt;/color&gt;
/// spans recolour parts of the text (see <see cref="RichText"/>).
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Glyph height in canvas units.</summary>
    public float fontSize = 24f;

    public bool bold;
    public TextAlignment alignment = TextAlignment.UpperLeft;
    public bool richText = true;

    /// <summary>Extra space between lines, in multiples of the font size (1 = single spacing).</summary>
    public float lineSpacing = 1f;

    /// <summary>The text split into lines of coloured runs, as the painter draws them.</summary>
    public IReadOnlyList<IReadOnlyList<TextRun>> Lines() => richText
        ? RichText.Parse(text, displayColor)
        : RichText.Plain(text, displayColor);
}
