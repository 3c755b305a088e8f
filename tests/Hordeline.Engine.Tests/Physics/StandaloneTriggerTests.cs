/*
 * Checks trigger colliders that have no Rigidbody against the engine's physics world: which enter
 * and exit events they cause, in what order, and what rays and sphere overlaps find. A test builds
 * a scene in a groundless PhysicsFixture, placing colliders with Ball, Walker or Shape and
 * attaching a log component where events matter. It then moves or alters objects, calls Step so
 * the world takes in the change, and reads the logs or StandaloneTriggerCount. Logs are not reset
 * between steps unless a test clears them, so expected lists and counts are running totals and the
 * phases of a test depend on their order.
 */
using System.Numerics;
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Tests.Physics;

/// <summary>
/// Triggers with no rigid body (a strike volume on a hand, a blade, a prop waiting to be knocked free) are kept by
/// the world itself rather than by the physics library; to the game they must behave as any other trigger.
/// </summary>
public sealed class StandaloneTriggerTests
{
    /// <summary>Records every trigger event its object hears into one list shared by the scene, in the order heard.</summary>
    private sealed class SharedLog : Behaviour
    {
        /// <summary>
        /// Replaced from outside with a list common to several objects, which makes the order
        /// between different listeners visible. Without that replacement each component would write
        /// to its own list.
        /// </summary>
        public List<string> Lines = new();

        protected override void OnTriggerEnter(Collider other) => Lines.Add($"{name}+{other.name}");
        protected override void OnTriggerExit(Collider other) => Lines.Add($"{name}-{other.name}");
    }

    /// <summary>
    /// Creates a sphere collider without a Rigidbody, so with trigger set it counts as standalone
    /// until a caller adds one. The position given is in world space even when a parent is passed.
    /// </summary>
    private static GameObject Ball(PhysicsFixture f, string name, Vector3 at, float radius, bool trigger, Transform? parent = null)
    {
        var go = f.Scene.CreateObject(name);
        // The parent is set first and the world position afterwards, so the new object ends at the
        // given point wherever its parent stands. In the other order, keeping the local pose would
        // let the parent shift it.
        if (parent != null) go.transform.SetParent(parent, worldPositionStays: false);
        go.transform.position = at;
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Creates the moving solid that the triggers meet. The given position is at its feet: with
    /// height 1.8 and the centre 0.9 up, a walker at y = 0 fills 0 to 1.8, so a trigger at y = 1
    /// meets its side and only the horizontal distance matters.
    /// </summary>
    private static CharacterController Walker(PhysicsFixture f, string name, Vector3 at)
    {
        var go = f.Scene.CreateObject(name);
        go.transform.position = at;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = 0.4f;
        cc.height = 1.8f;
        cc.center = new Vector3(0, 0.9f, 0);
        // The fixtures have no ground, so gravity would pull the walker away from the place the
        // test gave it between steps.
        cc.useGravity = false;
        return cc;
    }

    /// <summary>
    /// Takes one hand trigger through a chain of changes, each followed by one step and one
    /// expected event. The counts build on each other, so removing or moving a phase changes the
    /// expected totals of those after it.
    /// </summary>
    [Fact]
    public void HandTriggerFollowsItsBonesThroughMovesReparentingDisablingAndLayers()
    {
        using var f = new PhysicsFixture(ground: false);
        var arm = f.Scene.CreateObject("arm");
        arm.transform.position = new Vector3(-10, 1, 0);
        var forearm = f.Scene.CreateObject("forearm");
        forearm.transform.SetParent(arm.transform, worldPositionStays: false);
        forearm.transform.localPosition = new Vector3(0, 0, 1);
        var hand = Ball(f, "hand", Vector3.Zero, 0.2f, trigger: true, forearm.transform);
        // Overrides the world position that Ball set. The hand is now one unit beyond the forearm
        // and two beyond the arm, at (-10, 1, 2), well away from the target at the origin.
        hand.transform.localPosition = new Vector3(0, 0, 1);
        var log = hand.AddComponent<ContactLog>();
        Walker(f, "target", new Vector3(0, 0, 0));
        f.Step();
        Assert.Equal(1, f.World.StandaloneTriggerCount);
        Assert.Empty(log.Entered);

        // The arm swings the hand (two levels down) into the target, and out again by turning the forearm.
        arm.transform.position = new Vector3(0, 1, -2);
        f.Step();
        Assert.Equal(["target"], log.Entered);
        // A quarter turn about Y swings the hand's offset from (0, 0, 1) to (1, 0, 0), putting it
        // at (1, 1, -1). That is about 1.41 from the target's axis, beyond the joint reach of 0.2
        // + 0.4, though neither the hand's own local pose nor the arm changed.
        forearm.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        f.Step();
        Assert.Equal(["target"], log.Exited);

        // Taken by another parent that stands in the target.
        var other = f.Scene.CreateObject("other");
        other.transform.position = new Vector3(0, 1, 0);
        hand.transform.SetParent(other.transform, worldPositionStays: false);
        // Reparenting kept the old local offset of (0, 0, 1), which would leave the hand a metre
        // away from the target. Clearing it puts the hand at (0, 1, 0), inside the walker.
        hand.transform.localPosition = Vector3.Zero;
        f.Step();
        Assert.Equal(["target", "target"], log.Entered);

        // Disabled inside: an exit; enabled again: an enter.
        hand.GetComponent<SphereCollider>()!.enabled = false;
        f.Step();
        Assert.Equal(2, log.Exited.Count);
        hand.GetComponent<SphereCollider>()!.enabled = true;
        f.Step();
        Assert.Equal(3, log.Entered.Count);

        // A layer that does not meet the target's: an exit; back: an enter.
        f.World.SetLayerCollision(0, 8, false);
        hand.layer = 8;
        f.Step();
        Assert.Equal(3, log.Exited.Count);
        hand.layer = 0;
        f.Step();
        Assert.Equal(4, log.Entered.Count);

        // The hand's parent taken away by a new root above it: the hand goes with it.
        var carrier = f.Scene.CreateObject("carrier");
        carrier.transform.position = new Vector3(0, 0, 8);
        // The local pose of the middle object is kept, so it goes from (0, 1, 0) to (0, 1, 8) and
        // the hand follows. Neither the hand nor its direct parent had a local value written, so
        // the change must be noticed from further up the chain.
        other.transform.SetParent(carrier.transform, worldPositionStays: false);
        f.Step();
        Assert.Equal(4, log.Exited.Count);
        // Through all the phases the hand was heard as a trigger and never as a solid contact.
        Assert.Empty(log.Collided);
    }

    /// <summary>
    /// Puts five overlapping colliders of different kinds around one point and compares what a
    /// standalone trigger hears with what a trigger on a kinematic body hears.
    /// </summary>
    [Fact]
    public void StandaloneTriggersMeetWhatMovesButNotWhatStandsOrEachOther()
    {
        using var f = new PhysicsFixture(ground: false);
        var strike = Ball(f, "strike", Vector3.Zero, 0.5f, trigger: true).AddComponent<ContactLog>();
        Ball(f, "blade", new Vector3(0.3f, 0, 0), 0.5f, trigger: true);
        f.Box("wall", new Vector3(0, 0, 0.5f), Vector3.One);
        var rocket = Ball(f, "rocket", new Vector3(-0.4f, 0, 0), 0.3f, trigger: true);
        // The Rigidbody takes the rocket out of the standalone count, which is why two remain
        // below: strike and blade.
        rocket.AddComponent<Rigidbody>().isKinematic = true;
        var rocketLog = rocket.AddComponent<ContactLog>();
        var crate = f.DynamicBox("crate", new Vector3(0, 0, -0.6f));
        crate.useGravity = false;
        f.Step();
        Assert.Equal(2, f.World.StandaloneTriggerCount);
        // The strike also overlaps the blade and the wall, which spans z from 0 to 1, yet neither
        // is reported: one is another standalone trigger and the other a solid that has no body.
        // Names are sorted because order is not at issue here.
        Assert.Equal(["crate", "rocket"], strike.Entered.Order());
        // Having a body, the rocket hears the static wall and both standalone triggers as well.
        // Its gap to the blade is 0.7 between centres against radii of 0.3 + 0.5.
        Assert.Equal(["blade", "crate", "strike", "wall"], rocketLog.Entered.Order());
    }

    /// <summary>
    /// Fixes the exact order of events within one step, across both standalone triggers and
    /// triggers with a body. The creation order below is the join order the expected list rests on,
    /// so reordering the setup changes the result.
    /// </summary>
    [Fact]
    public void PairsOfOneTickArriveInTheOrderTheCollidersJoinedAndTheEarlierTriggerHearsFirst()
    {
        // Strike volumes, a kinematic trigger (a rocket) and walkers all in one heap, joined in a scrambled order.
        using var f = new PhysicsFixture(ground: false);
        var lines = new List<string>();
        // Hands the same list to each listener before the first step, so that the lines of all
        // objects fall into one sequence.
        void Log(GameObject go) => go.AddComponent<SharedLog>().Lines = lines;
        var rocket = Ball(f, "rocket", new Vector3(0.1f, 1, 0), 0.6f, trigger: true);
        rocket.AddComponent<Rigidbody>().isKinematic = true;
        Log(rocket);
        Log(Ball(f, "strikeA", new Vector3(0.3f, 1, 0.2f), 0.3f, trigger: true));
        Log(Walker(f, "walkerB", new Vector3(0, 0, 0)).gameObject);
        Log(Ball(f, "strikeC", new Vector3(-0.3f, 1.2f, 0), 0.3f, trigger: true));
        Log(Walker(f, "walkerD", new Vector3(0.5f, 0, 0.5f)).gameObject);
        Log(Ball(f, "strikeE", new Vector3(0.2f, 0.8f, -0.3f), 0.3f, trigger: true));
        var late = Ball(f, "rocketF", new Vector3(0.3f, 1.4f, 0.2f), 0.2f, trigger: true);
        late.AddComponent<Rigidbody>().isKinematic = true;
        Log(late);
        f.Step();

        // Each pair once, ordered by its two colliders' join order; the side named first hears first: the trigger of
        // a trigger-solid pair, the earlier-joined trigger of two.
        string[] expected =
        [
            "rocket+strikeA", "strikeA+rocket", "rocket+walkerB", "walkerB+rocket", "rocket+strikeC", "strikeC+rocket",
            "rocket+walkerD", "walkerD+rocket", "rocket+strikeE", "strikeE+rocket", "rocket+rocketF", "rocketF+rocket",
            "strikeA+walkerB", "walkerB+strikeA", "strikeA+walkerD", "walkerD+strikeA", "strikeA+rocketF", "rocketF+strikeA",
            "strikeC+walkerB", "walkerB+strikeC", "strikeE+walkerB", "walkerB+strikeE", "rocketF+walkerB", "walkerB+rocketF",
            "rocketF+walkerD", "walkerD+rocketF",
        ];
        // Thirteen pairs give 26 lines. Sorting is by join order, not by the name written first:
        // strikeC+walkerB comes after strikeA+rocketF because walkerB joined third, making it pair
        // (3, 4) after pair (2, 7). The strikes do not report one another.
        Assert.Equal(expected, lines);

        lines.Clear();
        // Only the rocket leaves, so only its six pairs end, in the order they began. Pairs that
        // still overlap must add nothing, which the cleared list makes visible.
        rocket.transform.position = new Vector3(50, 1, 0);
        f.Step();
        Assert.Equal(["rocket-strikeA", "strikeA-rocket", "rocket-walkerB", "walkerB-rocket", "rocket-strikeC", "strikeC-rocket",
            "rocket-walkerD", "walkerD-rocket", "rocket-strikeE", "strikeE-rocket", "rocket-rocketF", "rocketF-rocket"], lines);
    }

    /// <summary>
    /// Switches one collider between the standalone and the other kinds, with a step after each
    /// change before the count is read. The ray checks show that the collider stays findable
    /// whichever side it is kept on.
    /// </summary>
    [Fact]
    public void ATriggerThatTurnsSolidOrGetsARigidBodyLeavesTheStandaloneList()
    {
        using var f = new PhysicsFixture(ground: false);
        var prop = Ball(f, "prop", new Vector3(0, 0, 5), 0.5f, trigger: true);
        f.Step();
        Assert.Equal(1, f.World.StandaloneTriggerCount);
        // Raycast passes over triggers unless hitTriggers is set, so the same ray misses here and
        // hits on the next line.
        Assert.False(f.World.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, hitTriggers: true));

        prop.GetComponent<SphereCollider>()!.isTrigger = false;
        f.Step();
        Assert.Equal(0, f.World.StandaloneTriggerCount);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The ray starts at the origin and the sphere of radius 0.5 is centred at z = 5, so its
        // near side is at 4.5.
        Assert.Equal(4.5f, hit.distance, 3);

        prop.GetComponent<SphereCollider>()!.isTrigger = true;
        f.Step();
        Assert.Equal(1, f.World.StandaloneTriggerCount);
        prop.AddComponent<Rigidbody>().isKinematic = true;
        f.Step();
        Assert.Equal(0, f.World.StandaloneTriggerCount);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, hitTriggers: true));
    }

    /// <summary>Shapes placed off-centre, turned and scaled, each built once as a trigger and once as a solid twin.</summary>
    public static TheoryData<string> Shapes => new() { "sphere", "box", "capsule", "offsetTurnedBox", "scaledCapsule" };

    /// <summary>
    /// Builds the same shape for both worlds, differing only in isTrigger, so that any difference
    /// in query results comes from how triggers are handled. A kind with no case of its own falls
    /// to the default, the scaled capsule.
    /// </summary>
    private static GameObject Shape(PhysicsFixture f, string kind, string name, bool trigger)
    {
        var go = f.Scene.CreateObject(name);
        go.transform.position = new Vector3(0.3f, 0.2f, 6);
        Collider c;
        switch (kind)
        {
            case "sphere":
                c = go.AddComponent<SphereCollider>();
                break;
            case "box":
                c = go.AddComponent<BoxCollider>();
                break;
            case "capsule":
                var cap = go.AddComponent<CapsuleCollider>();
                cap.direction = 0;
                c = cap;
                break;
            case "offsetTurnedBox":
                go.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0.2f);
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(1.5f, 0.5f, 0.8f);
                box.center = new Vector3(0.2f, 0, -0.3f);
                c = box;
                break;
            default:
                go.transform.localScale = new Vector3(1.5f, 0.7f, 1.5f);
                go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.9f);
                c = go.AddComponent<CapsuleCollider>();
                break;
        }
        c.isTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Uses two separate worlds, one with the trigger and one with its solid twin, and sends the
    /// same queries to both. The solid world's answers are the expected values, so no hit has to be
    /// worked out by hand.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void QueriesFindAStandaloneTriggerExactlyWhereTheyFindItsSolidTwin(string kind)
    {
        using var triggers = new PhysicsFixture(ground: false);
        using var solids = new PhysicsFixture(ground: false);
        Shape(triggers, kind, "shape", trigger: true);
        Shape(solids, kind, "shape", trigger: false);
        triggers.Step();
        solids.Step();
        Assert.Equal(1, triggers.World.StandaloneTriggerCount);

        // The fixed seed makes the 200 rounds the same on each run, so a failure can be repeated.
        var random = new Random(11);
        for (var i = 0; i < 200; i++)
        {
            // Starts lie up to 2 either side in x and y and at z from 3.5 to 6.5, around a shape
            // at (0.3, 0.2, 6). Some rays may therefore begin close to or within the shape.
            var from = new Vector3(random.NextSingle() * 4 - 2, random.NextSingle() * 4 - 2, random.NextSingle() * 3 + 3.5f);
            var to = new Vector3(random.NextSingle() * 2 - 1 + 0.3f, random.NextSingle() * 2 - 1 + 0.2f, 6 + random.NextSingle() * 2 - 1);
            var dir = to - from;
            // Every third ray is endless. The others run from half to one and a half times the way
            // to their aim point, so that some stop short and the length limit is tested too.
            var length = i % 3 == 0 ? float.PositiveInfinity : dir.Length() * (0.5f + random.NextSingle());
            var sawSolid = solids.World.Raycast(from, dir, out var solidHit, length);
            var sawTrigger = triggers.World.Raycast(from, dir, out var triggerHit, length, hitTriggers: true);
            Assert.Equal(sawSolid, sawTrigger);
            Assert.False(triggers.World.Raycast(from, dir, length));
            if (sawSolid)
            {
                // Compared without tolerance: the trigger must give the very same distance, point
                // and normal as the solid, not merely close ones.
                Assert.Equal(solidHit.distance, triggerHit.distance);
                Assert.Equal(solidHit.point, triggerHit.point);
                Assert.Equal(solidHit.normal, triggerHit.normal);
            }
            var all = triggers.World.RaycastAll(from, dir, length, hitTriggers: true);
            Assert.Equal(solids.World.RaycastAll(from, dir, length).Select(h => (h.distance, h.normal)), all.Select(h => (h.distance, h.normal)));

            var centre = from * 0.5f + to * 0.5f;
            var radius = random.NextSingle() * 1.5f;
            // OverlapSphere includes triggers by default, the opposite of Raycast, so no flag is
            // needed here and the next line has to turn them off.
            Assert.Equal(solids.World.OverlapSphere(centre, radius).Length, triggers.World.OverlapSphere(centre, radius).Length);
            Assert.Empty(triggers.World.OverlapSphere(centre, radius, hitTriggers: false));
        }
    }

    /// <summary>
    /// Along z the sphere zone covers 2.5 to 3.5, the solid box near 4.5 to 5.5 and the sphere far
    /// 7.5 to 8.5. The test calls no Step before its queries, so they must find colliders that have
    /// only just been created.
    /// </summary>
    [Fact]
    public void NearestRayHitAndSphereOverlapMixStandaloneTriggersWithTheRest()
    {
        using var f = new PhysicsFixture(ground: false);
        f.Box("near", new Vector3(0, 0, 5), Vector3.One);
        Ball(f, "zone", new Vector3(0, 0, 3), 0.5f, trigger: true);
        Ball(f, "far", new Vector3(0, 0, 8), 0.5f, trigger: true);
        Assert.True(f.World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, hitTriggers: true));
        Assert.Equal("zone", hit.collider.name);
        // The ray starts at the centre of zone, and a trigger that holds the start is not a hit,
        // so the box beyond it is the nearest.
        Assert.True(f.World.Raycast(new Vector3(0, 0, 3), Vector3.UnitZ, out hit, hitTriggers: true));
        Assert.Equal("near", hit.collider.name);
        Assert.True(f.World.Linecast(new Vector3(0, 0, 6), new Vector3(0, 0, 9), out hit, hitTriggers: true));
        Assert.Equal("far", hit.collider.name);
        Assert.False(f.World.Linecast(new Vector3(0, 0, 6), new Vector3(0, 0, 9)));
        // Hits come back nearest first, with the solid box placed between the two triggers rather
        // than the kinds being listed apart.
        Assert.Equal(["zone", "near", "far"], f.World.RaycastAll(Vector3.Zero, Vector3.UnitZ, hitTriggers: true).Select(h => h.collider.name));
        // The sphere reaches from z = 2 to 8, so it touches all three, and the list starts with
        // near, unlike that of the ray.
        Assert.Equal(["near", "zone", "far"], f.World.OverlapSphere(new Vector3(0, 0, 5), 3f).Select(c => c.name));
        Assert.Equal(["zone"], f.World.OverlapSphere(new Vector3(0, 0, 3), 0.2f, LayerMask.Of(0)).Select(c => c.name));
    }

    /// <summary>
    /// Repeats one small scene at several offsets, with negative and nearly whole coordinates, so
    /// the result must not depend on where the colliders fall in the grid.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1.99f, 0.01f)]
    [InlineData(-100.3f, 57.9f)]
    [InlineData(3.999f, -4.001f)]
    public void TriggersAcrossGridCellsAndWideOnesMeetAWalkerAnywhere(float x, float z)
    {
        using var f = new PhysicsFixture(ground: false);
        // The small trigger is 0.45 from the walker's axis with a joint reach of 0.4 + 0.1, so it
        // overlaps by only 0.05.
        var log = Ball(f, "small", new Vector3(x + 0.45f, 1, z), 0.1f, trigger: true).AddComponent<ContactLog>();
        // The box runs 60.475 either side of x - 60, so its right end is at x + 0.475 and just
        // covers the walker, while its centre is 60 away. Looking only near the centre would miss
        // the contact.
        var wide = f.Box("wide", new Vector3(x - 60, 1, z), new Vector3(120.95f, 0.2f, 0.2f));
        wide.GetComponent<BoxCollider>()!.isTrigger = true;
        var wideLog = wide.AddComponent<ContactLog>();
        var walker = Walker(f, "walker", new Vector3(x, 0, z));
        f.Step();
        Assert.Equal(["walker"], log.Entered);
        Assert.Equal(["walker"], wideLog.Entered);
        walker.transform.position = new Vector3(x, 0, z + 3);
        f.Step();
        Assert.Equal(["walker"], log.Exited);
        Assert.Equal(["walker"], wideLog.Exited);
    }
    /// <summary>
    /// Compares the events of several hundred triggers with pairs found by plain distance, so both
    /// missed and extra contacts fail.
    /// </summary>
    [Fact]
    public void ScatteredTriggersOverAWideFieldEachMeetExactlyTheWalkersThatReachThem()
    {
        // Strike volumes over 120 m by 120 m and one far off (which makes the grid coarsen), walkers among them;
        // nothing within a centimetre of just touching, so plain distances tell which pairs overlap.
        using var f = new PhysicsFixture(ground: false);
        var random = new Random(5);
        var walkers = new List<Vector3>();
        for (var i = 0; i < 40; i++)
        {
            var at = new Vector3(random.NextSingle() * 120 - 60, 0, random.NextSingle() * 120 - 60);
            Walker(f, "walker" + i, at);
            walkers.Add(at);
        }
        var expected = new List<string>();
        var logs = new List<(string name, ContactLog log)>();
        for (var i = 0; i < 600; i++)
        {
            var near = walkers[i % walkers.Count];
            // The first strike stands alone at x = 5000 and touches no one. Each of the others is
            // put within 1.5 in x and z of one walker, taking the 40 walkers in turn.
            var at = i == 0
                ? new Vector3(5000, 1, 0)
                : near + new Vector3(random.NextSingle() * 3 - 1.5f, 1, random.NextSingle() * 3 - 1.5f);
            // Walker radius plus strike radius. The strikes are at y = 1, beside the straight part
            // of the walker, so distance in the x-z plane alone decides.
            var reach = 0.4f + 0.2f;
            var touching = walkers.Where(w => new Vector2(at.X - w.X, at.Z - w.Z).Length() < reach).ToList();
            // Drops a strike whose distance to any walker is between 0.59 and 0.61, where rounding
            // could decide either way. This happens before the object is created, so it appears in
            // neither list.
            if (walkers.Any(w => MathF.Abs(new Vector2(at.X - w.X, at.Z - w.Z).Length() - reach) < 0.01f)) continue;
            var name = "strike" + i;
            var go = Ball(f, name, at, 0.2f, trigger: true);
            logs.Add((name, go.AddComponent<ContactLog>()));
            foreach (var w in touching) expected.Add($"{name}+walker{walkers.IndexOf(w)}");
        }
        f.Step();
        var heard = logs.SelectMany(l => l.log.Entered.Select(other => $"{l.name}+{other}")).Order().ToList();
        // Guards against an empty success: with hardly any overlaps the comparison below would
        // pass while proving little.
        Assert.True(expected.Count > 50);
        Assert.Equal(expected.Order().ToList(), heard);
    }
    /// <summary>
    /// The sheet covers x from 8 to 12 and y from 0 to 2 at z = 0, split by the diagonal y = (x -
    /// 8) / 2. The first triangle lies below that line and the second above it, and the probes are
    /// placed on either side.
    /// </summary>
    [Fact]
    public void ATriggerOfManyShapesIsFoundByEachOfThem()
    {
        // A mesh trigger (a sheet of two triangles standing upright, 4 m wide) rather than a single shape.
        using var f = new PhysicsFixture(ground: false);
        var sheet = f.Scene.CreateObject("sheet");
        sheet.transform.position = new Vector3(10, 0, 0);
        var mesh = sheet.AddComponent<MeshCollider>();
        mesh.vertices = [new(-2, 0, 0), new(2, 0, 0), new(2, 2, 0), new(-2, 2, 0)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        mesh.isTrigger = true;
        var log = sheet.AddComponent<ContactLog>();
        var walker = Walker(f, "walker", new Vector3(8.5f, 0, 5));
        f.Step();
        // Two triangles on one collider still count as one trigger.
        Assert.Equal(1, f.World.StandaloneTriggerCount);
        Assert.Empty(log.Entered);

        // Through the second triangle's half, then the first's.
        walker.transform.position = new Vector3(8.5f, 0, 0.2f);
        f.Step();
        Assert.Equal(["walker"], log.Entered);
        walker.transform.position = new Vector3(8.5f, 0, 5);
        // This step with the walker away ends the first contact, so the next approach gives a new
        // enter event instead of continuing the old one.
        f.Step();
        // Here the diagonal is at y = 1.85, above the 1.8 tall walker's axis, and the approach is
        // from the other side of the sheet.
        walker.transform.position = new Vector3(11.7f, 0, -0.2f);
        f.Step();
        Assert.Equal(["walker", "walker"], log.Entered);

        // At x = 9.5 the diagonal is at 0.75, so a ray at height 0.3 meets the first triangle. The
        // overlap at (8.2, 1.8) tests the second, and the one at height 2.5 is 0.5 above the top
        // edge with a radius of only 0.2.
        Assert.True(f.World.Raycast(new Vector3(9.5f, 0.3f, 3), -Vector3.UnitZ, out var hit, hitTriggers: true));
        Assert.Equal("sheet", hit.collider.name);
        Assert.Equal(3f, hit.distance, 3);
        Assert.Contains(f.World.OverlapSphere(new Vector3(8.2f, 1.8f, 0.1f), 0.2f), c => c.name == "sheet");
        Assert.DoesNotContain(f.World.OverlapSphere(new Vector3(10, 2.5f, 0), 0.2f), c => c.name == "sheet");
    }

    /// <summary>
    /// Triggers down rigs of mixed depths, some sharing their upper bones, the world's poses of every one of them
    /// are bit for bit the transforms' own as the bones turn, stretch and move, whichever triggers are worked together.
    /// </summary>
    [Fact]
    public void TriggersDownRigsOfMixedDepthsTakeExactlyTheirTransformsPoses()
    {
        using var f = new PhysicsFixture(ground: false);
        var random = new Random(5);
        var bones = new List<Transform>();
        var hands = new List<GameObject>();
        for (var rig = 0; rig < 4; rig++)
        {
            var root = f.Scene.CreateObject($"root{rig}").transform;
            bones.Add(root);
            var spine = root;
            for (var d = 0; d < rig; d++)
            {
                var next = f.Scene.CreateObject($"spine{rig}.{d}").transform;
                next.SetParent(spine, worldPositionStays: false);
                bones.Add(next);
                spine = next;
            }
            // Two arms of two bones each, plus a hand on the spine itself: chains of two lengths per rig.
            foreach (var parent in new[] { spine, spine, root })
            {
                var upper = f.Scene.CreateObject("upper").transform;
                upper.SetParent(parent, worldPositionStays: false);
                bones.Add(upper);
                var hand = Ball(f, $"hand{hands.Count}", Vector3.Zero, 0.1f, trigger: true, upper);
                // An off-centre sphere makes the body's position differ from the transform's, so
                // an error in rotation also shows up in the position check.
                hand.GetComponent<SphereCollider>()!.center = new Vector3(0.02f, 0, 0.05f);
                bones.Add(hand.transform);
                hands.Add(hand);
            }
        }
        f.Step();
        Assert.Equal(hands.Count, f.World.StandaloneTriggerCount);
        for (var step = 0; step < 30; step++)
        {
            foreach (var b in bones)
            {
                // Leaves about a third of the bones untouched in each step, so that changed and
                // unchanged bones are mixed within a chain.
                if (random.Next(3) == 0) continue;
                // Roots, which have no parent, are spread up to 25 either way in x and z, while
                // the other bones move by at most a metre per axis.
                b.localPosition = new Vector3(random.NextSingle() - 0.5f, random.NextSingle(), random.NextSingle() - 0.5f) * (b.parent is null ? 50 : 1);
                b.localRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f);
                if (random.Next(4) == 0) b.localScale = new Vector3(0.8f + random.NextSingle() * 0.4f);
            }
            f.Step();
            foreach (var hand in hands)
            {
                var body = hand.GetComponent<SphereCollider>()!.Body!;
                var rotation = hand.transform.rotation;
                Assert.Equal(rotation, (Quaternion)body.Orientation);
                // The body's position is its centre of mass, so the expected value is the
                // transform's position plus that centre turned by the rotation. Both checks are
                // exact, with no tolerance.
                Assert.Equal(hand.transform.position + Vector3.Transform(body.CenterOfMass, rotation), (Vector3)body.Position);
            }
        }
    }

    /// <summary>
    /// Strike volumes leave the world from the front, the middle and the end of the list (a zombie dies, a blade is
    /// dropped); the ones left go on entering and leaving exactly as their walkers come and go.
    /// </summary>
    [Fact]
    public void TriggersLeftBehindWhenOthersLeaveKeepMeetingTheirWalkers()
    {
        using var f = new PhysicsFixture(ground: false);
        var logs = new List<ContactLog>();
        var walkers = new List<CharacterController>();
        for (var i = 0; i < 5; i++)
        {
            logs.Add(Ball(f, $"strike{i}", new Vector3(i * 10, 1, 0), 0.3f, trigger: true).AddComponent<ContactLog>());
            // Half a metre from its strike against a reach of 0.3 + 0.4, each walker overlaps from
            // the first step, and the spacing of 10 keeps it from the other strikes.
            walkers.Add(Walker(f, $"walker{i}", new Vector3(i * 10, 0, 0.5f)));
        }
        f.Step();
        Assert.Equal(5, f.World.StandaloneTriggerCount);
        foreach (var i in new[] { 0, 2, 4 }) logs[i].GetComponent<SphereCollider>()!.enabled = false;
        f.Step();
        Assert.Equal(2, f.World.StandaloneTriggerCount);
        // Taking others out of the list must neither end the contacts of the two that remain nor
        // report them again.
        foreach (var i in new[] { 1, 3 })
        {
            Assert.Equal([$"walker{i}"], logs[i].Entered);
            Assert.Empty(logs[i].Exited);
        }
        for (var round = 0; round < 2; round++)
        {
            foreach (var i in new[] { 1, 3 }) walkers[i].transform.position = new Vector3(i * 10, 0, 5);
            f.Step();
            foreach (var i in new[] { 1, 3 }) walkers[i].transform.position = new Vector3(i * 10, 0, 0.5f);
            f.Step();
        }
        foreach (var i in new[] { 1, 3 })
        {
            // One enter from the start and one for each of the two rounds makes three, with one
            // exit per round.
            Assert.Equal([$"walker{i}", $"walker{i}", $"walker{i}"], logs[i].Entered);
            Assert.Equal([$"walker{i}", $"walker{i}"], logs[i].Exited);
        }
    }
}
