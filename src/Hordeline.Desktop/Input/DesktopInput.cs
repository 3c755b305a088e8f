using Color = Raylib_cs.Color;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop.Input;

/// <summary>
/// Turns the mouse into the runtime's pointer (the window reports no touch points on a desktop) and the keyboard
/// into its key state. Screen y is flipped here so the engine sees y up, as its screen points are.
/// </summary>
internal static class DesktopInput
{
    private static readonly Dictionary<Key, KeyboardKey> KeyMap = BuildKeyMap();

    /// <summary>Reads this frame's mouse and keys; <paramref name="scripted"/> keys are held on top of the real ones.</summary>
    public static void Poll(Runtime runtime, bool readDevices, IReadOnlyCollection<Key>? scripted)
    {
        if (readDevices)
        {
            var pointer = PointerInput.Of(runtime);
            var mouse = GetMousePosition();
            var at = new Vector2(mouse.X, GetScreenHeight() - mouse.Y);
            var wentDown = IsMouseButtonPressed(MouseButton.Left);
            var cameUp = IsMouseButtonReleased(MouseButton.Left);
            var held = IsMouseButtonDown(MouseButton.Left);
            // A press and release between two frames leave the button's state as it was, so the library reports
            // neither; its gesture reader still saw the press, as a tap. That click counts too.
            if (!wentDown && !cameUp && !held && !pointer.isPressed
                && (IsGestureDetected(Gesture.Tap) || IsGestureDetected(Gesture.DoubleTap)))
                wentDown = cameUp = true;
            pointer.Report(at, wentDown, cameUp, held);
            pointer.AddWheel(GetMouseWheelMove());
            var right = IsMouseButtonDown(MouseButton.Right);
            var move = GetMouseDelta();
            if (right && !IsMouseButtonPressed(MouseButton.Right)) pointer.AddTurnDrag(new Vector2(move.X, -move.Y));
            pointer.SetTurnHeld(right);
        }
        KeyboardInput.Of(runtime).Update(k =>
            (readDevices && (bool)IsKeyDown(KeyMap[k])) || (scripted != null && scripted.Contains(k)));
    }

    private static Dictionary<Key, KeyboardKey> BuildKeyMap()
    {
        var map = new Dictionary<Key, KeyboardKey>
        {
            [Key.Escape] = KeyboardKey.Escape,
            [Key.Enter] = KeyboardKey.Enter,
            [Key.Space] = KeyboardKey.Space,
            [Key.Tab] = KeyboardKey.Tab,
            [Key.Backspace] = KeyboardKey.Backspace,
            [Key.Left] = KeyboardKey.Left,
            [Key.Right] = KeyboardKey.Right,
            [Key.Up] = KeyboardKey.Up,
            [Key.Down] = KeyboardKey.Down,
            [Key.F1] = KeyboardKey.F1,
            [Key.F2] = KeyboardKey.F2,
            [Key.F3] = KeyboardKey.F3,
            [Key.F11] = KeyboardKey.F11,
            [Key.Home] = KeyboardKey.Home,
            [Key.PageUp] = KeyboardKey.PageUp,
            [Key.PageDown] = KeyboardKey.PageDown,
        };
        for (var k = Key.A; k <= Key.Z; k++) map[k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[k] = KeyboardKey.Zero + (k - Key.Digit0);
        foreach (var key in KeyboardInput.Keys)
            if (!map.ContainsKey(key)) throw new InvalidOperationException($"key {key} has no window key");
        return map;
    }
}
