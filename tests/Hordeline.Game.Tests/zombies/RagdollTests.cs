/*
 * Follows a zombie's body from the moment of death until it is frozen in place. Each test builds a
 * world, steps it once, calls RagdollThis with a hit point and a power, and then reads the bones'
 * rigidbodies and joints. The first test looks at the state straight after that call; the others
 * step on to see the fall, the freeze and the blood. The timing they rely on is rest checks from 1
 * s to 2.5 s after death, a forced freeze at 3 s, and blood after half a second.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Zombies;

public sealed class RagdollTests
{
    [Fact]
    public void DyingCharacterBecomesElevenJoinedBodiesWithItsCollidersOn()
    {
        using var w = new PhysicalWorld();
        var group = w.Scene.CreateObject("ENEMIES");
        var ragdoll = w.Zombie(new Vector3(0, 0, 0), parent: group.transform);
        var strike = w.Scene.CreateObject("strike", ragdoll.rForearm!.transform);
        strike.AddComponent<SphereCollider>().isTrigger = true;
        // Switched off beforehand, so finding it on after the death proves that RagdollThis turned
        // it on.
        strike.GetComponent<SphereCollider>()!.enabled = false;
        var animator = ragdoll.gameObject.AddComponent<Animator>();
        w.Step();

        ragdoll.RagdollThis(new Vector3(0, 1.5f, -1), 27f);

        var go = ragdoll.gameObject;
        Assert.Null(go.transform.parent);
        Assert.False(animator.enabled);
        Assert.False(go.GetComponent<CharacterController>()!.enabled);
        Assert.False(go.transform.Find(HumanoidRig.Shadow)!.gameObject.activeSelf);
        Assert.True(strike.GetComponent<SphereCollider>()!.enabled, "strike volumes are live while the body falls");
        var bones = new[] { ragdoll.hip, ragdoll.lThigh, ragdoll.lKnee, ragdoll.rThigh, ragdoll.rKnee, ragdoll.spine, ragdoll.head, ragdoll.lUparm, ragdoll.lForearm, ragdoll.rUparm, ragdoll.rForearm };
        Assert.All(bones, b => Assert.True(b!.GetComponent<BoxCollider>()!.enabled));
        Assert.All(bones, b => Assert.Equal(1f, b!.GetComponent<Rigidbody>()!.mass));
        Assert.All(bones, b => Assert.Equal(0.5f, b!.GetComponent<Rigidbody>()!.drag));
        // The hip is the root of the body: the other ten bones hang from it through joints, so it
        // has none of its own.
        Assert.Null(ragdoll.hip!.GetComponent<CharacterJoint>());
        Assert.Same(ragdoll.rbHip, ragdoll.hip.GetComponent<Rigidbody>());
        (GameObject? bone, GameObject? hangsFrom)[] joints =
        [
            (ragdoll.lThigh, ragdoll.hip), (ragdoll.lKnee, ragdoll.lThigh), (ragdoll.rThigh, ragdoll.hip), (ragdoll.rKnee, ragdoll.rThigh),
            (ragdoll.spine, ragdoll.hip), (ragdoll.head, ragdoll.spine), (ragdoll.lUparm, ragdoll.spine), (ragdoll.lForearm, ragdoll.lUparm),
            (ragdoll.rUparm, ragdoll.spine), (ragdoll.rForearm, ragdoll.rUparm),
        ];
        // Ten joints tie the eleven bodies into one tree. A joint connected to the wrong bone
        // would still hold a body together, so each pair is checked by identity.
        foreach (var (bone, hangsFrom) in joints)
            Assert.Same(hangsFrom!.GetComponent<Rigidbody>(), bone!.GetComponent<CharacterJoint>()!.connectedBody);

        // Only the hip and the spine are pushed, each straight away from the hit, by the caller's power.
        Assert.Equal(27f, ragdoll.pov);
        var hipAway = Vector3.Normalize(ragdoll.hip.transform.position - new Vector3(0, 1.5f, -1));
        // Each bone has a mass of 1, so a power of 27 shows directly as 27 m/s. No step has run
        // yet, so the joints have not passed any of it on, which is also why the head's velocity
        // can be compared with exactly zero.
        Assert.Equal(27f, Vector3.Dot(ragdoll.rbHip!.velocity, hipAway), 2f);
        Assert.Equal(Vector3.Zero, ragdoll.head!.GetComponent<Rigidbody>()!.velocity);

        // A second death changes nothing.
        ragdoll.RagdollThis(new Vector3(0, 0, 5), 80f);
        // The second call brought a power of 80 and another hit point. An unchanged 27 and a
        // single rigidbody on the hip show that it returned without rebuilding anything.
        Assert.Equal(27f, ragdoll.pov);
        Assert.Single(ragdoll.hip.GetComponents<Rigidbody>());
    }

    /// <summary>
    /// Tries several hit directions and powers on a body turned by 30 degrees, because the fall
    /// must follow the hit and not the way the zombie faces.
    /// </summary>
    [Theory]
    [InlineData(0f, 35f)]
    [InlineData(90f, 35f)]
    [InlineData(0f, 65f)]
    [InlineData(200f, 55f)]
    public void BodyFallsAwayFromTheHitSettlesOnTheGroundAndFreezes(float shooterBearing, float power)
    {
        using var w = new PhysicalWorld();
        var ragdoll = w.Zombie(new Vector3(2, 0, 3), yaw: 30f);
        w.Step();
        var start = ragdoll.hip!.transform.position;
        var bearing = shooterBearing * MathF.PI / 180f;
        // The shooter stands 4 m from the point below the hip. Bearing 0 puts it towards +z and 90
        // towards +x, and the hit point is half a metre above its feet.
        var shooter = start with { Y = 0 } + 4f * new Vector3(MathF.Sin(bearing), 0, MathF.Cos(bearing));
        var hitPoint = shooter + 0.5f * Vector3.UnitY;

        ragdoll.RagdollThis(hitPoint, power);
        // Collected after RagdollThis, which gives the bones their rigidbodies.
        var bodies = ragdoll.GetComponentsInChildren<Rigidbody>();
        var lowest = float.PositiveInfinity;
        var fastest = 0f;
        // Runs to 3.2 s, past the forced freeze at 3 s, so the body must be frozen by the end
        // whether or not it came to rest earlier.
        for (var t = 0f; t < 3.2f; t += PhysicalWorld.Frame)
        {
            w.Step();
            lowest = MathF.Min(lowest, PhysicalWorld.LowestPoint(ragdoll.gameObject));
            // Kinematic bodies count as zero, so a velocity left on a frozen bone cannot pass for
            // movement.
            fastest = MathF.Max(fastest, bodies.Max(b => b.isKinematic ? 0f : b.velocity.Length()));
        }
        var resting = PhysicalWorld.LowestPoint(ragdoll.gameObject);

        // Height is dropped from both vectors, so that falling down does not count as moving away
        // from the hit.
        var flat = (start - hitPoint) with { Y = 0 };
        var moved = (ragdoll.hip.transform.position - start) with { Y = 0 };
        Assert.True(Vector3.Dot(moved, Vector3.Normalize(flat)) > 0.5f, $"hip moved {moved} from a hit at {hitPoint}");
        // Hard landings dip a few centimetres into the ground for a frame or two; nothing goes through it.
        Assert.True(lowest > -0.2f, $"a bone sank {-lowest:F3} below the ground");
        Assert.True(resting > -0.03f, $"the body rests {-resting:F3} inside the ground");
        // The limit lies below the power itself: 35 allows about 25.3 m/s and 65 about 45.3. The
        // pushed parts must therefore have lost much of their speed to the rest of the body by the
        // end of the first step.
        Assert.True(fastest < power / 1.5f + 2f, $"a part reached {fastest:F1} m/s: the body blew apart");
        Assert.True(ragdoll.hip.transform.position.Y < 0.5f, "the body lies on the ground");
        Assert.All(bodies, b => Assert.True(b.isKinematic));
        Assert.All(ragdoll.collis, c => Assert.False(c.enabled));

        // Every joint held: no limb came off its socket.
        foreach (var joint in ragdoll.GetComponentsInChildren<CharacterJoint>())
        {
            var socket = joint.transform.position;
            var parent = joint.connectedBody!.transform;
            var expected = parent.TransformPoint(joint.transform.parent == parent ? joint.transform.localPosition : parent.InverseTransformPoint(socket));
            Assert.True((socket - expected).Length() < 0.06f, $"{joint.name} came {(socket - expected).Length():F3} off its socket");
        }

        // Frozen, the pose holds for the rest of the level and rays pass through it.
        var pose = ragdoll.GetComponentsInChildren<Transform>().Select(t => t.position).ToArray();
        w.Run(2f);
        Assert.Equal(pose, ragdoll.GetComponentsInChildren<Transform>().Select(t => t.position).ToArray());
        // The ray starts 2 m above the hip and points straight down through the body. It must
        // reach the ground, which it can do because the bones' colliders are off.
        Assert.True(w.Physics.Raycast(ragdoll.hip.transform.position + Vector3.UnitY * 2, -Vector3.UnitY, out var hit));
        Assert.Same(w.Ground, hit.collider.gameObject);
    }

    /// <summary>
    /// Covers the early freeze: a body that is asleep at one of the half-second checks must not
    /// wait for the 3 s limit.
    /// </summary>
    [Fact]
    public void BodyAtRestFreezesAtTheFirstCheckThatFindsItAsleep()
    {
        using var w = new PhysicalWorld();
        // Already lying face up on the ground, so nothing but settling is left to do.
        var ragdoll = w.Zombie(new Vector3(0, 0.1f, 0));
        ragdoll.transform.rotation = Rotation.Euler(-90f, 0, 0);
        w.Step();
        // A power of zero gives no push, so the hit point above the hip has no effect on the
        // motion.
        ragdoll.RagdollThis(ragdoll.hip!.transform.position + Vector3.UnitY, 0f);
        var made = w.Time;

        // Seconds after death at which the body is tested for rest. The 3 s limit is left out on
        // purpose, so a freeze that came from it fails the comparison below.
        var checks = new[] { 1f, 1.5f, 2f, 2.5f };
        float? frozenAt = null;
        while (frozenAt is null && w.Time - made < 3.5f)
        {
            w.Step();
            if (ragdoll.rbHip!.isKinematic) frozenAt = w.Time - made;
            else Assert.False(checks.Any(c => MathF.Abs(w.Time - made - c) < PhysicalWorld.Frame / 2) && ragdoll.rbHip.IsSleeping(), "asleep at a check but not frozen");
        }

        Assert.NotNull(frozenAt);
        // The freeze is seen at the end of a step, so its time may be a frame off the check; one
        // and a half frames are allowed.
        Assert.Contains(checks, c => MathF.Abs(frozenAt!.Value - c) < PhysicalWorld.Frame * 1.5f);
        Assert.False(ragdoll.IsInvoking(nameof(ToRagdoll.RemoveRagdoll)), "the 3 s freeze is cancelled by the first");
    }

    /// <summary>
    /// Without ground the body keeps falling and cannot sleep, which leaves the 3 s limit as the
    /// one thing that can freeze it.
    /// </summary>
    [Fact]
    public void BodyThatNeverRestsFreezesAtThreeSecondsWhereverItIs()
    {
        using var w = new PhysicalWorld(ground: false);
        var ragdoll = w.Zombie(new Vector3(0, 50, 0));
        w.Step();
        ragdoll.RagdollThis(new Vector3(0, 51, -1), 20f);
        var made = w.Time;

        w.Run(2.9f);
        Assert.False(ragdoll.rbHip!.isKinematic);
        w.Run(0.15f);
        Assert.True(ragdoll.rbHip.isKinematic);
        var where = ragdoll.hip!.transform.position;
        // Being more than 5 m below the start shows that the body was simulated until the freeze
        // and not held from the beginning.
        Assert.True(where.Y < 45f, $"frozen at {where}, where it started");
        w.Run(1f);
        Assert.Equal(where, ragdoll.hip.transform.position);
        // The runs add up to 2.9 + 0.15 + 1 = 4.05 s, which confirms that the world's clock kept
        // pace with the times asked for.
        Assert.InRange(w.Time - made, 4f, 4.1f);
    }

    [Fact]
    public void AboutOneDeathInThreeLeavesBloodAtTheHipHalfASecondLaterAndNoneWithoutTemplates()
    {
        using var w = new PhysicalWorld(seed: 5);
        // Not a root of the scene, as the check just before the half second shows, so any root
        // named blood found later is a copy.
        var blood = new GameObject("blood");
        var ragdolls = Enumerable.Range(0, 24).Select(i => w.Zombie(new Vector3(i * 3f, 0, 0))).ToList();
        foreach (var r in ragdolls) r.bloods.Add(blood);
        var noBlood = w.Zombie(new Vector3(0, 0, 10));
        // Takes the shadow away from this zombie, so that its death also covers a body with no
        // shadow to hide.
        w.Scene.DestroyImmediate(noBlood.transform.Find(HumanoidRig.Shadow)!.gameObject);
        w.Step();
        foreach (var r in ragdolls.Append(noBlood)) r.RagdollThis(r.transform.position + new Vector3(0, 1.5f, -1), 20f);
        Assert.False(noBlood.IsInvoking(nameof(ToRagdoll.SetBlood)), "no blood templates, no blood");
        Assert.Null(noBlood.shadow);
        Assert.NotNull(noBlood.rbHip);
        var hips = ragdolls.Select(r => r.hip!.transform).ToList();

        // Stops one frame short of the half second, so the next step is the one in which blood
        // must appear.
        w.Run(0.5f - PhysicalWorld.Frame);
        Assert.DoesNotContain(w.Scene.Roots, r => r.name == "blood");
        // The hips are still moving, so their places are noted one step before the copies are
        // made; the 0.1 m allowed below covers that step.
        var hipsNow = hips.Select(h => h.position).ToList();
        w.Step();
        var copies = w.Scene.Roots.Where(r => r.name == "blood").ToList();

        // One in three of 24 is 8. The range is wide because the draw is random, while the fixed
        // seed makes it repeat.
        Assert.InRange(copies.Count, 3, 15);
        Assert.All(copies, c => Assert.Equal(Quaternion.Identity, c.transform.rotation));
        Assert.All(copies, c => Assert.Contains(hipsNow, h => (h - c.transform.position).Length() < 0.1f));
    }
}
