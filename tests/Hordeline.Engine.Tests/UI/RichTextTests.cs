/*
 * Checks how RichText turns colour tags into coloured runs and how it treats text that only looks
 * like a tag. Describe flattens the parsed lines and runs into one string, with Hex writing each
 * colour, so a whole parse result can be compared in one assertion.
 */
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Tests.UI;

public sealed class RichTextTests
{
    private static readonly Color White = new(1, 1, 1);

    /// <summary>
    /// Writes each run as [text|RRGGBBAA] and puts " / " between lines. The base colour is white
    /// unless the caller gives one.
    /// </summary>
    private static string Describe(string text, Color? baseColor = null) =>
        string.Join(" / ", RichText.Parse(text, baseColor ?? White).Select(line =>
            string.Join("", line.Select(r => $"[{r.text}|{Hex(r.color)}]"))));

    private static string Hex(Color c) =>
        $"{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}{(int)MathF.Round(c.a * 255):X2}";

    /// <summary>
    /// Spans nest, so a closing tag returns to the enclosing colour, and an unclosed span runs to
    /// the end of the text. A span also carries over a line break. A stray closing tag, a colour
    /// name or a four-digit value is kept as literal text in the surrounding run.
    /// </summary>
    [Theory]
    [InlineData("Money: 120", "[Money: 120|FFFFFFFF]")]
    [InlineData("Get <color=#FF0000>3</color> kills", "[Get |FFFFFFFF][3|FF0000FF][ kills|FFFFFFFF]")]
    [InlineData("<color=#00FF00>a<color=#0000FF>b</color>c</color>d", "[a|00FF00FF][b|0000FFFF][c|00FF00FF][d|FFFFFFFF]")]
    [InlineData("<color=#00FF0080>half</color>", "[half|00FF0080]")]
    [InlineData("<color=#ff8800>lower case hex", "[lower case hex|FF8800FF]")]
    [InlineData("one\n<color=#FF0000>two\nthree</color>", "[one|FFFFFFFF] / [two|FF0000FF] / [three|FF0000FF]")]
    [InlineData("a </color> b", "[a </color> b|FFFFFFFF]")]
    [InlineData("<color=red>x</color>", "[<color=red>x</color>|FFFFFFFF]")]
    [InlineData("<color=#FF00>x", "[<color=#FF00>x|FFFFFFFF]")]
    [InlineData("2 < 3 and <b>", "[2 < 3 and <b>|FFFFFFFF]")]
    public void SpansColourTheirTextAndMalformedTagsStayVisible(string text, string expected) =>
        Assert.Equal(expected, Describe(text));

    /// <summary>
    /// The span is opaque red, so its alpha comes from the label: 0.65 * 255 = 165.75, which rounds
    /// to 166, or A6.
    /// </summary>
    [Fact]
    public void SpansKeepTheLabelsTransparency()
    {
        // The start label is greyed by alpha 0.65; a coloured span inside it fades with it.
        Assert.Equal("[x|FF0000A6]", Describe("<color=#FF0000>x</color>", new Color(1, 1, 1, 0.65f)));
    }

    [Fact]
    public void StripTagsLeavesThePlainText() =>
        Assert.Equal("Get 3 kills\nnow", RichText.StripTags("Get <color=#FF0000>3</color> kills\nnow"));
}
