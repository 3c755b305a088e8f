using System.Numerics;

namespace Hordeline.Engine.Rendering;

/// <summary>
/// The triangles of one copy of a mesh that a view draws, in the graphics library's space (counter-clockwise is the
/// front, as the driver culls): those turned towards the eye, and of a shape that may lose its small faces, only
/// those whose <c>cross(b - a, c - a) · (eye - a)</c> reaches a least product (see
/// <see cref="RenderView.LeastTriangleProduct"/>). Both halves of a flat face give the same product, so a face is kept
/// or left out whole.
/// </summary>
public static class VisibleFaces
{
    /// <summary>
    /// Writes the corner numbers of the kept triangles of <paramref name="indices"/> over <paramref name="corners"/>,
    /// each plus <paramref name="baseVertex"/>, into <paramref name="into"/>, in the mesh's order; returns how many
    /// numbers it wrote (three a triangle).
    /// </summary>
    public static int Select(ReadOnlySpan<Vector3> corners, ReadOnlySpan<int> indices, Vector3 eye, float leastProduct, int baseVertex, Span<ushort> into)
    {
        var written = 0;
        for (var i = 0; i < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if (Vector3.Dot(Vector3.Cross(corners[b] - corners[a], corners[c] - corners[a]), eye - corners[a]) <= leastProduct) continue;
            into[written++] = (ushort)(baseVertex + a);
            into[written++] = (ushort)(baseVertex + b);
            into[written++] = (ushort)(baseVertex + c);
        }
        return written;
    }
}
