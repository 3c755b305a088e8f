using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Hordeline.Engine.Physics;

/// <summary>
/// A ball-and-socket joint between the rigid body on this object and <see cref="connectedBody"/> (or a fixed point
/// in the world when that is null), with a swing cone and a twist range about <see cref="axis"/>. The pose of both
/// bodies when the joint is built (at the next physics tick after it is enabled) is its rest pose. Bodies joined
/// this way never collide with each other.
/// </summary>
public sealed class CharacterJoint : Behaviour
{
    public Rigidbody? connectedBody;

    /// <summary>The socket, in this object's space.</summary>
    public Vector3 anchor;

    /// <summary>The twist axis, in this object's space; the swing cone is about it too.</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Degrees.</summary>
    public float lowTwistLimit = -20f;

    public float highTwistLimit = 70f;

    /// <summary>Degrees the twist axis may lean from its rest direction.</summary>
    public float swingLimit = 40f;

    internal PhysicsWorld? World;
    internal bool Built;
    internal List<Constraint> Constraints = new();
    internal PhysicsBody? BodyA;
    internal PhysicsBody? BodyB;

    protected override void OnEnable()
    {
        if (Runtime is { } runtime) runtime.Physics().AddJoint(this);
    }

    protected override void OnDisable() => World?.RemoveJoint(this);

    protected override void OnCloned()
    {
        World = null;
        Built = false;
        BodyA = BodyB = null;
        Constraints = new List<Constraint>();
    }
}
