/*
 * Keeps one texture per SpriteImage object: Get rasterises and uploads on a miss, and Dispose,
 * which must run before the window closes, unloads them.
 */
using Color = Raylib_cs.Color;
using Hordeline.Engine.UI;
using Raylib_cs;
using Image = Raylib_cs.Image;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop.Interface;

/// <summary>Uploads each generated sprite once, on first use; a sprite's pixels are fixed once drawn.</summary>
internal sealed class SpriteTextures : IDisposable
{
    /// <summary>
    /// Keyed by identity, so two sprites with equal settings get a texture each.
    /// </summary>
    private readonly Dictionary<SpriteImage, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public unsafe Texture2D Get(SpriteImage sprite)
    {
        if (_textures.TryGetValue(sprite, out var t)) return t;
        var pixels = sprite.Rasterize();
        // Pinned only during the upload, which copies the pixels to the graphics card.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = sprite.width, Height = sprite.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = LoadTextureFromImage(image);
        }
        SetTextureFilter(t, TextureFilter.Bilinear);
        _textures[sprite] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) UnloadTexture(t);
        _textures.Clear();
    }
}
