/*
 * Times one seeded scene through the engine and again on a bare Jitter2 world, then prints both
 * tick costs and the ratio between them. Run calls RunEngine and RunRaw in turn; each builds its
 * scene afresh, settles it, adds the ragdolls, times 600 ticks and reduces them with Percentiles.
 * Both share Skeleton, PropPosition and the seeds 5, 6 and 7, and must draw their random numbers
 * in the same order, or the scenes drift apart and the ratio loses its meaning. Walkers and sight
 * tests run from FixedUpdate in the engine, while the raw loop does the same work by hand inside
 * its timed section.
 */
using System.Diagnostics;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;
using Hordeline.Game;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Hordeline.Sim;

/// <summary>
/// A battle's physics on one core: a ground, 50 static boxes, 30 character controllers walking, 300 loose props
/// asleep, 40 freshly made eleven-body ragdolls falling and 1,000 segment tests per tick. The same scene is then
/// built on Jitter2 directly, to show what the engine's layer costs on top, and the garbage the list-filling
/// queries leave per call.
/// </summary>
internal static class PhysicsBench
{
    /// <summary>
    /// Ten simulated seconds at 60 ticks a second; Percentiles needs enough samples for its p99 to
    /// be more than the single worst tick.
    /// </summary>
    private const int Ticks = 600;
    private const float Tick = 1f / 60f;
    /// <summary>
    /// Half the side of the square things are placed in: -25 to 25 on x and z, inside the ground
    /// box, which reaches 30 each way.
    /// </summary>
    private const float Area = 25f;

    /// <summary>The eleven bones: name, parent index, shape (b box, s sphere, c capsule along y), position, size.</summary>
    private static readonly (string name, int parent, char shape, Vector3 pos, Vector3 size)[] Skeleton =
    [
        ("hip", -1, 'b', new(0, 1.0f, 0), new(0.34f, 0.25f, 0.2f)),
        ("spine", 0, 'b', new(0, 1.35f, 0), new(0.36f, 0.4f, 0.2f)),
        ("head", 1, 's', new(0, 1.72f, 0), new(0.13f, 0, 0)),
        ("thighL", 0, 'c', new(-0.11f, 0.7f, 0), new(0.08f, 0.42f, 0)),
        ("shinL", 3, 'c', new(-0.11f, 0.3f, 0), new(0.07f, 0.42f, 0)),
        ("thighR", 0, 'c', new(0.11f, 0.7f, 0), new(0.08f, 0.42f, 0)),
        ("shinR", 5, 'c', new(0.11f, 0.3f, 0), new(0.07f, 0.42f, 0)),
        ("armL", 1, 'c', new(-0.3f, 1.35f, 0), new(0.06f, 0.3f, 0)),
        ("forearmL", 7, 'c', new(-0.3f, 1.05f, 0), new(0.05f, 0.3f, 0)),
        ("armR", 1, 'c', new(0.3f, 1.35f, 0), new(0.06f, 0.3f, 0)),
        ("forearmR", 9, 'c', new(0.3f, 1.05f, 0), new(0.05f, 0.3f, 0)),
    ];

    public static void Run()
    {
        // One unmeasured run of each lets the JIT finish its tiers; then the best of two, interleaved, so a stall
        // from elsewhere on the machine does not decide a figure. The raw scene uses the same (deterministic) solver.
        RunEngine(true);
        RunRaw();
        var raw = RunRaw();
        var ours = RunEngine(true);
        var regular = RunEngine(false);
        // Best takes each percentile on its own, so the p50 kept may come from one run and the p99
        // from the other.
        raw = Best(raw, RunRaw());
        var ours2 = RunEngine(true);
        var regular2 = RunEngine(false);
        var best = Best((ours.p50, ours.p99), (ours2.p50, ours2.p99));
        var bestRegular = Best((regular.p50, regular.p99), (regular2.p50, regular2.p99));
        BenchCommand.Print("raw jitter2 tick p50 share", raw.p50 / BenchCommand.FrameMs);
        BenchCommand.Print("raw jitter2 tick p99 share", raw.p99 / BenchCommand.FrameMs);
        BenchCommand.Print("regular solver tick p50 share", bestRegular.p50 / BenchCommand.FrameMs);
        BenchCommand.Print("regular solver tick p99 share", bestRegular.p99 / BenchCommand.FrameMs);
        // The byte counts come from the last deterministic run alone; no best is taken of them.
        BenchCommand.Print("overlap sphere bytes per call", ours2.overlapBytes);
        BenchCommand.Print("raycast all bytes per call", ours2.rayAllBytes);
        // The ratio less one: 1.2 ms against 1.0 ms prints 0.2, a layer costing 20% more, and a
        // negative figure means the engine's run was the quicker. Both sides use the deterministic
        // solver, so the regular solver's figures stay out of it.
        BenchCommand.Print("layer overhead p50", best.p50 / raw.p50 - 1);
        BenchCommand.Print("layer overhead p99", best.p99 / raw.p99 - 1);
        BenchCommand.Print("physics tick p50 share", best.p50 / BenchCommand.FrameMs);
        BenchCommand.Print("physics tick p99 share", best.p99 / BenchCommand.FrameMs);
    }

    // ---- through the engine ----

    private sealed class Walker : Behaviour
    {
        public CharacterController Controller = null!;
        public RandomSource Rng = null!;
        /// <summary>
        /// Stays false while the props settle, so the controllers stand still until RunEngine sets
        /// it.
        /// </summary>
        public bool Walking;
        /// <summary>
        /// Only x and z count. RunEngine starts it at the walker's own position, so the first
        /// walking tick finds it reached and picks a real one.
        /// </summary>
        public Vector3 Target;

        protected override void FixedUpdate()
        {
            if (!Walking) return;
            var p = transform.position;
            var to = new Vector3(Target.X - p.X, 0, Target.Z - p.Z);
            // Within one unit the target counts as reached, and this tick only draws a new one.
            // That also keeps a zero-length vector away from Normalize. Otherwise the move is 1.5
            // / 60 = 0.025 units.
            if (to.LengthSquared() < 1f) Target = new Vector3(Rng.Range(-Area, Area), 0, Rng.Range(-Area, Area));
            else Controller.Move(Vector3.Normalize(to) * (1.5f * Tick));
        }
    }

    /// <summary>
    /// The engine's side of the 1,000 segment tests a tick. Each draws x and z of the start, then x
    /// and z of the offset, the order the raw loop follows with the same seed.
    /// </summary>
    private sealed class Sighter : Behaviour
    {
        public RandomSource Rng = null!;
        public int Blocked;

        protected override void FixedUpdate()
        {
            for (var i = 0; i < 1000; i++)
            {
                var a = new Vector3(Rng.Range(-Area, Area), 1f, Rng.Range(-Area, Area));
                var b = a + new Vector3(Rng.Range(-10f, 10f), 0, Rng.Range(-10f, 10f));
                if (Physics.Linecast(a, b)) Blocked++;
            }
        }
    }

    private static (double p50, double p99, double overlapBytes, double rayAllBytes) RunEngine(bool deterministic)
    {
        var dir = Path.Combine(Path.GetTempPath(), "hordeline-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = dir, Seed = 11 });
        runtime.RegisterScene("bench", _ => { });
        runtime.LoadSceneNow("bench");
        var physics = runtime.Physics();
        physics.Deterministic = deterministic;
        var scene = runtime.Scene;
        var rng = new RandomSource(5);
        // One source shared by all the walkers, apart from the scene's own, so that new targets do
        // not disturb the draws that place the ragdolls.
        var walkRng = new RandomSource(6);
        var walkers = new List<Walker>();

        // One unit thick and centred at -0.5, so its top is at y = 0, the height everything else
        // is placed from.
        StaticBox(scene, new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        for (var i = 0; i < 50; i++)
            StaticBox(scene, new Vector3(rng.Range(-Area, Area), 1f, rng.Range(-Area, Area)), new Vector3(rng.Range(1f, 3f), 2f, rng.Range(1f, 3f)));
        for (var i = 0; i < 300; i++)
        {
            var prop = StaticBox(scene, PropPosition(rng, i), new Vector3(0.8f));
            prop.layer = Layers.Loose;
            // The Rigidbody is what turns the static box into a loose prop. RunRaw gives its props
            // the same mass of 10.
            prop.AddComponent<Rigidbody>().mass = 10f;
        }
        for (var i = 0; i < 30; i++)
        {
            var go = scene.CreateObject("walker" + i);
            go.layer = Layers.Zombie;
            go.transform.position = new Vector3(rng.Range(-Area, Area), 0, rng.Range(-Area, Area));
            var cc = go.AddComponent<CharacterController>();
            cc.radius = 0.35f;
            cc.height = 1.8f;
            cc.center = new Vector3(0, 0.9f, 0);
            var w = go.AddComponent<Walker>();
            w.Controller = cc;
            w.Rng = walkRng;
            w.Target = go.transform.position;
            walkers.Add(w);
        }
        // Let the props settle and fall asleep before the clock starts.
        for (var i = 0; i < 150; i++) runtime.Step(Tick);

        // Made only after the settling steps, so those do not pay for its queries.
        var sighter = scene.CreateObject("sighter").AddComponent<Sighter>();
        sighter.Rng = new RandomSource(7);
        foreach (var w in walkers) w.Walking = true;
        // Added after the settling too, so that the ragdolls are still falling when the timed
        // ticks begin.
        for (var r = 0; r < 40; r++) Ragdoll(scene, new Vector3(rng.Range(-Area, Area), rng.Range(0.5f, 2.5f), rng.Range(-Area, Area)), rng);
        // Any query builds what is pending, so the ragdolls' bodies exist before the clock starts, as in the raw scene.
        physics.Raycast(new Vector3(0, 50, 0), -Vector3.UnitY);

        var costs = new double[Ticks];
        for (var i = 0; i < Ticks; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            runtime.Step(Tick);
            costs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var (p50, p99) = Percentiles(costs);
        // Has to come after the timed loop: its 4,000 queries would otherwise add to the tick
        // costs.
        var (overlap, rayAll) = QueryGarbage(physics);
        return (p50, p99, overlap, rayAll);
    }

    /// <summary>Bytes the list-filling queries allocate per call over the settled scene, after a warm-up.</summary>
    private static (double overlap, double rayAll) QueryGarbage(PhysicsWorld physics)
    {
        var rng = new RandomSource(8);
        var colliders = new List<Collider>();
        var hits = new List<RaycastHit>();
        // Needs no end condition, since the second round always returns. The lists live across
        // both rounds and so keep the capacity the first one gave them.
        for (var round = 0; ; round++)
        {
            // Counts this thread's allocations only, so work on other threads cannot blur the
            // figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
                physics.OverlapSphere(new Vector3(rng.Range(-Area, Area), 0.5f, rng.Range(-Area, Area)), 3f, colliders);
            var mid = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
                physics.RaycastAll(new Vector3(rng.Range(-Area, Area), 1f, rng.Range(-Area, Area)), new Vector3(rng.Range(-1f, 1f), 0, 1f), hits, 20f);
            var after = GC.GetAllocatedBytesForCurrentThread();
            // The first round grows the pools; what is left after it is garbage per call.
            if (round == 1) return ((mid - before) / 1000.0, (after - mid) / 1000.0);
        }
    }

    /// <summary>
    /// Half of a prop's 0.8 side is 0.4, so each starts resting on the ground. Both scenes call
    /// this, which keeps their draws in step.
    /// </summary>
    private static Vector3 PropPosition(RandomSource rng, int i) =>
        new(rng.Range(-Area, Area), 0.4f, rng.Range(-Area, Area));

    /// <summary>
    /// Static because it gets a collider and no Rigidbody; a caller that wants it to move adds one.
    /// </summary>
    internal static GameObject StaticBox(Scene scene, Vector3 position, Vector3 size)
    {
        var go = scene.CreateObject("box");
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>Builds the bones as a hierarchy of colliders, then makes the body the way a dying character does.</summary>
    private static void Ragdoll(Scene scene, Vector3 at, RandomSource rng)
    {
        var root = scene.CreateObject("ragdoll");
        root.transform.position = at;
        root.transform.rotation = Rotation.Euler(rng.Range(-30f, 30f), rng.Range(0f, 360f), 0);
        var bones = new GameObject[Skeleton.Length];
        for (var i = 0; i < Skeleton.Length; i++)
        {
            var (name, parent, shape, pos, size) = Skeleton[i];
            // Reads bones[parent], so a parent must stand before its children in Skeleton; the
            // joints below and RawRagdoll rely on the same order.
            var go = scene.CreateObject(name, parent < 0 ? root.transform : bones[parent].transform);
            go.layer = Layers.Loose;
            // Skeleton positions are relative to the ragdoll's root, not to the parent bone, hence
            // the world position set through the root.
            go.transform.position = root.transform.TransformPoint(pos);
            go.transform.rotation = root.transform.rotation;
            switch (shape)
            {
                case 'b': go.AddComponent<BoxCollider>().size = size; break;
                case 's': go.AddComponent<SphereCollider>().radius = size.X; break;
                default:
                    var c = go.AddComponent<CapsuleCollider>();
                    c.radius = size.X;
                    // The height here includes the round ends, while Jitter2's capsule takes the
                    // straight part alone; RawRagdoll subtracts the two radii for that.
                    c.height = size.Y;
                    break;
            }
            bones[i] = go;
        }
        for (var i = 0; i < Skeleton.Length; i++)
        {
            var rb = bones[i].AddComponent<Rigidbody>();
            rb.drag = 0.5f;
            if (Skeleton[i].parent >= 0)
            {
                var j = bones[i].AddComponent<CharacterJoint>();
                j.connectedBody = bones[Skeleton[i].parent].GetComponent<Rigidbody>();
                // Puts the joint at the bone's upper end: a thigh centred at 0.7 and 0.42 long
                // hangs from 0.91. The head has a zero Y size, so its joint sits at its centre.
                j.anchor = new Vector3(0, Skeleton[i].size.Y * 0.5f, 0);
                j.axis = Vector3.UnitY;
            }
        }
        bones[0].GetComponent<Rigidbody>()!.AddForce(new Vector3(rng.Range(-3f, 3f), 2f, rng.Range(-3f, 3f)), ForceMode.Impulse);
    }

    // ---- straight on Jitter2 ----

    /// <summary>Joined parts do not collide; everything else does, as in the engine.</summary>
    private sealed class RawFilter : IBroadPhaseFilter
    {
        public readonly HashSet<(RigidBody, RigidBody)> Joined = new();

        /// <summary>
        /// True lets a pair collide. Pairs are stored as (parent, child) but can arrive either way
        /// round, so both orders are looked up; a proxy that is not a body's shape is let through.
        /// </summary>
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is not RigidBodyShape sa || b is not RigidBodyShape sb ||
            !(Joined.Contains((sa.RigidBody, sb.RigidBody)) || Joined.Contains((sb.RigidBody, sa.RigidBody)));
    }

    private static (double p50, double p99) RunRaw()
    {
        var filter = new RawFilter();
        var world = new World { SubstepCount = 2, SolverIterations = (4, 2), BroadPhaseFilter = filter, SolveMode = SolveMode.Deterministic };
        var rng = new RandomSource(5);
        var walkRng = new RandomSource(6);
        var sightRng = new RandomSource(7);
        RawBox(world, new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), MotionType.Static);
        for (var i = 0; i < 50; i++)
            RawBox(world, new Vector3(rng.Range(-Area, Area), 1f, rng.Range(-Area, Area)), new Vector3(rng.Range(1f, 3f), 2f, rng.Range(1f, 3f)), MotionType.Static);
        for (var i = 0; i < 300; i++)
        {
            var b = RawBox(world, PropPosition(rng, i), new Vector3(0.8f), MotionType.Dynamic);
            // Must follow the AddShape inside RawBox, which works out a mass from the shape and
            // would overwrite this one.
            b.SetMassInertia(10f);
        }
        var walkers = new List<(RigidBody body, Vector3 target)>();
        for (var i = 0; i < 30; i++)
        {
            var b = world.CreateRigidBody();
            b.Position = new Vector3(rng.Range(-Area, Area), 0.9f, rng.Range(-Area, Area));
            // A straight part of 1.1 plus two radii of 0.35 makes 1.8, the height of the engine's
            // controllers; centred at 0.9, its foot is at y = 0.
            b.AddShape(new CapsuleShape(0.35f, 1.1f));
            b.MotionType = MotionType.Kinematic;
            walkers.Add((b, b.Position));
        }
        // The false keeps the step on the calling thread, here and in the timed loop.
        for (var i = 0; i < 150; i++) world.Step(Tick, false);

        for (var r = 0; r < 40; r++) RawRagdoll(world, filter, new Vector3(rng.Range(-Area, Area), rng.Range(0.5f, 2.5f), rng.Range(-Area, Area)), rng);

        var costs = new double[Ticks];
        var blocked = 0;
        for (var i = 0; i < Ticks; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var w = 0; w < walkers.Count; w++)
            {
                var (body, target) = walkers[w];
                var p = (Vector3)body.Position;
                var to = new Vector3(target.X - p.X, 0, target.Z - p.Z);
                if (to.LengthSquared() < 1f)
                {
                    walkers[w] = (body, new Vector3(walkRng.Range(-Area, Area), 0, walkRng.Range(-Area, Area)));
                    // A kinematic body keeps its last velocity, so without this it would drift on
                    // through the tick in which it picks a new target.
                    body.Velocity = JVector.Zero;
                    continue;
                }
                var step = Vector3.Normalize(to) * (1.5f * Tick);
                // The same three sweeps a controller makes: up the step height, along the move, back down.
                var self = body;
                // The results of the three sweeps are thrown away: they are there for their cost,
                // and the body moves whatever they hit. 0.55 is half the capsule's straight part
                // and 0.33 a little under its radius. The filter leaves out the walker's own body,
                // which every sweep starts inside.
                world.DynamicTree.SweepCastCapsule(0.33f, 0.55f, JQuaternion.Identity, p, JVector.UnitY, 0.3f, x => x is RigidBodyShape s && s.RigidBody != self, null, out _, out _, out _, out _, out _);
                world.DynamicTree.SweepCastCapsule(0.33f, 0.55f, JQuaternion.Identity, p, Vector3.Normalize(step), step.Length(), x => x is RigidBodyShape s && s.RigidBody != self, null, out _, out _, out _, out _, out _);
                world.DynamicTree.SweepCastCapsule(0.33f, 0.55f, JQuaternion.Identity, p, -JVector.UnitY, 0.6f, x => x is RigidBodyShape s && s.RigidBody != self, null, out _, out _, out _, out _, out _);
                // World.Step moves the body, so the 0.025 step is turned back into a speed of 1.5
                // units a second.
                body.Velocity = step / Tick;
            }
            world.Step(Tick, false);
            for (var q = 0; q < 1000; q++)
            {
                var a = new Vector3(sightRng.Range(-Area, Area), 1f, sightRng.Range(-Area, Area));
                var d = new Vector3(sightRng.Range(-10f, 10f), 0, sightRng.Range(-10f, 10f));
                // The direction is not normalised and the limit is 1, so the ray covers just the
                // segment from a to a + d, like the engine's Linecast.
                if (world.DynamicTree.RayCast(a, d, 1f, null, null, out _, out _, out _)) blocked++;
            }
            costs[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        world.Dispose();
        return Percentiles(costs);
    }

    private static RigidBody RawBox(World world, Vector3 position, Vector3 size, MotionType motion)
    {
        var b = world.CreateRigidBody();
        b.Position = position;
        b.AddShape(new BoxShape(size));
        b.MotionType = motion;
        b.Friction = 0.5f;
        return b;
    }

    private static void RawRagdoll(World world, RawFilter filter, Vector3 at, RandomSource rng)
    {
        // Two draws for the rotation here and two for the impulse at the end, in the same order as
        // Ragdoll.
        var rot = Rotation.Euler(rng.Range(-30f, 30f), rng.Range(0f, 360f), 0);
        var parts = new RigidBody[Skeleton.Length];
        for (var i = 0; i < Skeleton.Length; i++)
        {
            var (_, parent, shape, pos, size) = Skeleton[i];
            var b = world.CreateRigidBody();
            b.Position = at + Vector3.Transform(pos, rot);
            b.Orientation = rot;
            b.AddShape(shape switch
            {
                'b' => new BoxShape(size),
                's' => new SphereShape(size.X),
                _ => new CapsuleShape(size.X, size.Y - 2 * size.X),
            });
            b.SetMassInertia(1f);
            // Turns a rate per second into the share of speed lost in one tick: 1 - exp(-0.5 / 60)
            // is about 0.0083 for linear motion. The 0.5 matches the drag set in Ragdoll; change
            // them together.
            b.Damping = (1f - MathF.Exp(-0.5f * Tick), 1f - MathF.Exp(-0.05f * Tick));
            b.Friction = 0.5f;
            parts[i] = b;
            if (parent < 0) continue;
            // Jitter2 takes the anchor and axis in world space, so both are rotated here, where
            // the engine's joint takes them in the bone's own space.
            var anchor = b.Position + Vector3.Transform(new Vector3(0, size.Y * 0.5f, 0), rot);
            var axis = Vector3.Transform(Vector3.UnitY, rot);
            // Without this entry the joined bones, which touch or overlap at the joint, would push
            // each other apart against their constraints.
            filter.Joined.Add((parts[parent], b));
            world.CreateConstraint<BallSocket>(parts[parent], b).Initialize(anchor);
            // The socket above only pins the two bones together at a point; this keeps the bend
            // within 40 degrees, and the next one the twist between -20 and 70.
            world.CreateConstraint<ConeLimit>(parts[parent], b).Initialize(axis, AngularLimit.FromDegree(0, 40));
            world.CreateConstraint<TwistAngle>(parts[parent], b).Initialize(axis, axis, AngularLimit.FromDegree(-20, 70));
        }
        parts[0].ApplyImpulse(new Vector3(rng.Range(-3f, 3f), 2f, rng.Range(-3f, 3f)));
    }

    private static (double p50, double p99) Best((double p50, double p99) a, (double p50, double p99) b) =>
        (Math.Min(a.p50, b.p50), Math.Min(a.p99, b.p99));

    private static (double p50, double p99) Percentiles(double[] costs)
    {
        var sorted = costs.OrderBy(c => c).ToArray();
        // With 600 samples these are indices 300 and 594, so five ticks may be slower than the p99
        // without showing in it.
        return (sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.99)]);
    }
}
