using System.Numerics;

namespace Hordeline.Engine.UI;

/// <summary>An element's placement in canvas space: its pivot, its scale and its size in its own units.</summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 Scale, Vector2 ParentScale, Vector2 Size, Vector2 Pivot)
{
    public UiRect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public UiRect CanvasRect
    {
        get
        {
            var local = LocalRect;
            var a = Origin + Scale * local.min;
            var b = Origin + Scale * local.max;
            return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }
}
