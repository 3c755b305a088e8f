using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// The physics of one runtime: a Jitter2 world stepped once per physics tick, the 32-layer collision matrix,
/// contact and trigger reports, and the queries (ray, segment, sphere overlap). Components reach it with
/// <c>runtime.Physics()</c>; behaviours with their <c>Physics</c> property. Everything in it belongs to the loaded
/// scene and is cleared when the scene unloads; the layer matrix is a project setting and stays.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem, IDisposable
{
    /// <summary>A kinematic body that jumps further than this in one tick is moved there instead of swept.</summary>
    private const float TeleportDistance = 5f;

    private readonly uint[] _layerMatrix = Enumerable.Repeat(~0u, 32).ToArray();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _dirty = new();
    private readonly List<PhysicsBody> _dynamic = new();
    private readonly List<CharacterJoint> _joints = new();
    private readonly List<CharacterController> _controllers = new();
    private readonly Dictionary<long, int> _joined = new(PairKeyComparer.Instance);
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private World _world = null!;
    private bool _dynamicDirty;
    private bool _jointsDirty;
    private int _nextColliderId;
    private int _nextBodyId;
    private float _tick = 1f / 60f;
    private bool _deterministic = true;

    public PhysicsWorld()
    {
        CreateWorld();
    }

    /// <summary>Gravity in metres per second squared; y is up.</summary>
    public Vector3 gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Substeps of each physics tick; two keep ragdoll joints tight at 1/60 s.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = value;
    }

    /// <summary>
    /// Jitter2's deterministic solver: the same inputs give the same result on any machine. On by default; in the
    /// physics bench it costs a few percent over the regular solver.
    /// </summary>
    public bool Deterministic
    {
        get => _deterministic;
        set
        {
            _deterministic = value;
            _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>Steps on Jitter2's worker threads. Off by default: one core, and the same order every run.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>The underlying Jitter2 world, for measurements and tools; game code goes through the components.</summary>
    public World JitterWorld => _world;

    public int BodyCount => _bodies.Count;

    private void CreateWorld()
    {
        var g = _world?.Gravity ?? new JVector(0, -9.81f, 0);
        _world = new World
        {
            Gravity = g,
            SubstepCount = 2,
            SolverIterations = (4, 2),
            SolveMode = _deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            BroadPhaseFilter = new ContactFilter(this),
        };
    }

    // ---- layer matrix ----

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (contacts and triggers).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return LayersCollide(a, b);
    }

    internal bool LayersCollide(int a, int b) => (_layerMatrix[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer, string argument)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(argument, layer, "layers are 0-31");
    }

    /// <summary>
    /// A shape's box at the pose its body has now, which is where the exact tests look. The tree's own box of a body
    /// the step has just moved can lag behind (a body woken from sleep), so it is not trusted here.
    /// </summary>
    internal static JBoundingBox BoxNow(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape { RigidBody: { } body } shape) return proxy.WorldBoundingBox;
        shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
        return box;
    }

    /// <summary>
    /// Two shapes' own boxes lie clear of each other by more than a hair, so no exact test can find them touching. The
    /// tree's boxes are grown by a margin; this is the cheap test that spares the exact one for most of its candidates.
    /// </summary>
    internal static bool Apart(in JBoundingBox a, in JBoundingBox b)
    {
        const float hair = 1e-3f;
        return a.Max.X + hair < b.Min.X || b.Max.X + hair < a.Min.X
            || a.Max.Y + hair < b.Min.Y || b.Max.Y + hair < a.Min.Y
            || a.Max.Z + hair < b.Min.Z || b.Max.Z + hair < a.Min.Z;
    }

    internal bool AreJoined(PhysicsBody a, PhysicsBody b) => _joined.Count != 0 && _joined.ContainsKey(PairKey(a.Id, b.Id));

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---- registration ----

    internal void AddCollider(Collider c)
    {
        c.World = this;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.Layer = c.gameObject.layer;
        c.TriggerInWorld = c.isTrigger;
        _colliders.Add(c);
        if (c.TriggerInWorld) _triggers.Add(c);
        if (c is CharacterController cc) _controllers.Add(cc);
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        _colliders.Remove(c);
        if (c.TriggerInWorld) _triggers.Remove(c);
        if (c is CharacterController cc) _controllers.Remove(cc);
        c.World = null;
    }

    internal void OnLayerChanged(Collider c)
    {
        c.Layer = c.gameObject.layer;
        _rayIndex.Relayer(c);
        if (c.Body?.Jitter is not { } jb) return;
        // Resting contacts would otherwise persist: the filter only stops new ones.
        WakeTouching(c);
        foreach (var other in c.Body.Colliders) DropContacts(other);
        foreach (var arb in jb.Contacts.ToArray()) _world.Remove(arb);
        if (jb.MotionType != MotionType.Static) jb.SetActivationState(true);
    }

    private void Attach(Collider c)
    {
        var owner = OwnerOf(c);
        PhysicsBody body;
        if (owner?.Body is { } rbBody) body = rbBody;
        else body = NewBody(c.transform, null, c);
        body.Colliders.Add(c);
        c.Body = body;
        MarkDirty(body);
    }

    private void Detach(Collider c)
    {
        var body = c.Body;
        if (body is null) return;
        DropPairs(c);
        WakeTouching(c);
        RemoveShapes(c);
        body.Colliders.Remove(c);
        c.Body = null;
        if (body.Single == c) DestroyBody(body);
        else MarkDirty(body);
    }

    /// <summary>The nearest running rigid body on the collider's object or above it.</summary>
    private Rigidbody? OwnerOf(Collider c)
    {
        if (c is CharacterController) return null;
        for (var t = c.transform; t != null; t = t.parent)
            foreach (var comp in t.gameObject.Components)
                if (comp is Rigidbody { Body: not null, IsDestroyed: false } rb && rb.World == this) return rb;
        return null;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        rb.World = this;
        var body = NewBody(rb.transform, rb, null);
        rb.Body = body;
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>())
        {
            if (c.World != this || c is CharacterController || OwnerOf(c) != rb) continue;
            Detach(c);
            body.Colliders.Add(c);
            c.Body = body;
        }
        MarkDirty(body);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body is not { } body) return;
        var colliders = body.Colliders.ToArray();
        foreach (var c in colliders)
        {
            DropPairs(c);
            RemoveShapes(c);
            c.Body = null;
        }
        body.Colliders.Clear();
        DestroyBody(body);
        rb.Body = null;
        rb.World = null;
        foreach (var c in colliders) Attach(c);
    }

    private PhysicsBody NewBody(Transform t, Rigidbody? rb, Collider? single)
    {
        var body = new PhysicsBody(++_nextBodyId, t, rb, single, _shapeOwners) { Slot = _bodies.Count };
        _bodies.Add(body);
        return body;
    }

    private void DestroyBody(PhysicsBody body)
    {
        foreach (var j in body.Joints.ToArray()) UnbuildJoint(j);
        RemoveJitterBody(body);
        RemoveStandalone(body);
        var last = _bodies[^1];
        _bodies[body.Slot] = last;
        last.Slot = body.Slot;
        _bodies.RemoveAt(_bodies.Count - 1);
        body.Slot = -1;
        if (body.Queued) _dirty.Remove(body);
        body.Queued = false;
        _dynamicDirty = true;
    }

    private void RemoveJitterBody(PhysicsBody body)
    {
        if (body.Jitter is not { } jb) return;
        jb.Tag = null;
        _world.Remove(jb);
        body.Jitter = null;
    }

    private void MarkDirty(PhysicsBody body)
    {
        body.Dirty = true;
        if (body.Queued) return;
        body.Queued = true;
        _dirty.Add(body);
    }

    private void RemoveShapes(Collider c)
    {
        var jb = c.Body?.Jitter;
        foreach (var s in c.Shapes)
        {
            _shapeOwners.Remove(s.ShapeId);
            _rayIndex.Leave(s);
            if (jb != null && s.RigidBody == jb) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.Shapes.Clear();
    }

    /// <summary>Wakes the bodies a collider touches, so they notice it has gone or changed.</summary>
    private static void WakeTouching(Collider c)
    {
        if (c.Body?.Jitter is not { } jb) return;
        foreach (var other in jb.Connections)
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
    }

    // ---- building ----

    /// <summary>Builds what changed since the last call: bodies, shapes, masses and joints. Cheap when nothing did.</summary>
    internal void Prepare()
    {
        if (_dirty.Count > 0)
        {
            for (var i = 0; i < _dirty.Count; i++)
            {
                _dirty[i].Queued = false;
                if (_dirty[i].Dirty) Rebuild(_dirty[i]);
            }
            _dirty.Clear();
        }
        if (_jointsDirty)
        {
            _jointsDirty = false;
            foreach (var j in _joints)
            {
                if (j.Built) continue;
                BuildJoint(j);
                // A joint waits for bodies that are not there yet.
                if (!j.Built) _jointsDirty = true;
            }
        }
    }

    private void Rebuild(PhysicsBody body)
    {
        body.Dirty = false;
        if (body.Slot < 0) return;
        var t = body.Transform;
        var objPos = t.position;
        var frame = BodyFrame(body);
        var inverse = Quaternion.Inverse(frame);

        var standalone = IsStandalone(body);
        if (standalone) RemoveJitterBody(body);
        else RemoveStandalone(body);
        var jb = body.Jitter;
        if (jb is null && !standalone)
        {
            jb = _world.CreateRigidBody();
            jb.Tag = body;
            jb.Friction = 0.5f;
            var self = jb;
            jb.BeginCollide += arb => OnBeginCollide(self, arb);
            jb.EndCollide += arb => OnEndCollide(self, arb);
            body.Jitter = jb;
        }
        foreach (var c in body.Colliders)
        {
            DropContacts(c);
            RemoveShapes(c);
        }
        while (jb is { Shapes.Count: > 0 }) jb.RemoveShape(jb.Shapes[^1], MassInertiaUpdateMode.Preserve);

        // Centre of mass: the volume-weighted centre of the solid colliders, in the object's frame.
        var com = Vector3.Zero;
        if (body.Rigidbody != null)
        {
            var total = 0f;
            foreach (var c in body.Colliders)
            {
                if (c.isTrigger) continue;
                var scale = c.transform.lossyScale;
                var v = c.Volume(scale);
                if (v <= 0) continue;
                var (rot, off) = Relative(c, objPos, inverse);
                com += v * (off + Vector3.Transform(c.center * scale, rot));
                total += v;
            }
            com = total > 0 ? com / total : Vector3.Zero;
        }
        body.CenterOfMass = com;

        if (jb != null && SetMotion(jb, body.Motion)) UnparkPartners(body);
        var position = objPos + Vector3.Transform(com, frame);
        if (jb != null)
        {
            jb.Position = position;
            jb.Orientation = frame;
        }
        foreach (var c in body.Colliders)
        {
            var (rot, off) = Relative(c, objPos, inverse);
            c.BuildShapes(c.Shapes, c.transform.lossyScale, rot, off - com);
            if (jb is null) continue;
            foreach (var s in c.Shapes)
            {
                jb.AddShape(s, MassInertiaUpdateMode.Preserve);
                _shapeOwners[s.ShapeId] = c;
                _rayIndex.Join(s, c.Layer);
            }
        }
        body.AppliedMass = float.NaN;
        (body.SoleCollider, body.SoleShape) = body.Colliders is [{ Shapes: [var only] } sole] ? (sole, only) : (null, null);
        if (jb != null) ApplySettings(body);
        else AddStandalone(body, position, frame);
        body.Stamp = PhysicsBody.ChainStamp(t);
        body.Depth = PhysicsBody.DepthOf(t);
        body.KinematicMoving = false;
        body.Parked = false;
        _dynamicDirty = true;
    }

    /// <summary>A controller's capsule stays upright whatever its object's rotation.</summary>
    private static Quaternion BodyFrame(PhysicsBody body) =>
        body.Single is CharacterController ? Quaternion.Identity : body.Transform.rotation;

    private static (Quaternion rotation, Vector3 offset) Relative(Collider c, Vector3 objPos, Quaternion inverseFrame)
    {
        if (c.Body!.Single is CharacterController) return (Quaternion.Identity, Vector3.Zero);
        if (c.transform == c.Body.Transform) return (Quaternion.Identity, Vector3.Zero);
        var ct = c.transform;
        return (Quaternion.Normalize(inverseFrame * ct.rotation), Vector3.Transform(ct.position - objPos, inverseFrame));
    }

    /// <summary>Kinematic flag, mass, drag and gravity set since the last tick, so a push or read right after sees them.</summary>
    internal void ApplyPendingSettings(PhysicsBody body)
    {
        if (body.Jitter is null || body.Rigidbody is null) return;
        if (body.Parked) Unpark(body, true);
        ApplySettings(body);
    }

    private void ApplySettings(PhysicsBody body)
    {
        var jb = body.Jitter!;
        if (SetMotion(jb, body.Motion))
        {
            _dynamicDirty = true;
            UnparkPartners(body);
        }
        var rb = body.Rigidbody;
        if (rb is null) return;
        if (rb.mass != body.AppliedMass)
        {
            rb.CheckSettings();
            ApplyMass(body, rb.mass);
            body.AppliedMass = rb.mass;
        }
        if (rb.drag != body.AppliedDrag || rb.angularDrag != body.AppliedAngularDrag)
        {
            rb.CheckSettings();
            // Jitter2 damps once per step by a factor; this gives the same decay per second as the drag asks.
            jb.Damping = (1f - MathF.Exp(-rb.drag * _tick), 1f - MathF.Exp(-rb.angularDrag * _tick));
            body.AppliedDrag = rb.drag;
            body.AppliedAngularDrag = rb.angularDrag;
        }
        if (jb.AffectedByGravity != rb.useGravity) jb.AffectedByGravity = rb.useGravity;
    }

    /// <summary>
    /// A body that stops being dynamic keeps none of its speed: Jitter2 would go on moving a kinematic body by it,
    /// away from its transform, and never let it sleep.
    /// </summary>
    private static bool SetMotion(RigidBody jb, MotionType motion)
    {
        if (jb.MotionType == motion) return false;
        jb.MotionType = motion;
        if (motion == MotionType.Kinematic)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        return true;
    }

    private void ApplyMass(PhysicsBody body, float mass)
    {
        var jb = body.Jitter!;
        var inertia = new JSymmetricMatrix();
        var shapesMass = 0f;
        foreach (var c in body.Colliders)
        {
            if (c.isTrigger || c.Volume(c.transform.lossyScale) <= 0) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var i, out _, out var m);
                inertia += i;
                shapesMass += m;
            }
        }
        if (shapesMass > 0) jb.SetMassInertia(inertia * (mass / shapesMass), mass);
        else jb.SetMassInertia(JSymmetricMatrix.Identity * (mass * 0.1f), mass);
    }

    // ---- the tick ----

    public override void FixedTick(float fixedDeltaTime)
    {
        _tick = fixedDeltaTime;
        var profile = Runtime?.Profile ?? FrameProfile.Off;
        using (profile.Measure(FrameCost.Controllers)) FallControllers(fixedDeltaTime);
        using (profile.Measure(FrameCost.PhysicsUpkeep))
        {
            NoticeColliderChanges();
            Prepare();
            FollowTransforms(fixedDeltaTime);
        }
        var firstContact = _events.Count;
        using (profile.Measure(FrameCost.PhysicsStep)) _world.Step(fixedDeltaTime, MultiThreaded);
        _rayIndex.Stepped();
        using (profile.Measure(FrameCost.PhysicsUpkeep))
        {
            SortByPair(firstContact);
            WriteBack();
        }
        using (profile.Measure(FrameCost.Triggers)) PollTriggers();
        // Contact handlers are behaviours' code.
        using (profile.Measure(FrameCost.Behaviours)) Dispatch();
    }

    private void NoticeColliderChanges()
    {
        foreach (var c in _colliders)
        {
            if (c.isTrigger != c.TriggerInWorld)
            {
                DropPairs(c);
                c.TriggerInWorld = c.isTrigger;
                if (c.TriggerInWorld) _triggers.Add(c);
                else _triggers.Remove(c);
                if (c.Body != null) MarkDirty(c.Body);
            }
            else if (c.ShapeChanged() && c.Body != null) MarkDirty(c.Body);
        }
    }

    private void FollowTransforms(float dt)
    {
        foreach (var body in _bodies)
        {
            var jb = body.Jitter;
            if (jb is null) continue;
            if (body.Parked)
            {
                if (body.Rigidbody!.isKinematic) continue;
                Unpark(body, false);
            }
            if (body.Rigidbody != null) ApplySettings(body);
            var stamp = PhysicsBody.ChainStamp(body.Transform);
            var moved = stamp != body.Stamp;
            switch (jb.MotionType)
            {
                case MotionType.Static:
                    if (moved) Teleport(body);
                    break;
                case MotionType.Kinematic:
                    if (moved) Follow(body, dt);
                    else if (body.KinematicMoving) Halt(body);
                    break;
                default:
                    if (moved) Teleport(body);
                    break;
            }
            body.Stamp = stamp;
            if (jb.MotionType == MotionType.Kinematic && !body.KinematicMoving && body.Colliders.Count == 0 && !JointedToDynamic(body))
                body.Parked = true;
        }
        FollowStandaloneTriggers();
    }

    private static bool JointedToDynamic(PhysicsBody body)
    {
        foreach (var j in body.Joints)
            if ((j.BodyA == body ? j.BodyB : j.BodyA)?.Jitter is { MotionType: MotionType.Dynamic }) return true;
        return false;
    }

    /// <summary>
    /// Brings a parked body to its transform, as the ticks it sat out would have. Read by the game, it also takes the
    /// speed of its last move, as a followed body would show; within a tick it just stands there.
    /// </summary>
    private void Unpark(PhysicsBody body, bool read)
    {
        body.Parked = false;
        var stamp = PhysicsBody.ChainStamp(body.Transform);
        if (stamp == body.Stamp) return;
        if (read) Follow(body, _tick);
        if (body.KinematicMoving) Teleport(body);
        else
        {
            body.Jitter!.Velocity = JVector.Zero;
            body.Jitter.AngularVelocity = JVector.Zero;
            Teleport(body);
        }
        body.Stamp = stamp;
    }

    /// <summary>A body that turns dynamic pulls on its joints, so the bodies at their other ends must be in place.</summary>
    private void UnparkPartners(PhysicsBody body)
    {
        foreach (var j in body.Joints)
            if ((j.BodyA == body ? j.BodyB : j.BodyA) is { Parked: true } other) Unpark(other, false);
    }

    private static void Teleport(PhysicsBody body)
    {
        var jb = body.Jitter!;
        var frame = BodyFrame(body);
        jb.Position = body.Transform.position + Vector3.Transform(body.CenterOfMass, frame);
        jb.Orientation = frame;
    }

    /// <summary>Moves a kinematic body to its transform over the coming step, so it pushes what is in the way.</summary>
    private static void Follow(PhysicsBody body, float dt)
    {
        var jb = body.Jitter!;
        var frame = BodyFrame(body);
        var target = body.Transform.position + Vector3.Transform(body.CenterOfMass, frame);
        var d = target - (Vector3)jb.Position;
        if (d.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            Teleport(body);
            body.KinematicMoving = false;
            return;
        }
        var v = d / dt;
        var dq = frame * Quaternion.Inverse(jb.Orientation);
        if (dq.W < 0) dq = Quaternion.Negate(dq);
        var s = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        var w = Vector3.Zero;
        if (s > 1e-7f)
        {
            var angle = 2f * MathF.Atan2(s, dq.W);
            w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
        }
        jb.Velocity = v;
        jb.AngularVelocity = w;
        body.KinematicMoving = v != Vector3.Zero || w != Vector3.Zero;
        if (body.KinematicMoving && !jb.IsActive) jb.SetActivationState(true);
    }

    /// <summary>
    /// A kinematic body that reached its transform in the last step stops there; driving it on by the rounding
    /// left over would keep it moving by a hair, and Jitter2 never lets a moving kinematic body sleep.
    /// </summary>
    private static void Halt(PhysicsBody body)
    {
        var jb = body.Jitter!;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        body.KinematicMoving = false;
    }

    /// <summary>Dynamic bodies drive their transforms, parents before children so each local pose is right.</summary>
    private void WriteBack()
    {
        if (_dynamicDirty)
        {
            _dynamicDirty = false;
            _dynamic.Clear();
            foreach (var b in _bodies)
                if (b.Jitter is { MotionType: MotionType.Dynamic }) _dynamic.Add(b);
            _dynamic.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id));
        }
        var wrote = false;
        foreach (var body in _dynamic)
        {
            var jb = body.Jitter!;
            // A resting body is written too when a parent's write just moved its transform.
            if (!jb.IsActive && (!wrote || PhysicsBody.ChainStamp(body.Transform) == body.Stamp)) continue;
            var rot = (Quaternion)jb.Orientation;
            body.Transform.SetPositionAndRotation((Vector3)jb.Position - Vector3.Transform(body.CenterOfMass, rot), rot);
            body.Written = true;
            wrote = true;
        }
        if (!wrote) return;
        foreach (var body in _dynamic)
        {
            if (!body.Written) continue;
            body.Written = false;
            body.Stamp = PhysicsBody.ChainStamp(body.Transform);
        }
    }

    // ---- body access for components ----

    internal void SetVelocity(RigidBody jb, Vector3 v)
    {
        if (jb.MotionType == MotionType.Static) return;
        jb.Velocity = v;
        if (v != Vector3.Zero) jb.SetActivationState(true);
    }

    internal void SetAngularVelocity(RigidBody jb, Vector3 w)
    {
        if (jb.MotionType == MotionType.Static) return;
        jb.AngularVelocity = w;
        if (w != Vector3.Zero) jb.SetActivationState(true);
    }

    internal void ForceSleep(RigidBody jb)
    {
        if (jb.MotionType == MotionType.Dynamic) _world.ForceSleepIsland(jb.Island);
    }

    internal void Push(Rigidbody rb, RigidBody jb, Vector3 force, Vector3? point, ForceMode mode)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
            throw new ArgumentException($"push {force} on the rigid body of '{rb.name}' is not a finite vector", nameof(force));
        if (jb.MotionType != MotionType.Dynamic) return;
        var m = jb.Mass;
        switch (mode)
        {
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
                var j = mode == ForceMode.Impulse ? force : force * m;
                if (point is { } p) jb.ApplyImpulse(j, p);
                else jb.ApplyImpulse(j);
                break;
            default:
                var f = mode == ForceMode.Force ? force : force * m;
                if (point is { } q) jb.AddForce(f, q);
                else jb.AddForce(f);
                break;
        }
    }

    // ---- scene ----

    /// <summary>Releases the Jitter2 world's unmanaged buffers; the runtime disposes its systems.</summary>
    public void Dispose() => _world.Dispose();

    public override void SceneUnloaded()
    {
        foreach (var c in _colliders.ToArray()) RemoveCollider(c);
        foreach (var b in _bodies.ToArray())
            if (b.Rigidbody is { } rb) RemoveRigidbody(rb);
        foreach (var j in _joints.ToArray()) RemoveJoint(j);
        _colliders.Clear();
        _triggers.Clear();
        _standalone.Clear();
        _bodies.Clear();
        _dirty.Clear();
        _dynamic.Clear();
        _joints.Clear();
        _controllers.Clear();
        _joined.Clear();
        _shapeOwners.Clear();
        _rayIndex.Clear();
        ClearContacts();
        _world.Dispose();
        CreateWorld();
    }
}
