namespace Hordeline.Engine.Rendering;

/// <summary>
/// The size in pixels of the surface a runtime is drawn on. The window host sets it (and again on every resize);
/// headless runtimes keep the default. Screen points have their origin at the bottom-left corner, y up.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private sealed class Size
    {
        public int Width = DefaultWidth;
        public int Height = DefaultHeight;
    }

    private static readonly RuntimeLocal<Size> Sizes = new(_ => new Size());

    /// <summary>Width of the current runtime's screen.</summary>
    public static int width => Sizes.Of(CurrentRuntime()).Width;

    /// <summary>Height of the current runtime's screen.</summary>
    public static int height => Sizes.Of(CurrentRuntime()).Height;

    public static (int width, int height) SizeOf(Runtime runtime)
    {
        var s = Sizes.Of(runtime);
        return (s.Width, s.Height);
    }

    public static void SetSize(Runtime runtime, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"screen size {width}x{height} must be positive");
        var s = Sizes.Of(runtime);
        s.Width = width;
        s.Height = height;
    }

    private static Runtime CurrentRuntime() =>
        Runtime.Current ?? throw new InvalidOperationException("the screen size was asked for outside any runtime");
}
