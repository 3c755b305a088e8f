using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private CharacterController? _mover;
    private DynamicTree.SweepCastFilterPre? _moverPre;
    private JBoundingBox _sweepBox;
    private DynamicTree.SweepCastFilterPost? _moverPost;
    private DynamicTree.RayCastFilterPre? _moverRayPre;

    // The capsule the current move sweeps, worked out once per move.
    private (float Radius, float HalfLength) _swept;
    private SupportPrimitives.Capsule _sweptShape;

    /// <summary>
    /// Off, every sweep of a move walks the library's tree itself; on (the default), a move gathers what its sweeps can
    /// reach once (<see cref="MoveCandidates"/>). Both give the same moves; the switch is there to show it.
    /// </summary>
    internal bool GatherMoveCandidates = true;

    private readonly MoveCandidates _moveCandidates = new();

    /// <summary>Sweeps answered from a move's gathered list (the rest asked the tree).</summary>
    internal long GatheredSweeps { get; private set; }

    internal DynamicTree Tree => _world.DynamicTree;

    /// <summary>The library's body of the controller moving now, whose shapes never stop it.</summary>
    internal RigidBody? MoverBody => _mover?.Body?.Jitter;

    private void FallControllers(float dt)
    {
        var g = -gravity.Y;
        if (g <= 0 || _controllers.Count == 0) return;
        // Moving a controller raises no events, so the list cannot change under this loop.
        foreach (var cc in _controllers)
        {
            if (cc.World != this || cc.isGrounded || !cc.useGravity) continue;
            cc.FallSpeed += g * dt;
            MoveController(cc, new Vector3(0, -cc.FallSpeed * dt, 0));
            if (cc.isGrounded) cc.FallSpeed = 0;
        }
    }

    /// <summary>Collide and slide: lift by the step height, slide sideways, then settle down onto the ground.</summary>
    internal CollisionFlags MoveController(CharacterController cc, Vector3 motion)
    {
        using var measured = (Runtime?.Profile ?? FrameProfile.Off).Measure(FrameCost.Controllers);
        Prepare();
        var t = cc.transform;
        var start = t.position;
        var c = start + cc.ScaledCenter();
        var flags = CollisionFlags.None;
        var wasGrounded = cc.isGrounded;
        var cosSlope = MathF.Cos(cc.slopeLimit * Scalar.Deg2Rad);
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        // The swept capsule reads the controller's scale up its parents: once per move, for every sweep of it.
        _swept = SweptCapsule(cc);
        _sweptShape = SupportPrimitives.CreateCapsule(_swept.Radius, _swept.HalfLength);
        _moveCandidates.Begin(MoveReach(cc, c, motion, wasGrounded, _swept), _sweptShape);

        var lift = 0f;
        if (wasGrounded && cc.stepOffset > 0 && horizontal.LengthSquared() > 1e-12f)
        {
            lift = Free(cc, c, Vector3.UnitY, cc.stepOffset, out _);
            c.Y += lift;
        }
        if (motion.Y > 0)
        {
            var rise = Free(cc, c, Vector3.UnitY, motion.Y, out var hitAbove);
            if (hitAbove) flags |= CollisionFlags.Above;
            c.Y += rise;
        }

        var remaining = horizontal;
        for (var i = 0; i < 4 && remaining.LengthSquared() > 1e-12f; i++)
        {
            var len = remaining.Length();
            var dir = remaining / len;
            var travel = Free(cc, c, dir, len, out var blocked, out var normal);
            c += dir * travel;
            if (!blocked) break;
            flags |= CollisionFlags.Sides;
            remaining = dir * (len - travel);
            // Walkable slopes are climbed along their plane; anything steeper is a wall, met as if upright.
            if (normal.Y >= cosSlope) remaining -= normal * Vector3.Dot(remaining, normal);
            else
            {
                var wall = new Vector3(normal.X, 0, normal.Z);
                if (wall.LengthSquared() < 1e-10f) break;
                wall = Vector3.Normalize(wall);
                remaining -= wall * Vector3.Dot(remaining, wall);
            }
        }

        var drop = lift + MathF.Max(0f, -motion.Y);
        var snap = wasGrounded && motion.Y <= 0 ? cc.stepOffset : 0f;
        var fall = Free(cc, c, -Vector3.UnitY, drop + snap, out var landed, out var ground);
        if (landed && (ground.Y >= cosSlope || fall <= drop))
        {
            c.Y -= fall;
            // Resting on an edge (a step's lip) gives a slanted normal; what lies straight below decides.
            cc.isGrounded = ground.Y >= cosSlope || GroundBelow(cc, c, cosSlope);
            flags |= CollisionFlags.Below;
        }
        else
        {
            c.Y -= MathF.Min(drop, fall);
            cc.isGrounded = false;
        }

        _moveCandidates.End();
        var end = c - cc.ScaledCenter();
        t.position = end;
        var dt = Runtime?.Clock.deltaTime ?? _tick;
        cc.velocity = dt > 0 ? (end - start) / dt : Vector3.Zero;
        cc.collisionFlags = flags;
        return flags;
    }

    private bool GroundBelow(CharacterController cc, Vector3 center, float cosSlope)
    {
        var (_, h) = cc.Scaled();
        _mover = cc;
        _moverRayPre ??= MoverPre;
        var hit = _world.DynamicTree.RayCast(center, -Vector3.UnitY, h * 0.5f + cc.stepOffset + 2f * cc.skinWidth, _moverRayPre, null,
            out _, out var normal, out _);
        _mover = null;
        return hit && Vector3.Normalize(normal).Y >= cosSlope;
    }

    private float Free(CharacterController cc, Vector3 center, Vector3 dir, float distance, out bool blocked) =>
        Free(cc, center, dir, distance, out blocked, out _);

    /// <summary>How far the capsule can go along a unit direction before it comes within the skin of something.</summary>
    private float Free(CharacterController cc, Vector3 center, Vector3 dir, float distance, out bool blocked, out Vector3 normal)
    {
        normal = Vector3.Zero;
        blocked = false;
        if (distance <= 0) return 0f;
        var skin = cc.skinWidth;
        var (sweepRadius, halfLength) = _swept;
        _mover = cc;
        _moverPre ??= MoverSweepPre;
        _moverPost ??= static result => result.Lambda > 0f;
        _sweepBox = SweptBox(center, dir * (distance + 2f * skin), sweepRadius, halfLength);
        JVector from = center;
        JVector along = dir;
        var reach = distance + 2f * skin;
        if (GatherMoveCandidates && _moveCandidates.Sweep(this, sweepRadius, from, along, reach, _sweepBox, out var hit, out var n, out var lambda))
            GatheredSweeps++;
        else
            hit = _world.DynamicTree.SweepCast(_sweptShape, JQuaternion.Identity, from, along, reach,
                _moverPre, _moverPost, out _, out _, out _, out n, out lambda);
        // The swept capsule is thinner than the real one by the skin; stopping a skin short leaves that gap again.
        _mover = null;
        if (!hit) return distance;
        blocked = true;
        normal = n;
        if (normal.LengthSquared() > 1e-12f) normal = Vector3.Normalize(normal);
        if (Vector3.Dot(normal, dir) > 0) normal = -normal;
        return Scalar.Clamp(lambda - 2f * skin, 0f, distance);
    }

    /// <summary>
    /// What the swept capsule can reach is inside the box round its whole path: a collider whose own box lies clear of
    /// it cannot be hit, so its exact test is skipped. The tree hands out every collider whose loose box (grown by a
    /// margin) meets the path, which in a crowd is most of the neighbours and the ground under a sideways step.
    /// </summary>
    private bool MoverSweepPre(IDynamicTreeProxy proxy) => MoverPre(proxy) && !Apart(BoxNow(proxy), _sweepBox);

    /// <summary>The capsule a move sweeps: the controller's, thinner by the skin.</summary>
    private static (float Radius, float HalfLength) SweptCapsule(CharacterController cc)
    {
        var (r, h) = cc.Scaled();
        return (r - cc.skinWidth, MathF.Max(0f, h - 2f * r) * 0.5f);
    }

    /// <summary>
    /// A box round everything the capsule's sweeps in one move can pass through: the lift, a rise, up to the whole
    /// horizontal length in any direction (each slide is shorter than what was left), and the drop with its snap.
    /// </summary>
    private static JBoundingBox MoveReach(CharacterController cc, Vector3 center, Vector3 motion, bool wasGrounded,
        (float Radius, float HalfLength) swept)
    {
        var skin = cc.skinWidth;
        var (radius, halfLength) = swept;
        var side = new Vector2(motion.X, motion.Z).Length() + 2f * skin;
        var up = (wasGrounded ? cc.stepOffset : 0f) + MathF.Max(0f, motion.Y) + 2f * skin;
        var down = MathF.Max(0f, -motion.Y) + (wasGrounded ? cc.stepOffset : 0f) + 2f * skin;
        // With room to spare: a sweep that leaves this box gathers again, which costs a second walk of the tree.
        const float spare = 0.05f;
        var lo = center - new Vector3(radius + side + spare, radius + halfLength + down + spare, radius + side + spare);
        var hi = center + new Vector3(radius + side + spare, radius + halfLength + up + spare, radius + side + spare);
        return new JBoundingBox(lo, hi);
    }

    private static JBoundingBox SweptBox(Vector3 center, Vector3 travel, float radius, float halfLength)
    {
        var reach = new Vector3(radius, radius + halfLength, radius);
        var end = center + travel;
        return new JBoundingBox(Vector3.Min(center, end) - reach, Vector3.Max(center, end) + reach);
    }

    /// <summary>A collider is stopped by solid static and kinematic colliders other than its own object's parts.</summary>
    internal bool MoverPre(IDynamicTreeProxy proxy)
    {
        if (ColliderShapes.OwnerOf(proxy) is not { } o || _mover is not { } cc) return false;
        if (o == cc || o.TriggerInWorld || o.Body?.Jitter is not { } jb || jb.MotionType == MotionType.Dynamic) return false;
        if (!LayersCollide(cc.Layer, o.Layer)) return false;
        // Its own parts lie below it: a chain up from a collider that meets what holds the mover has passed it by.
        var root = cc.transform;
        var above = root.parent;
        for (var x = o.transform; x != null && x != above; x = x.parent)
            if (x == root) return false;
        return true;
    }
}
