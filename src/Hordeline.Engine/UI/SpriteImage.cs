namespace Hordeline.Engine.UI;

/// <summary>
/// A picture generated from a few parameters instead of loaded from a file. The engine rasterises it
/// (so tests and tools see the same pixels); the window uploads the pixels once as a texture.
/// </summary>
[ContentData]
public sealed class SpriteImage
{
    public string name = "sprite";
    public SpriteKind kind = SpriteKind.LinearGradient;
    public int width = 64;
    public int height = 64;
    public Color colorA = new(1f, 1f, 1f, 1f);
    public Color colorB = new(0f, 0f, 0f, 1f);

    /// <summary>Degrees, counter-clockwise from pointing right.</summary>
    public float direction;

    /// <summary>Ring width as a fraction of the radius.</summary>
    public float thickness = 0.25f;

    public int cells = 4;

    /// <summary>Row-major RGBA bytes, top row first (the order textures are uploaded in).</summary>
    public byte[] Rasterize()
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
            throw new InvalidOperationException($"sprite '{name}' is {width}x{height}; each side must be 1-4096 pixels");
        var pixels = new byte[width * height * 4];
        var rad = direction * Scalar.Deg2Rad;
        var dx = MathF.Cos(rad);
        var dy = MathF.Sin(rad);
        for (var row = 0; row < height; row++)
        {
            // v runs bottom to top so "up" in the parameters is up on screen.
            var v = (height - 1 - row + 0.5f) / height;
            for (var col = 0; col < width; col++)
            {
                var u = (col + 0.5f) / width;
                var c = Sample(u, v, dx, dy);
                var i = (row * width + col) * 4;
                pixels[i] = ToByte(c.r);
                pixels[i + 1] = ToByte(c.g);
                pixels[i + 2] = ToByte(c.b);
                pixels[i + 3] = ToByte(c.a);
            }
        }
        return pixels;
    }

    private Color Sample(float u, float v, float dx, float dy)
    {
        var cx = u * 2f - 1f;
        var cy = v * 2f - 1f;
        var r = MathF.Sqrt(cx * cx + cy * cy);
        // About one pixel of soft edge for the shapes.
        var edge = 2f / MathF.Min(width, height);
        switch (kind)
        {
            case SpriteKind.LinearGradient:
                return Mix(colorA, colorB, Scalar.Clamp01(0.5f + 0.5f * (cx * dx + cy * dy)));
            case SpriteKind.RadialGradient:
                return Mix(colorA, colorB, Scalar.Clamp01(r));
            case SpriteKind.Disc:
                return Fade(colorA, Scalar.Clamp01((1f - r) / edge));
            case SpriteKind.Ring:
                var inner = 1f - Scalar.Clamp01(thickness);
                return Fade(colorA, Scalar.Clamp01((1f - r) / edge) * Scalar.Clamp01((r - inner) / edge));
            case SpriteKind.Arrow:
                // Turn the point into the arrow's frame, where it points along +x.
                var ax = cx * dx + cy * dy;
                var ay = -cx * dy + cy * dx;
                var inside = MathF.Min(ax + 0.8f, MathF.Min(0.8f - ax - 2f * ay, 0.8f - ax + 2f * ay) * 0.45f);
                return Fade(colorA, Scalar.Clamp01(inside / edge));
            case SpriteKind.Checker:
                var n = Math.Max(1, cells);
                var even = ((int)(u * n) + (int)(v * n)) % 2 == 0;
                return even ? colorA : colorB;
            default:
                throw new InvalidOperationException($"sprite '{name}' has unknown kind {kind}");
        }
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    private static Color Fade(Color c, float k) => c with { a = c.a * k };

    private static byte ToByte(float v) => (byte)MathF.Round(Scalar.Clamp01(v) * 255f);
}
