/*
 * Paints three square ground images pixel by pixel on the processor and keeps them as textures,
 * looked up by SurfaceTexture. The constructor passes a shading function to Make for each kind;
 * the shaders build their colours from Noise and Hash, which depend only on coordinates and seed,
 * so each start gives the same images.
 */
using Color = Raylib_cs.Color;
using Hordeline.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop.Rendering;

/// <summary>
/// The ground images, made at start-up from tiling noise so they repeat without seams: grass, dirt and a
/// grass checker for marked areas.
/// </summary>
internal sealed unsafe class GroundTextures : IDisposable
{
    private const int Size = 256;

    private readonly Dictionary<SurfaceTexture, Texture2D> _textures = new();

    public GroundTextures()
    {
        _textures[SurfaceTexture.Grass] = Make(Grass);
        _textures[SurfaceTexture.Dirt] = Make(Dirt);
        _textures[SurfaceTexture.Checker] = Make(Checker);
    }

    public Texture2D this[SurfaceTexture kind] => _textures[kind];

    private static (float r, float g, float b) Grass(int x, int y)
    {
        // Broad patches from two noise scales whose weights sum to 1; roughly 18% of pixels are
        // then lightened and 12% darkened, leaving v between about 0.61 and 1.05.
        var broad = Noise(x, y, 8, 11) * 0.6f + Noise(x, y, 32, 23) * 0.4f;
        var blade = Hash(x, y, 5) > 0.82f ? 0.08f : Hash(x, y, 6) < 0.12f ? -0.06f : 0f;
        var v = 0.82f + 0.3f * (broad - 0.5f) + blade;
        return (0.36f * v, 0.58f * v, 0.24f * v);
    }

    private static (float r, float g, float b) Dirt(int x, int y)
    {
        var broad = Noise(x, y, 8, 31) * 0.5f + Noise(x, y, 32, 37) * 0.5f;
        var pebble = Noise(x, y, 64, 41) > 0.72f ? 0.12f : 0f;
        var v = 0.85f + 0.35f * (broad - 0.5f) + pebble;
        return (0.55f * v, 0.42f * v, 0.29f * v);
    }

    private static (float r, float g, float b) Checker(int x, int y)
    {
        var (r, g, b) = Grass(x, y);
        // Squares are 64 pixels wide, four to a side; the even count keeps the pattern alternating
        // across the repeat. Pixel (70, 10) gives 1 + 0, odd, so it is darkened.
        var light = ((x / (Size / 4)) + (y / (Size / 4))) % 2 == 0;
        var k = light ? 1.16f : 0.9f;
        return (r * k, g * k, b * k);
    }

    private static Texture2D Make(Func<int, int, (float r, float g, float b)> shade)
    {
        var image = GenImageColor(Size, Size, Color.White);
        var pixels = (byte*)image.Data;
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var (r, g, b) = shade(x, y);
            // Four bytes per pixel, in rows, matching the RGBA layout GenImageColor creates.
            var p = pixels + (y * Size + x) * 4;
            p[0] = ToByte(r);
            p[1] = ToByte(g);
            p[2] = ToByte(b);
            p[3] = 255;
        }
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        // Must precede the filter call, which picks its mode from the mip count written into
        // texture here.
        GenTextureMipmaps(ref texture);
        // One mip level per sample: trilinear costs a software rasteriser too much over a screenful of ground.
        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Smooth value noise in [0, 1] on a lattice of <paramref name="cells"/> cells across the image, so it wraps at the edges.</summary>
    private static float Noise(int x, int y, int cells, int seed)
    {
        var fx = (float)x * cells / Size;
        var fy = (float)y * cells / Size;
        int x0 = (int)fx, y0 = (int)fy;
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        // The wrap makes the last cell blend back to the first. With 8 cells, x = 250 gives fx =
        // 7.81, so x0 = 7 and x1 = 0.
        int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
        var a = Lerp(Hash(x0, y0, seed), Hash(x1, y0, seed), tx);
        var b = Lerp(Hash(x0, y1, seed), Hash(x1, y1, seed), tx);
        return Lerp(a, b, ty);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Hash(int x, int y, int seed)
    {
        // The mixing relies on integer overflow wrapping. The low 24 bits, divided by their
        // largest value, give a float from 0 to 1 inclusive.
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) UnloadTexture(t);
        _textures.Clear();
    }
}
