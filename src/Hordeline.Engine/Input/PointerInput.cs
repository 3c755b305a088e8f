using System.Numerics;

namespace Hordeline.Engine.Input;

/// <summary>
/// The pointer of one runtime (the mouse on the desktop, a script in a scripted run): its position and the queue of
/// press, drag and release events since the last frame, for the interface's event system to read. Points are screen
/// pixels from the bottom-left corner with y up, the same as <see cref="Rendering.Camera"/> uses.
/// </summary>
public sealed class PointerInput
{
    private static readonly RuntimeLocal<PointerInput> PerRuntime = new(_ => new PointerInput());

    private readonly List<PointerEvent> _events = new();

    public static PointerInput Of(Runtime runtime) => PerRuntime.Of(runtime);

    public Vector2 position { get; private set; }

    public bool isPressed { get; private set; }

    /// <summary>The events written for the coming frame, oldest first.</summary>
    public IReadOnlyList<PointerEvent> Events => _events;

    public void Press(Vector2 point)
    {
        if (isPressed) Release(position);
        position = point;
        isPressed = true;
        _events.Add(new PointerEvent(PointerEventKind.Press, point, Vector2.Zero));
    }

    /// <summary>Moves the pointer; while it is pressed, a move is a drag.</summary>
    public void MoveTo(Vector2 point)
    {
        var delta = point - position;
        position = point;
        if (isPressed && delta != Vector2.Zero) _events.Add(new PointerEvent(PointerEventKind.Drag, point, delta));
    }

    public void Release(Vector2 point)
    {
        if (!isPressed) return;
        MoveTo(point);
        isPressed = false;
        _events.Add(new PointerEvent(PointerEventKind.Release, point, Vector2.Zero));
    }

    /// <summary>The host calls this after each frame: events nobody read are dropped, never replayed.</summary>
    public void EndFrame() => _events.Clear();
}
