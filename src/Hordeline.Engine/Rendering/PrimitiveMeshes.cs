using System.Numerics;

namespace Hordeline.Engine.Rendering;

/// <summary>
/// The shared low-poly meshes of the primitives, centred on the origin: box, sphere, cylinder and cone fill a unit
/// cube, the capsule is one unit across and two high, the plane is one unit square in x and z facing up.
/// Kept coarse on purpose: software rasterisers are bound by geometry.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Slices = 10;

    private static readonly Lazy<MeshData> BoxMesh = new(BuildBox);
    private static readonly Lazy<MeshData> SphereMesh = new(BuildSphere);
    private static readonly Lazy<MeshData> CapsuleMesh = new(BuildCapsule);
    private static readonly Lazy<MeshData> CylinderMesh = new(BuildCylinder);
    private static readonly Lazy<MeshData> ConeMesh = new(BuildCone);
    private static readonly Lazy<MeshData> PlaneMesh = new(BuildPlane);

    public static MeshData Box => BoxMesh.Value;
    public static MeshData Sphere => SphereMesh.Value;
    public static MeshData Capsule => CapsuleMesh.Value;
    public static MeshData Cylinder => CylinderMesh.Value;
    public static MeshData Cone => ConeMesh.Value;
    public static MeshData Plane => PlaneMesh.Value;

    public static MeshData Get(PrimitiveType type) => type switch
    {
        PrimitiveType.Box => Box,
        PrimitiveType.Sphere => Sphere,
        PrimitiveType.Capsule => Capsule,
        PrimitiveType.Cylinder => Cylinder,
        PrimitiveType.Plane => Plane,
        PrimitiveType.Cone => Cone,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "this primitive has no shared mesh"),
    };

    /// <summary>Eight shared corners: renderers shade faces flat, so the corners need no copy per face.</summary>
    private static MeshData BuildBox()
    {
        var b = new Builder();
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            b.Vertex(corner, corner, Vector2.Zero);
        }
        // Each face as two triangles of corner numbers (bit 0: +x, bit 1: +y, bit 2: +z).
        int[][] faces = [[1, 3, 7, 5], [0, 4, 6, 2], [2, 6, 7, 3], [0, 1, 5, 4], [4, 5, 7, 6], [0, 2, 3, 1]];
        foreach (var f in faces)
        {
            b.Triangle(f[0], f[1], f[2]);
            b.Triangle(f[0], f[2], f[3]);
        }
        return b.Build("box");
    }

    private static MeshData BuildSphere()
    {
        var b = new Builder();
        var rings = new List<Ring>();
        for (var k = 0; k <= 6; k++)
        {
            var lat = (-90f + 30f * k) * Scalar.Deg2Rad;
            rings.Add(new Ring(0.5f * MathF.Cos(lat), 0.5f * MathF.Sin(lat), MathF.Cos(lat), MathF.Sin(lat)));
        }
        b.Lathe(rings, 8);
        return b.Build("sphere");
    }

    private static MeshData BuildCapsule()
    {
        var b = new Builder();
        var rings = new List<Ring>();
        for (var k = 0; k <= 3; k++) rings.Add(CapRing(-90f + 30f * k, -0.5f));
        for (var k = 0; k <= 3; k++) rings.Add(CapRing(30f * k, 0.5f));
        b.Lathe(rings, Slices);
        return b.Build("capsule");
    }

    private static Ring CapRing(float latDegrees, float centreY)
    {
        var lat = latDegrees * Scalar.Deg2Rad;
        return new Ring(0.5f * MathF.Cos(lat), centreY + 0.5f * MathF.Sin(lat), MathF.Cos(lat), MathF.Sin(lat));
    }

    private static MeshData BuildCylinder()
    {
        var b = new Builder();
        b.Lathe([new Ring(0.5f, -0.5f, 1, 0), new Ring(0.5f, 0.5f, 1, 0)], Slices);
        b.Lathe([new Ring(0f, -0.5f, 0, -1), new Ring(0.5f, -0.5f, 0, -1)], Slices);
        b.Lathe([new Ring(0.5f, 0.5f, 0, 1), new Ring(0f, 0.5f, 0, 1)], Slices);
        return b.Build("cylinder");
    }

    private static MeshData BuildCone()
    {
        var b = new Builder();
        var side = Vector2.Normalize(new Vector2(1f, 0.5f));
        b.Lathe([new Ring(0.5f, -0.5f, side.X, side.Y), new Ring(0f, 0.5f, side.X, side.Y)], Slices);
        b.Lathe([new Ring(0f, -0.5f, 0, -1), new Ring(0.5f, -0.5f, 0, -1)], Slices);
        return b.Build("cone");
    }

    private static MeshData BuildPlane()
    {
        var b = new Builder();
        var up = Vector3.UnitY;
        b.Vertex(new Vector3(-0.5f, 0, -0.5f), up, new Vector2(0, 0));
        b.Vertex(new Vector3(0.5f, 0, -0.5f), up, new Vector2(1, 0));
        b.Vertex(new Vector3(0.5f, 0, 0.5f), up, new Vector2(1, 1));
        b.Vertex(new Vector3(-0.5f, 0, 0.5f), up, new Vector2(0, 1));
        b.Triangle(0, 1, 2);
        b.Triangle(0, 2, 3);
        return b.Build("plane");
    }

    /// <summary>A circle of a surface of revolution about y: radius, height and the normal's radial and y parts.</summary>
    private readonly record struct Ring(float Radius, float Y, float NormalRadial, float NormalY);

    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public int Count => _vertices.Count;

        public void Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _vertices.Add(position);
            _normals.Add(Vector3.Normalize(normal));
            _uvs.Add(uv);
        }

        /// <summary>Adds a triangle wound to face along its vertices' normals; degenerate ones (at poles) are dropped.</summary>
        public void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            if (cross.LengthSquared() < 1e-12f) return;
            // Clockwise from the front in a left-handed space: the plain cross product points to the back.
            if (Vector3.Dot(cross, _normals[a] + _normals[b] + _normals[c]) > 0) (b, c) = (c, b);
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public void Lathe(IReadOnlyList<Ring> rings, int slices)
        {
            var first = Count;
            for (var r = 0; r < rings.Count; r++)
            {
                var ring = rings[r];
                for (var k = 0; k < slices; k++)
                {
                    var angle = 2f * MathF.PI * k / slices;
                    var (s, c) = MathF.SinCos(angle);
                    Vertex(new Vector3(ring.Radius * c, ring.Y, ring.Radius * s),
                        new Vector3(ring.NormalRadial * c, ring.NormalY, ring.NormalRadial * s),
                        new Vector2((float)k / slices, (float)r / (rings.Count - 1)));
                }
            }
            for (var r = 0; r + 1 < rings.Count; r++)
            {
                var a = first + r * slices;
                var b = a + slices;
                for (var k = 0; k < slices; k++)
                {
                    var k1 = (k + 1) % slices;
                    Triangle(a + k, b + k, b + k1);
                    Triangle(a + k, b + k1, a + k1);
                }
            }
        }

        public MeshData Build(string name) => new(name, _vertices.ToArray(), _normals.ToArray(), _indices.ToArray(), _uvs.ToArray());
    }
}
