using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// Level geometry made of triangles (ground, ramps, walls). Triangles are one-sided: they collide on the side
/// from which their corners run counter-clockwise. It has no volume, so it belongs on static or kinematic objects.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Corners in the object's space.</summary>
    public Vector3[] vertices = [];

    /// <summary>Three indices into <see cref="vertices"/> per triangle.</summary>
    public int[] triangles = [];

    private Vector3[]? _builtVertices;
    private int[]? _builtTriangles;
    private int _builtVersion;
    private int _version;

    /// <summary>
    /// Fills the mesh with a height field: heights[x, z] is the ground height at (x·cellSize, z·cellSize), with
    /// the grid's first corner at the object's origin. Triangles face up.
    /// </summary>
    public void SetHeightField(float[,] heights, float cellSize)
    {
        var nx = heights.GetLength(0);
        var nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException($"height field on '{name}' needs at least 2 x 2 samples, got {nx} x {nz}", nameof(heights));
        if (!(cellSize > 0)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, $"cell size of the height field on '{name}' must be positive");
        var v = new Vector3[nx * nz];
        for (var x = 0; x < nx; x++)
            for (var z = 0; z < nz; z++)
                v[x * nz + z] = new Vector3(x * cellSize, heights[x, z], z * cellSize);
        var t = new int[(nx - 1) * (nz - 1) * 6];
        var k = 0;
        for (var x = 0; x < nx - 1; x++)
            for (var z = 0; z < nz - 1; z++)
            {
                int a = x * nz + z, b = a + 1, c = a + nz, d = c + 1;
                // Counter-clockwise seen from above (+y), so the faces point up.
                t[k++] = a; t[k++] = b; t[k++] = c;
                t[k++] = b; t[k++] = d; t[k++] = c;
            }
        vertices = v;
        triangles = t;
        _version++;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Quaternion rotation, Vector3 offset)
    {
        if (triangles.Length == 0 || triangles.Length % 3 != 0)
            throw BadShape($"needs a whole number of triangles (3 indices each), got {triangles.Length} indices");
        var placed = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            placed[i] = offset + Vector3.Transform((vertices[i] + center) * scale, rotation);
        foreach (var index in triangles)
            if ((uint)index >= (uint)vertices.Length) throw BadShape($"triangle index {index} is outside the {vertices.Length} vertices");
        var mesh = new TriangleMesh(placed, triangles, ignoreDegenerated: true);
        for (var i = 0; i < mesh.Indices.Length; i++) into.Add(new TriangleShape(mesh, i));
        _builtVertices = vertices;
        _builtTriangles = triangles;
        _builtVersion = _version;
    }

    internal override float Volume(Vector3 scale) => 0f;

    internal override bool ShapeChanged() => !ReferenceEquals(vertices, _builtVertices) || !ReferenceEquals(triangles, _builtTriangles) || _version != _builtVersion;
}
