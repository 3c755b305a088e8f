using System.Numerics;

namespace Hordeline.Engine.Input;

/// <summary>A press, drag or release of the pointer at a screen point (pixels, bottom-left origin, y up); a drag's delta is in pixels since the last event.</summary>
public readonly record struct PointerEvent(PointerEventKind kind, Vector2 position, Vector2 delta);
