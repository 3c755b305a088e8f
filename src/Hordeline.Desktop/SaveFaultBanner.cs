using Color = Raylib_cs.Color;
using Hordeline.Engine;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop;

/// <summary>
/// One line along the bottom of the window while the player's progress cannot be saved (the console has the whole
/// reason); it goes once a later save succeeds.
/// </summary>
internal sealed class SaveFaultBanner : IFramePainter
{
    private const int FontSize = 18;

    public void Paint(Runtime runtime)
    {
        if (runtime.Preferences.LastWriteError is not { } error) return;
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        var prefs = runtime.Preferences;
        var text = "Progress could not be saved: " + error.Replace(prefs.Folder + Path.DirectorySeparatorChar, "", StringComparison.Ordinal);
        while (text.Length > 4 && MeasureText(text, FontSize) > w - 24) text = text[..^4] + "...";
        DrawRectangle(0, h - FontSize - 12, w, FontSize + 12, new Color(90, 10, 10, 220));
        DrawText(text, 12, h - FontSize - 6, FontSize, Color.White);
    }

    public void Dispose() { }
}
