using Color = Raylib_cs.Color;
using Hordeline.Engine;
using Hordeline.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop;

/// <summary>Says the game is paused while the pause key's default action holds game time still.</summary>
internal sealed class PauseOverlay : IFramePainter
{
    private const string Text = "Paused - press Esc to resume";

    public void Paint(Runtime runtime)
    {
        if (!PauseHook.Of(runtime).IsPausedByDefault) return;
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        DrawRectangle(0, h / 2 - 30, w, 60, new Color(0, 0, 0, 140));
        DrawText(Text, (w - MeasureText(Text, 30)) / 2, h / 2 - 15, 30, Color.White);
    }

    public void Dispose() { }
}
