/*
 * Checks colours written as hex text: six or eight digits after "#" are accepted, with alpha 1
 * when left out, and TryParse returns false for null or malformed text.
 */
namespace Hordeline.Engine.Tests.Core;

public sealed class ColorTests
{
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#ff800040", 1f, 128 / 255f, 0f, 64 / 255f)]
    [InlineData("#00000000", 0f, 0f, 0f, 0f)]
    public void HexTextParses(string text, float r, float g, float b, float a)
    {
        Assert.True(Color.TryParse(text, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
        // Writing the colour out and parsing it again must give an equal colour.
        Assert.Equal(c, Color.Parse(c.ToHex()));
    }

    [Theory]
    [InlineData("FF8000")]
    [InlineData("#FF80")]
    [InlineData("#GG8000")]
    [InlineData("#FF8000FF00")]
    [InlineData(null)]
    public void MalformedHexIsRefused(string? text) => Assert.False(Color.TryParse(text, out _));
}
