using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>A primitive placed in its body's frame (collider centre, axis and the body's centre of mass).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(RigidBodyShape shape, in JVector translation, in JMatrix transform, Collider owner)
        : base(shape, translation, transform) => Owner = owner;

    public Collider Owner { get; }
}
