using System.Numerics;

namespace Hordeline.Engine.Input;

/// <summary>
/// The pointer of one runtime (the mouse on the desktop, a script in a scripted run): its position and the queue of
/// press, drag and release events since the last frame, for the interface's event system to read. Points are screen
/// pixels from the bottom-left corner with y up, the same as <see cref="Rendering.Camera"/> uses. Beside the one
/// pointer it carries what a desktop mouse adds: the wheel's notches and the turning button's movement this frame.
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

    /// <summary>Wheel notches this frame: positive turned away from the player.</summary>
    public float wheel { get; private set; }

    /// <summary>Movement in pixels (y up) this frame while the turning button (the right mouse button) is held.</summary>
    public Vector2 turnDrag { get; private set; }

    /// <summary>Whether the turning button is held.</summary>
    public bool isTurnHeld { get; private set; }

    /// <summary>Set by the game in a frame where the pointer should not be drawn; the host reads it after the step.</summary>
    public bool hideCursor;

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

    /// <summary>
    /// One frame of a mouse as a window reports it: where it is, whether its button went down or came up (or both)
    /// since the last frame, and whether it is held now. A click quicker than a frame still counts as a press and a
    /// release, also when the window only saw the release; a release the window never reported (the button is up,
    /// yet no release came, as when another window took the focus mid-click) is made up, so no button stays pressed.
    /// </summary>
    public void Report(Vector2 point, bool wentDown, bool cameUp, bool held)
    {
        if (wentDown) Press(point);
        else MoveTo(point);
        if (cameUp)
        {
            if (!isPressed) Press(point);
            Release(point);
        }
        else if (!held && isPressed) Release(point);
    }

    public void AddWheel(float notches)
    {
        if (float.IsFinite(notches)) wheel += notches;
    }

    public void AddTurnDrag(Vector2 pixels)
    {
        if (float.IsFinite(pixels.X) && float.IsFinite(pixels.Y)) turnDrag += pixels;
    }

    public void SetTurnHeld(bool held) => isTurnHeld = held;

    /// <summary>The host calls this after each frame: events nobody read are dropped, never replayed.</summary>
    public void EndFrame()
    {
        _events.Clear();
        wheel = 0f;
        turnDrag = Vector2.Zero;
        hideCursor = false;
    }
}
