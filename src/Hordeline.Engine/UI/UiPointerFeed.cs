using System.Numerics;
using Hordeline.Engine.Input;
using Hordeline.Engine.Rendering;

namespace Hordeline.Engine.UI;

/// <summary>
/// Hands the runtime's pointer events (the mouse, or a script's clicks and drags) to its interface. Hosts call
/// <see cref="Feed"/> once a frame before stepping, so buttons answer in the same frame the game reads the pointer.
/// </summary>
public static class UiPointerFeed
{
    public static void Feed(Runtime runtime)
    {
        var ui = UiSystem.Of(runtime);
        var (width, height) = Screen.SizeOf(runtime);
        ui.SetScreenSize(width, height);
        // Pointer points have y up from the bottom; the interface takes window points, y down from the top.
        foreach (var e in PointerInput.Of(runtime).Events)
        {
            var window = new Vector2(e.position.X, ui.screenHeight - e.position.Y);
            switch (e.kind)
            {
                case PointerEventKind.Press:
                    ui.PointerPressed(0, window);
                    break;
                case PointerEventKind.Drag:
                    ui.PointerMoved(0, window);
                    break;
                case PointerEventKind.Release:
                    ui.PointerReleased(0, window);
                    break;
            }
        }
    }
}
