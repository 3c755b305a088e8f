namespace Hordeline.Engine.Rendering;

/// <summary>Where a desktop window goes on its monitor: never larger than the monitor, never lost off its edges.</summary>
public static class WindowFit
{
    /// <summary>Pixels of a window that stay on the monitor however far off it the kept place was.</summary>
    public const int KeepVisible = 100;

    /// <summary>The size asked for, cut to the monitor's (a monitor of unknown size, 0, cuts nothing).</summary>
    public static (int width, int height) Size(int width, int height, int monitorWidth, int monitorHeight) =>
        (monitorWidth > 0 ? Math.Min(width, monitorWidth) : width, monitorHeight > 0 ? Math.Min(height, monitorHeight) : height);

    /// <summary>A kept top-left corner moved so the window starts on the monitor and at least part of it shows.</summary>
    public static (int x, int y) Place(int x, int y, int width, int height, int monitorX, int monitorY, int monitorWidth, int monitorHeight) =>
        (Math.Clamp(x, monitorX, Math.Max(monitorX, monitorX + monitorWidth - Math.Min(width, KeepVisible))),
         Math.Clamp(y, monitorY, Math.Max(monitorY, monitorY + monitorHeight - Math.Min(height, KeepVisible))));
}
