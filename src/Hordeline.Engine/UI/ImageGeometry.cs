using System.Numerics;

namespace Hordeline.Engine.UI;

/// <summary>The visible part of a filled image, shared by the painter and the tests.</summary>
public static class ImageGeometry
{
    /// <summary>The part of <paramref name="r"/> a horizontal fill shows, and the matching share of the sprite (u0..u1).</summary>
    public static (UiRect rect, float u0, float u1) HorizontalFill(UiRect r, float amount, int origin)
    {
        var a = Scalar.Clamp01(amount);
        var w = r.width * a;
        return origin == 1
            ? (new UiRect(r.xMax - w, r.y, w, r.height), 1f - a, 1f)
            : (new UiRect(r.x, r.y, w, r.height), 0f, a);
    }

    /// <summary>
    /// The outline of a radial fill as a fan around the centre (first point): the pie of <paramref name="amount"/> turns,
    /// cut by the rectangle. Empty below a sliver; the whole rectangle at 1.
    /// </summary>
    public static List<Vector2> RadialFill(UiRect r, float amount, int origin, bool clockwise)
    {
        var a = Scalar.Clamp01(amount);
        var points = new List<Vector2>();
        if (a <= 0f || r.width <= 0 || r.height <= 0) return points;
        var c = r.center;
        points.Add(c);
        // Start angle (y up, counter-clockwise from +x) for bottom, left, top, right.
        var start = (origin & 3) switch { 0 => -90f, 1 => 180f, 2 => 90f, _ => 0f };
        var sweep = 360f * a * (clockwise ? -1f : 1f);
        // Points every 15 degrees plus the corners the sweep passes, so the outline follows the rectangle exactly.
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 15f));
        var offsets = new List<float>();
        for (var i = 0; i <= steps; i++) offsets.Add(MathF.Abs(sweep) * i / steps);
        var cornerAngle = MathF.Atan2(r.height, r.width) * Scalar.Rad2Deg;
        foreach (var corner in new[] { cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle })
        {
            var off = clockwise ? Scalar.Repeat(start - corner, 360f) : Scalar.Repeat(corner - start, 360f);
            if (off > 0f && off < MathF.Abs(sweep)) offsets.Add(off);
        }
        offsets.Sort();
        foreach (var off in offsets) points.Add(OnRect(r, c, start + (clockwise ? -off : off)));
        return points;
    }

    private static Vector2 OnRect(UiRect r, Vector2 c, float degrees)
    {
        var rad = degrees * Scalar.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var hx = r.width * 0.5f;
        var hy = r.height * 0.5f;
        var tx = MathF.Abs(d.X) < 1e-6f ? float.MaxValue : hx / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.MaxValue : hy / MathF.Abs(d.Y);
        return c + d * MathF.Min(tx, ty);
    }
}
