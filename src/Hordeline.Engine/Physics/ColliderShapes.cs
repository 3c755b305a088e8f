using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>How colliders become Jitter2 shapes, and how a shape found by the library leads back to its collider.</summary>
internal static class ColliderShapes
{
    /// <summary>Wraps a primitive only when it sits off its body's origin or turned; plain shapes collide faster.</summary>
    public static RigidBodyShape Place(RigidBodyShape shape, Vector3 translation, Quaternion rotation)
    {
        var turned = MathF.Abs(rotation.W) < 1f - 1e-6f;
        if (!turned && translation.LengthSquared() < 1e-12f) return shape;
        return new TransformedShape(shape, translation, turned ? JMatrix.CreateFromQuaternion(rotation) : JMatrix.Identity);
    }

    /// <summary>The collider a tree entry belongs to, or null for one the world did not make.</summary>
    public static Collider? OwnerOf(object? proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody?.Tag is not PhysicsBody body) return null;
        var list = body.Colliders;
        return list.Count == 1 ? list[0] : body.Owners.GetValueOrDefault(s.ShapeId);
    }
}
