using System.Globalization;

namespace Hordeline.Engine;

/// <summary>A colour with red, green, blue and alpha in [0, 1], as the renderer and the interface use it.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1f, 1f, 1f);
    public static readonly Color black = new(0f, 0f, 0f);
    public static readonly Color clear = new(0f, 0f, 0f, 0f);

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (hex digits, either case).</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        if (text.Length == 7) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour; expected \"#RRGGBB\" or \"#RRGGBBAA\"");

    /// <summary>Same as <see cref="Parse"/>: "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex) => Parse(hex);

    /// <summary>"#RRGGBBAA", the form <see cref="Parse"/> reads back.</summary>
    public string ToHex() => $"#{Byte(r):X2}{Byte(g):X2}{Byte(b):X2}{Byte(a):X2}";

    private static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
