/*
 * Builds a colour from hex text by packing the digits into one RRGGBBAA integer, then scaling each
 * byte to 0..1.
 */
using System.Globalization;

namespace Hordeline.Engine;

/// <summary>A colour with channels in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.StartsWith('#') ? hex[1..] : hex;
        if ((digits.Length != 6 && digits.Length != 8) ||
            !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"colour '{hex}' is not of the form #RRGGBB or #RRGGBBAA");
        // Six digits gain an opaque alpha byte: FF8000 becomes FF8000FF, giving r 1, g 128/255, b
        // 0, a 1.
        if (digits.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}
