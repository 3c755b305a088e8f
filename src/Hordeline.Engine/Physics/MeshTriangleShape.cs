/*
 * Ties a mesh triangle to its collider, so ColliderShape.OwnerOf can lead back from the shape.
 */
using Jitter2.Collision.Shapes;

namespace Hordeline.Engine.Physics;

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    public MeshTriangleShape(TriangleMesh mesh, int index, Collider owner) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}
