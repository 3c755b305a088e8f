using System.Numerics;

namespace Hordeline.Engine.UI;

/// <summary>
/// One press, drag step or release as interface handlers see it. Positions are screen pixels with y up from the
/// window's lower-left corner; <see cref="screenPoint"/> is the same point as the window gave it (y down from the top).
/// </summary>
public sealed class PointerEvent
{
    public int pointerId { get; internal set; }

    public Vector2 position { get; internal set; }

    public Vector2 screenPoint { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this pointer, in pixels, y up.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>The element the press landed on (the one whose handlers took it).</summary>
    public GameObject? pressTarget { get; internal set; }

    /// <summary>True once the pointer has moved beyond the drag threshold.</summary>
    public bool dragging { get; internal set; }
}
