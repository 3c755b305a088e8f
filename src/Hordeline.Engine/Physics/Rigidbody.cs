using System.Numerics;
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Physics;

/// <summary>
/// Makes its object, with the colliders on it and on its children that have no body of their own, one simulated body.
/// A dynamic body drives its transform after every physics tick; a kinematic one follows its transform and pushes
/// dynamic bodies out of its way. The public fields are applied at the next physics tick, or at once by any call
/// that reads or pushes the body.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    [ContentRange(0, AboveMin = true)]
    public float mass = 1f;

    /// <summary>Linear drag per second: with no other force the speed falls by a factor e^(−drag) each second.</summary>
    [ContentRange(0)]
    public float drag;

    [ContentRange(0)]
    public float angularDrag = 0.05f;

    public bool useGravity = true;

    /// <summary>Moved only by its transform, never by contacts, gravity or impulses.</summary>
    public bool isKinematic;

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;

    protected override void OnEnable()
    {
        if (Runtime is { } runtime) runtime.Physics().AddRigidbody(this);
    }

    protected override void OnDisable() => World?.RemoveRigidbody(this);

    protected override void OnCloned()
    {
        World = null;
        Body = null;
    }

    public Vector3 velocity
    {
        get => Live()?.Velocity ?? Vector3.Zero;
        set
        {
            if (Live() is { } b) World!.SetVelocity(b, value);
        }
    }

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 angularVelocity
    {
        get => Live()?.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (Live() is { } b) World!.SetAngularVelocity(b, value);
        }
    }

    /// <summary>The world position of the body's object as the simulation has it.</summary>
    public Vector3 position => Live() is not null ? Body!.ObjectPosition() : transform.position;

    public Quaternion rotation => Live()?.Orientation ?? transform.rotation;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => Live()?.Position ?? transform.position;

    /// <summary>True when the physics engine has put the body to rest.</summary>
    public bool IsSleeping() => Live() is { } b && !b.IsActive && b.MotionType != Jitter2.Dynamics.MotionType.Static;

    public void WakeUp() => Live()?.SetActivationState(true);

    public void Sleep()
    {
        if (Live() is { } b) World!.ForceSleep(b);
    }

    /// <summary>Pushes the body at its centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Live() is { } b) World!.Push(this, b, force, null, mode);
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Live() is { } b) World!.Push(this, b, force, worldPoint, mode);
    }

    private Jitter2.Dynamics.RigidBody? Live()
    {
        if (World is null || Body is null) return null;
        World.Prepare();
        World.ApplyPendingSettings(Body);
        return Body.Jitter;
    }

    internal void CheckSettings()
    {
        if (!(mass > 0) || float.IsInfinity(mass)) throw new ArgumentOutOfRangeException(nameof(mass), mass, $"mass of the rigid body on '{name}' must be positive");
        if (drag < 0 || angularDrag < 0) throw new ArgumentOutOfRangeException(nameof(drag), $"drag {drag} and angular drag {angularDrag} of the rigid body on '{name}' must be 0 or more");
    }
}
