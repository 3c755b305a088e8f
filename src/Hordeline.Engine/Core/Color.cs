using System.Globalization;

namespace Hordeline.Engine;

/// <summary>A colour with components in [0, 1]; alpha 1 is opaque.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        if (hex.Length is not (7 or 9) || hex[0] != '#')
            throw new FormatException($"colour '{hex}' is not of the form #RRGGBB or #RRGGBBAA");
        var a = hex.Length == 9 ? Channel(hex, 7) : 1f;
        return new Color(Channel(hex, 1), Channel(hex, 3), Channel(hex, 5), a);
    }

    private static float Channel(string hex, int start)
    {
        if (!byte.TryParse(hex.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"colour '{hex}' has a bad hex digit at position {start}");
        return v / 255f;
    }
}
