using System.Buffers.Binary;

namespace Hordeline.Engine.Content;

/// <summary>
/// Whether a TrueType or OpenType file is whole enough to hand to a font rasteriser, which trusts the file and
/// reads wherever its tables point: a known signature, a table directory inside the file, every table inside the
/// file, and the tables every font needs. Random bytes or a cut-off file fail here instead of in the rasteriser.
/// </summary>
public static class FontFileCheck
{
    /// <summary>Largest font read.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx", "maxp"];

    /// <summary>Why <paramref name="font"/> cannot be used, or null when it looks whole.</summary>
    public static string? Fault(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "it is too short to be a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F)) return "it does not start like a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || 12 + 16 * tables > font.Length) return $"its table directory ({tables} tables) runs past the end of the file";
        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tables; i++)
        {
            var entry = font.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > font.Length) return $"its table '{tag}' runs past the end of the file";
            found.Add(tag);
        }
        foreach (var tag in Required)
            if (!found.Contains(tag)) return $"it has no '{tag}' table";
        if (!found.Contains("glyf") && !found.Contains("CFF ")) return "it has no glyph outlines ('glyf' or 'CFF ')";
        if (found.Contains("glyf") && !found.Contains("loca")) return "it has glyph outlines but no 'loca' table to find them";
        return null;
    }
}
