using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// One body of the world: a rigid body component with its colliders, or a single collider without one
/// (static, or a character controller). Its origin in the simulation is its centre of mass.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(int id, Transform transform, Rigidbody? rigidbody, Collider? single, Dictionary<ulong, Collider> owners)
    {
        Owners = owners;
        Id = id;
        Transform = transform;
        Rigidbody = rigidbody;
        Single = single;
    }

    public readonly int Id;
    /// <summary>The world's map from shape to collider, for bodies of several colliders.</summary>
    public readonly Dictionary<ulong, Collider> Owners;
    public readonly Transform Transform;
    public readonly Rigidbody? Rigidbody;
    /// <summary>The collider that owns this body when there is no rigid body component.</summary>
    public readonly Collider? Single;
    public readonly List<Collider> Colliders = new();
    public readonly List<CharacterJoint> Joints = new();
    public RigidBody? Jitter;
    /// <summary>The centre of mass in the object's frame, in world units.</summary>
    public Vector3 CenterOfMass;
    public bool Dirty = true;
    /// <summary>In the world's list of bodies to rebuild.</summary>
    public bool Queued;
    public bool Written;
    /// <summary>The transform chain's versions when the body last matched it.</summary>
    public long Stamp = long.MinValue;
    public int Depth;
    public int Slot = -1;
    public bool KinematicMoving;
    /// <summary>
    /// A still kinematic body with no colliders and no dynamic body jointed to it: nothing in the simulation can see
    /// it, so the tick leaves its pose alone until something reads it or it can be felt again.
    /// </summary>
    public bool Parked;

    /// <summary>
    /// A trigger without a rigid body, kept out of Jitter2's world: static, it can pair with nothing static, and the
    /// world tests it itself. Moving it (a strike volume on an animated hand) then costs no tree updates.
    /// </summary>
    public bool Standalone => StandaloneSlot >= 0;
    /// <summary>Its place in the world's list of standalone triggers, or -1.</summary>
    public int StandaloneSlot = -1;
    /// <summary>A standalone trigger's pose (its centre of mass and frame, as a Jitter2 body would hold them) and the box of its shapes there.</summary>
    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    public JBoundingBox Box;
    /// <summary>A standalone trigger's transform and its parents up to the root, nearest first, as last seen.</summary>
    public Transform[] Chain = Array.Empty<Transform>();
    /// <summary>
    /// The body's one collider and its one shape, when it has just those (a strike volume's sphere, a character's
    /// capsule), as of its last rebuild, which every trigger poll follows.
    /// </summary>
    public Collider? SoleCollider;
    public Jitter2.Collision.Shapes.RigidBodyShape? SoleShape;
    /// <summary>The core of a standalone trigger's one shape at its pose, for the trigger poll's overlap test.</summary>
    public CoreOverlap.Core Core;

    public bool IsKinematicFollower => Single is CharacterController || Rigidbody is { isKinematic: true };

    public MotionType Motion =>
        Rigidbody is null ? (Single is CharacterController ? MotionType.Kinematic : MotionType.Static)
        : Rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    // Applied settings, so changed fields are noticed cheaply each tick.
    public float AppliedMass = float.NaN;
    public float AppliedDrag = float.NaN;
    public float AppliedAngularDrag = float.NaN;
    public bool AppliedGravity;
    public MotionType AppliedMotion;

    public Vector3 ObjectPosition()
    {
        var b = Jitter!;
        return (Vector3)b.Position - Vector3.Transform(CenterOfMass, (Quaternion)b.Orientation);
    }

    /// <summary>A chain's stamp folds its transforms' versions, nearest first, into this seed.</summary>
    public const long StampSeed = 17;

    public static long FoldStamp(long stamp, int version) => stamp * 1_000_003 + version;

    public static long ChainStamp(Transform t)
    {
        var s = StampSeed;
        for (var x = t; x != null; x = x.parent) s = FoldStamp(s, x.Version);
        return s;
    }

    public static int DepthOf(Transform t)
    {
        var d = 0;
        for (var x = t.parent; x != null; x = x.parent) d++;
        return d;
    }
}
