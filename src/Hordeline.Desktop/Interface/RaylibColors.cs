/*
 * Converts engine colours, held as floats, to raylib's byte channels.
 */
namespace Hordeline.Desktop.Interface;

internal static class RaylibColors
{
    /// <summary>
    /// Clamped before the cast: 1.2 gives 255, and 0.5 gives 128.
    /// </summary>
    public static Raylib_cs.Color From(Hordeline.Engine.Color c) => new(
        (byte)MathF.Round(Math.Clamp(c.r, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.g, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.b, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.a, 0f, 1f) * 255f));
}
