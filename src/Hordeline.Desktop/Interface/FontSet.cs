using Color = Raylib_cs.Color;
using Hordeline.Engine.Content;
using Hordeline.Engine.Storage;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop.Interface;

/// <summary>
/// The interface's two faces, DejaVu Sans and DejaVu Sans Bold from content/fonts, rasterised once at a large size
/// with smooth filtering so every label size is drawn from one atlas. Falls back to the built-in font, with a
/// console note, when a file is missing or damaged (checked before the rasteriser, which trusts what it reads).
/// </summary>
internal sealed class FontSet : IDisposable
{
    private const int AtlasSize = 64;

    // Printable ASCII and Latin-1, plus the few symbols labels use.
    private const string ExtraGlyphs = "→←↑↓✓✗★♥€•…–—’“”▶";

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public FontSet(string fontFolder)
    {
        Regular = Load(Path.Combine(fontFolder, "DejaVuSans.ttf"), out _ownsRegular);
        Bold = Load(Path.Combine(fontFolder, "DejaVuSans-Bold.ttf"), out _ownsBold);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    private static unsafe Font Load(string path, out bool owned)
    {
        owned = false;
        if (!File.Exists(path))
        {
            Console.WriteLine($"Interface: font {path} is missing; using the built-in font.");
            return GetFontDefault();
        }
        string? fault;
        try
        {
            fault = FontFileCheck.Fault(FileCheck.ReadAllBytes(path, FontFileCheck.MaxBytes));
        }
        catch (IOException e)
        {
            fault = e.Message;
        }
        if (fault != null)
        {
            Console.WriteLine($"Interface: font {path} is not usable ({fault}); using the built-in font.");
            return GetFontDefault();
        }
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        for (var c = 160; c < 256; c++) codepoints.Add(c);
        foreach (var ch in ExtraGlyphs) codepoints.Add(ch);
        var array = codepoints.ToArray();
        var font = LoadFontEx(path, AtlasSize, array, array.Length);
        if (!IsFontValid(font))
        {
            Console.WriteLine($"Interface: font {path} could not be read; using the built-in font.");
            return GetFontDefault();
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        owned = true;
        return font;
    }

    public void Dispose()
    {
        if (_ownsRegular) UnloadFont(Regular);
        if (_ownsBold) UnloadFont(Bold);
    }
}
