/*
 * Checks the geometry ImageGeometry computes for partly filled images. A horizontal fill is
 * compared as a rectangle plus the u range that goes with it, while a radial fill comes back as a
 * fan of points whose area FanArea adds up. The tests call static methods directly, so they need
 * no scene.
 */
using System.Numerics;
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Tests.UI;

public sealed class FillTests
{
    private static readonly UiRect Bar = new(10, 20, 200, 16);

    /// <summary>
    /// Origin 0 fills from the left edge and origin 1 from the right: a quarter of the 200-wide bar
    /// is 50 wide, so from the right it starts at 10 + 150 = 160 and shows u 0.75 to 1. Amounts
    /// outside 0 to 1 are clamped.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, 10f, 100f, 0f, 0.5f)]
    [InlineData(0.25f, 1, 160f, 50f, 0.75f, 1f)]
    [InlineData(1.7f, 0, 10f, 200f, 0f, 1f)]
    [InlineData(-0.3f, 0, 10f, 0f, 0f, 0f)]
    public void HorizontalFillShowsItsShareFromItsOrigin(float amount, int origin, float x, float width, float u0, float u1)
    {
        var (rect, a, b) = ImageGeometry.HorizontalFill(Bar, amount, origin);
        Assert.Equal(x, rect.x, 3);
        Assert.Equal(width, rect.width, 3);
        Assert.Equal(Bar.height, rect.height);
        Assert.Equal(u0, a, 4);
        Assert.Equal(u1, b, 4);
    }

    [Theory]
    // The fill follows the angle, so only whole eighths of a square starting mid-edge have exactly their share of the area.
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.375f)]
    [InlineData(0.625f)]
    [InlineData(1f)]
    public void RadialFillOfASquareCoversItsShareOfTheArea(float amount)
    {
        var square = new UiRect(0, 0, 100, 100);
        foreach (var clockwise in new[] { true, false })
            for (var origin = 0; origin < 4; origin++)
                Assert.Equal(amount * 10000f, FanArea(ImageGeometry.RadialFill(square, amount, origin, clockwise)), 0);
    }

    [Fact]
    public void RadialFillStartsAtItsOriginAndTurnsTheRightWay()
    {
        var square = new UiRect(0, 0, 100, 100);
        // A quarter from the top, clockwise, covers the upper-right quarter.
        var fan = ImageGeometry.RadialFill(square, 0.25f, 2, clockwise: true);
        Assert.All(fan, p => Assert.True(p.X >= 50f - 1e-3f && p.Y >= 50f - 1e-3f));
        Assert.Empty(ImageGeometry.RadialFill(square, 0f, 0, true));
    }

    /// <summary>
    /// Sums the triangles that fan[0] forms with neighbouring later points. The absolute value
    /// makes both turning directions count alike, and an empty fan gives 0.
    /// </summary>
    private static float FanArea(List<Vector2> fan)
    {
        var area = 0f;
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            var a = fan[i] - fan[0];
            var b = fan[i + 1] - fan[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }
}
