using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>A primitive placed in its body's frame (collider centre, axis and the body's centre of mass).</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape shape, in JVector translation, in JMatrix transform, Collider owner)
        : base(shape, translation, transform) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>The collider a tree entry belongs to, or null for one the world did not make.</summary>
    /// <remarks>Checks for the two sealed shape classes; an interface test costs more in the hot filters.</remarks>
    public static Collider? OwnerOf(object? proxy) => proxy switch
    {
        ColliderShape c => c.Owner,
        MeshTriangleShape m => m.Owner,
        _ => null,
    };
}
