using System.Numerics;
using Jitter2.Collision.Shapes;
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Physics;

/// <summary>
/// An upright capsule that moves only when told: <see cref="Move"/> slides it along static and kinematic colliders,
/// climbs steps up to <see cref="stepOffset"/> and keeps it on the ground; when nothing holds it up it falls under
/// gravity in the physics tick. Loose bodies are pushed aside by it. Disabled, it is no collider at all and a move
/// shifts its transform directly. Root motion reaches it through <see cref="IRootMotionReceiver"/>.
/// </summary>
public sealed class CharacterController : Collider, IRootMotionReceiver
{
    [ContentRange(0, AboveMin = true)]
    public float radius = 0.5f;

    /// <summary>Total height, caps included.</summary>
    [ContentRange(0, AboveMin = true)]
    public float height = 2f;

    /// <summary>The highest step it walks up without being blocked.</summary>
    [ContentRange(0)]
    public float stepOffset = 0.3f;

    /// <summary>Degrees: steeper ground does not hold it.</summary>
    public float slopeLimit = 45f;

    /// <summary>The gap it keeps from what it touches, so it never starts a move inside a surface.</summary>
    [ContentRange(0)]
    public float skinWidth = 0.02f;

    /// <summary>Falls under the world's gravity when not on the ground.</summary>
    public bool useGravity = true;

    private (float, float, Vector3) _built;

    internal float FallSpeed;

    public bool isGrounded { get; internal set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags collisionFlags { get; internal set; }

    /// <summary>The speed of the last move, in metres per second.</summary>
    public Vector3 velocity { get; internal set; }

    /// <summary>Moves by a world displacement; see the class remarks for what stops it.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
            throw new ArgumentException($"move {motion} of the character controller on '{name}' is not a finite vector", nameof(motion));
        if (World is null || Body is null)
        {
            transform.position += motion;
            return CollisionFlags.None;
        }
        return World.MoveController(this, motion);
    }

    void IRootMotionReceiver.Move(Vector3 worldDelta) => Move(worldDelta);

    /// <summary>The capsule's radius in world units, after the object's scale.</summary>
    public float worldRadius => Scaled().radius;

    internal (float radius, float height) Scaled()
    {
        var a = AbsScale(transform.lossyScale);
        return (radius * MathF.Max(a.X, a.Z), height * a.Y);
    }

    internal Vector3 ScaledCenter() => center * transform.lossyScale;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Quaternion rotation, Vector3 offset)
    {
        var (r, h) = Scaled();
        if (!(r > 0) || !(h > 0)) throw BadShape($"radius {radius} and height {height} (scaled {r}, {h}) must be positive");
        if (!(skinWidth >= 0 && skinWidth < r)) throw BadShape($"skin width {skinWidth} must be 0 or more and below the radius {r}");
        _built = (radius, height, center);
        var straight = MathF.Max(0f, h - 2f * r);
        RigidBodyShape inner = straight > 1e-5f ? new CapsuleShape(r, straight) : new SphereShape(r);
        into.Add(ColliderShapes.Place(inner, ScaledCenter(), Quaternion.Identity));
    }

    internal override float Volume(Vector3 scale) => 0f;

    internal override bool ShapeChanged() => _built != (radius, height, center);

    protected override void OnCloned()
    {
        base.OnCloned();
        isGrounded = false;
        FallSpeed = 0;
    }
}
