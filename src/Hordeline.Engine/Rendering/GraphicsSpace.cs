using System.Numerics;

namespace Hordeline.Engine.Rendering;

/// <summary>
/// The one conversion from the engine's left-handed space (x right, y up, z forward) to the graphics library's
/// right-handed space: z is mirrored. Mesh triangles that face outwards clockwise in engine space wind
/// counter-clockwise after the mirror, which is what the graphics library treats as front-facing.
/// </summary>
public static class GraphicsSpace
{
    public static Vector3 ToGraphics(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// An engine object-to-world matrix (row vectors) as the matching matrix between mirrored spaces:
    /// mirror * m * mirror, so <c>ToGraphics(p * m) == ToGraphics(p) * ToGraphics(m)</c>.
    /// </summary>
    public static Matrix4x4 ToGraphics(Matrix4x4 m)
    {
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        m.M43 = -m.M43;
        return m;
    }
}
