/*
 * Checks the built-in primitive meshes for winding, triangle count and footprint, and checks that
 * MeshData refuses an index with no vertex behind it.
 */
using System.Numerics;
using Hordeline.Engine.Rendering;

namespace Hordeline.Engine.Tests.Rendering;

public sealed class PrimitiveMeshesTests
{
    public static TheoryData<PrimitiveType> Primitives => new()
    {
        PrimitiveType.Box, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder, PrimitiveType.Cone, PrimitiveType.Plane,
    };

    // Front faces wind clockwise in engine space, so that they wind counter-clockwise once z is mirrored;
    // an inside-out primitive would vanish under back-face culling.
    [Theory]
    [MemberData(nameof(Primitives))]
    public void EveryTriangleFacesOutwardsAndTheShapeStaysWithinTheBudget(PrimitiveType type)
    {
        var mesh = PrimitiveMeshes.Get(type);
        var vertices = mesh.vertices;
        var indices = mesh.indices;
        var centre = Vector3.Zero;
        for (var i = 0; i < indices.Length; i += 3)
        {
            Vector3 a = vertices[indices[i]], b = vertices[indices[i + 1]], c = vertices[indices[i + 2]];
            // The solid shapes surround the origin, so a triangle's centroid points outwards. A
            // flat plane has no inside, so up is used for it.
            var outward = type == PrimitiveType.Plane ? Vector3.UnitY : (a + b + c) / 3f - centre;
            // Clockwise means the cross product opposes the outward direction: (0,0,0), (1,0,0),
            // (0,0,1) gives -Y, and its dot with +Y is -1.
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(cross, outward) < 0, $"{mesh.name} triangle {i / 3} faces inwards");
        }
        Assert.InRange(mesh.triangleCount, 2, 150);
        foreach (var v in vertices)
        {
            Assert.InRange(MathF.Abs(v.X), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(v.Z), 0f, 0.5001f);
        }
    }

    [Fact]
    public void MeshWithAnIndexPastItsVerticesIsRefusedByName()
    {
        // Three vertices allow indices 0 to 2, so the 3 at position 2 is refused.
        var e = Assert.Throws<ArgumentException>(() =>
            new MeshData("crate", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 3]));
        Assert.Contains("crate", e.Message);
        Assert.Contains("index 2", e.Message);
    }
}
