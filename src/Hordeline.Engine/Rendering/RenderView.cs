using System.Numerics;

namespace Hordeline.Engine.Rendering;

/// <summary>
/// The view a frame is gathered for, in engine space, so that shapes too small to matter on screen are left out:
/// a shape whose bounding sphere would cover fewer than <see cref="MinPixels"/> pixels across is not drawn. On a
/// horde seen from afar that drops a character's small parts (hands, feet, stains, buttons) and keeps its body, so
/// far characters cost fewer shapes while near ones keep every part. A character (an object with an animator) that
/// would look shorter than <see cref="FarCharacterPixels"/> keeps its eleven bones, but what hangs on them must look
/// larger than usual to be drawn.
/// </summary>
public readonly record struct RenderView(Vector3 Eye, Vector3 Forward, float PixelsPerUnitAtUnitDepth, float MinPixels, float FarCharacterPixels = 0f)
{
    /// <summary>The view of a camera on a surface of the given height in pixels.</summary>
    public static RenderView Of(Camera camera, int screenHeight, float minPixels, float farCharacterPixels)
    {
        var t = camera.transform;
        var halfField = camera.fieldOfView * 0.5f * MathF.PI / 180f;
        return new RenderView(t.position, t.forward, screenHeight / (2f * MathF.Tan(halfField)), minPixels, farCharacterPixels);
    }

    /// <summary>True when a sphere of this centre and radius would look smaller than the least size drawn.</summary>
    public bool TooSmall(Vector3 centre, float radius) => TooSmall(centre, radius, MinPixels);

    /// <summary>True when a sphere of this centre and radius would cover fewer than the given pixels across.</summary>
    public bool TooSmall(Vector3 centre, float radius, float pixels)
    {
        var depth = Vector3.Dot(centre - Eye, Forward);
        // Near or behind the eye the size means nothing; the frustum test deals with it.
        if (depth <= radius) return false;
        return 2f * radius * PixelsPerUnitAtUnitDepth < pixels * depth;
    }

    /// <summary>
    /// The least a flat triangle's <c>cross(b - a, c - a) · (eye - a)</c> must be for it to cover <paramref name="pixels"/>
    /// (square pixels) at this depth along the view's forward. That product is twice the triangle's area times the
    /// distance from its plane to the eye, and a small patch covers <c>area · cos · ppu² · r / depth³</c> pixels, r its
    /// distance: the same product over <c>2 · depth³</c>, times <c>ppu²</c>. Both halves of a flat quad give the same
    /// product, so a face of two triangles is kept or left out whole (each half covers half the face). Zero where size means nothing (at or behind the eye).
    /// </summary>
    public static float LeastTriangleProduct(float pixels, float depth, float pixelsPerUnitAtUnitDepth)
    {
        if (pixels <= 0f || depth <= 0f) return 0f;
        return 2f * pixels * depth * depth * depth / (pixelsPerUnitAtUnitDepth * pixelsPerUnitAtUnitDepth);
    }
}
