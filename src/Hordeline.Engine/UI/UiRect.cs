using System.Numerics;

namespace Hordeline.Engine.UI;

/// <summary>An axis-aligned rectangle with y up: (x, y) is its lower-left corner.</summary>
public readonly record struct UiRect(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 min => new(x, y);

    public Vector2 max => new(xMax, yMax);

    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public Vector2 size => new(width, height);

    /// <summary>Edges count as inside, so neighbouring cells never leave a one-pixel gap between them.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;

    public bool Overlaps(UiRect other) => other.x < xMax && other.xMax > x && other.y < yMax && other.yMax > y;

    public UiRect Intersect(UiRect other)
    {
        var x0 = MathF.Max(x, other.x);
        var y0 = MathF.Max(y, other.y);
        var x1 = MathF.Min(xMax, other.xMax);
        var y1 = MathF.Min(yMax, other.yMax);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public UiRect Scaled(float factor) => new(x * factor, y * factor, width * factor, height * factor);

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
