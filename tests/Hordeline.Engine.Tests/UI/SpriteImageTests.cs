/*
 * Checks the pixels that SpriteImage.Rasterize produces for discs and arrows, and that it refuses
 * a bad size. The tests set properties on a sprite, rasterize it and sample single alpha values.
 */
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Tests.UI;

public sealed class SpriteImageTests
{
    /// <summary>
    /// Pixels are four bytes each, row by row, with alpha last: (16, 16) in a 32-wide image is byte
    /// 2115.
    /// </summary>
    private static byte Alpha(byte[] px, int w, int x, int y) => px[(y * w + x) * 4 + 3];

    [Fact]
    public void DiscIsOpaqueInsideAndClearInTheCorners()
    {
        var disc = new SpriteImage { kind = SpriteKind.Disc, width = 32, height = 32 };
        var px = disc.Rasterize();
        Assert.Equal(255, Alpha(px, 32, 16, 16));
        Assert.Equal(0, Alpha(px, 32, 0, 0));
        Assert.Equal(0, Alpha(px, 32, 31, 31));
    }

    [Theory]
    [InlineData(0f, 23, 15, 4, 15)]
    [InlineData(180f, 8, 15, 27, 15)]
    [InlineData(90f, 15, 8, 15, 27)]
    public void ArrowPointsWhereItsDirectionSays(float direction, int tipX, int tipY, int backX, int backY)
    {
        // Rows run top to bottom, so "up" (90 degrees) is a small row number.
        var arrow = new SpriteImage { kind = SpriteKind.Arrow, width = 32, height = 32, direction = direction };
        var px = arrow.Rasterize();
        Assert.True(Alpha(px, 32, tipX, tipY) > 128, "near the tip should be solid");
        // The point beyond the tip is a third of the arrow's length further on: 23 + 19 / 3 = 29
        // for direction 0. Clamping keeps it inside the image.
        Assert.True(Alpha(px, 32, backX, backY) > 128, "the middle of the back edge should be solid");
        // Beyond the tip is clear.
        Assert.Equal(0, Alpha(px, 32, Math.Clamp(tipX + (tipX - backX) / 3, 0, 31), Math.Clamp(tipY + (tipY - backY) / 3, 0, 31)));
    }

    /// <summary>
    /// The refused size here is a width of zero, and the message must name the sprite.
    /// </summary>
    [Fact]
    public void OversizedSpriteIsRefusedByName()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new SpriteImage { name = "card", width = 0 }.Rasterize());
        Assert.Contains("'card'", e.Message);
    }
}
