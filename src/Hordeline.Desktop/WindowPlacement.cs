using System.Numerics;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.Storage;
using Hordeline.Game;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop;

/// <summary>
/// The window's place, size and full-screen state between runs, from the player's settings: read before the window
/// opens (multisampling must be asked for then), the window fitted inside its monitor, full screen following the
/// setting each frame, and the place and size written back when the window closes. Scripted runs keep the
/// default size and write nothing back, so a script's pictures never depend on the player's last window.
/// </summary>
internal sealed class WindowPlacement
{
    private readonly bool _remember;
    private PlayerSettings? _settings;

    public WindowPlacement(bool remember) => _remember = remember;

    /// <summary>The stored settings before any runtime exists, or defaults when the store cannot be read.</summary>
    public static PlayerSettings ReadStored() => new(new Preferences(DataFolder.Resolve()));

    /// <summary>After the window opened: no larger than its monitor, then the remembered place and size, then full screen.</summary>
    public void AfterOpen(PlayerSettings stored)
    {
        var monitor = GetCurrentMonitor();
        var (mw, mh) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        var (w, h) = (GetScreenWidth(), GetScreenHeight());
        if (_remember && stored.window is { } kept) (w, h) = (kept.width, kept.height);
        (w, h) = WindowFit.Size(w, h, mw, mh);
        if ((w, h) != (GetScreenWidth(), GetScreenHeight())) SetWindowSize(w, h);
        if (_remember && stored.window is { } place && mw > 0 && mh > 0)
        {
            var origin = GetMonitorPosition(monitor);
            var (x, y) = WindowFit.Place(place.x, place.y, w, h, (int)origin.X, (int)origin.Y, mw, mh);
            SetWindowPosition(x, y);
        }
        if (_remember && stored.fullScreen) ToggleBorderlessWindowed();
    }

    /// <summary>The game's settings, once its runtime runs; F11 and the settings panel both change them.</summary>
    public void Follow(PlayerSettings settings) => _settings = settings;

    public void ToggleFullScreen()
    {
        if (_settings is null) ToggleBorderlessWindowed();
        else _settings.fullScreen = !_settings.fullScreen;
    }

    /// <summary>Each frame: the window goes to or from full screen when the setting changed.</summary>
    public void Apply()
    {
        if (_settings is null) return;
        if (_settings.fullScreen != IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
    }

    /// <summary>Before the window closes: where it was and how big, unless it was full screen.</summary>
    public void Save()
    {
        if (!_remember || _settings is null || IsWindowState(ConfigFlags.BorderlessWindowMode)) return;
        Vector2 at = GetWindowPosition();
        _settings.window = ((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }
}
