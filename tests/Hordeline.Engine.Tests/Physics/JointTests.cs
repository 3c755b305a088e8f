/*
 * Exercises CharacterJoint on small capsule chains: whether sockets stay closed, joined parts
 * ignore each other, and chains survive being built, frozen, moved and released while the scene
 * runs. Link makes a 1 m capsule with a body, Bone a 0.5 m capsule without one so that a test can
 * add bodies later. Joints sit at capsule ends, so a socket is measured by taking the matching end
 * of each part into world space and subtracting. That gap should stay near zero however the chain
 * swings.
 */
using System.Numerics;
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Tests.Physics;

public sealed class JointTests
{
    [Fact]
    public void TwoBodyChainHangsUnderGravityWithoutFlyingApart()
    {
        using var f = new PhysicsFixture(ground: false);
        var upper = Link(f, "upper", new Vector3(0, 5, 0));
        var lower = Link(f, "lower", new Vector3(0, 4, 0));
        // The upper link hangs from a fixed point in the world at its top; the lower from the upper's bottom.
        var top = upper.gameObject.AddComponent<CharacterJoint>();
        // With no connectedBody this joint holds to the world, at (0, 5.5, 0): the upper link's
        // centre at 5 plus half its length.
        top.anchor = new Vector3(0, 0.5f, 0);
        var knee = lower.gameObject.AddComponent<CharacterJoint>();
        knee.connectedBody = upper;
        // Given in the lower link's own space: 4 + 0.5 = 4.5, the same point as the upper link's
        // bottom at 5 - 0.5, so the socket starts closed.
        knee.anchor = new Vector3(0, 0.5f, 0);
        // The sideways push makes the chain swing, so the joints are loaded from changing
        // directions and not just by hanging weight.
        upper.AddForce(new Vector3(3, 0, 0), ForceMode.Impulse);
        // Four seconds, checked at every step, because a joint that opens for a moment and closes
        // again would pass a check at the end.
        for (var i = 0; i < 240; i++)
        {
            f.Step();
            var socket = upper.transform.TransformPoint(new Vector3(0, -0.5f, 0)) - lower.transform.TransformPoint(new Vector3(0, 0.5f, 0));
            Assert.True(socket.Length() < 0.1f, $"joint opened by {socket.Length()} m at step {i}");
            Assert.True(float.IsFinite(lower.transform.position.Y));
        }
        var hang = upper.transform.TransformPoint(new Vector3(0, 0.5f, 0));
        Assert.True(Vector3.Distance(hang, new Vector3(0, 5.5f, 0)) < 0.05f);
        // The lower link starts at 4 and hangs at about 4 when the chain is straight, so this
        // allows some swing but not a link thrown upwards.
        Assert.True(lower.transform.position.Y < 4.3f);
    }

    [Fact]
    public void JoinedBodiesDoNotCollideWithEachOther()
    {
        using var f = new PhysicsFixture(ground: false);
        var a = Link(f, "a", new Vector3(0, 0, 0));
        // The capsules are 1 m long and their centres 0.5 m apart, so they overlap from y = 0 to
        // 0.5 and would collide if the joint did not exempt them.
        var b = Link(f, "b", new Vector3(0, 0.5f, 0));
        // Without gravity, only a contact or the joint could move the bodies.
        a.useGravity = b.useGravity = false;
        var log = a.gameObject.AddComponent<ContactLog>();
        var joint = b.gameObject.AddComponent<CharacterJoint>();
        joint.connectedBody = a;
        f.Run(1f);
        Assert.Empty(log.Collided);
        Assert.True(Vector3.Distance(a.transform.position, Vector3.Zero) < 0.01f, "overlapping parts were not pushed apart");
    }

    [Fact]
    public void JointWithoutARigidBodyIsAClearError()
    {
        using var f = new PhysicsFixture(ground: false);
        var go = f.Box("loose", Vector3.Zero, Vector3.One);
        go.AddComponent<CharacterJoint>();
        // Adding the joint is accepted; the error comes with the next step, and its message must
        // name the object so that it can be found.
        var e = Assert.Throws<InvalidOperationException>(() => f.Step());
        Assert.Contains("'loose'", e.Message);
    }

    [Fact]
    public void RagdollMadeBoneByBoneAtRunTimeGivesEachBoneItsOwnBody()
    {
        // Bodies are added to a living hierarchy parent first, the way a dying character becomes a ragdoll.
        using var f = new PhysicsFixture();
        // The bones are 0.5 long and 0.5 apart, so they meet end to end: the hip's bottom and the
        // thigh's top are both at 1.75.
        var hip = Bone(f, "hip", null, new Vector3(0, 2, 0));
        var thigh = Bone(f, "thigh", hip, new Vector3(0, 1.5f, 0));
        var shin = Bone(f, "shin", thigh, new Vector3(0, 1f, 0));
        var bodies = new List<Rigidbody>();
        foreach (var bone in new[] { hip, thigh, shin })
        {
            // A collider belongs to the body of an ancestor until its own object has one, so each
            // new body must take its capsule over from the parent's body.
            var rb = bone.AddComponent<Rigidbody>();
            if (bodies.Count > 0)
            {
                var joint = bone.AddComponent<CharacterJoint>();
                // The last body in the list is the parent bone's, since bodies are added from the
                // hip down.
                joint.connectedBody = bodies[^1];
                joint.anchor = new Vector3(0, 0.25f, 0);
            }
            bodies.Add(rb);
        }
        bodies[0].AddForce(new Vector3(2, 0, 0), ForceMode.Impulse);
        f.Run(3f);
        // Fails if a bone's capsule stayed with the body of the bone above it.
        for (var i = 0; i < 3; i++)
            Assert.Same(bodies[i], bodies[i].GetComponent<CapsuleCollider>()!.attachedRigidbody);
        Assert.True(bodies.All(b => b.transform.position.Y is > 0f and < 0.5f), "the chain lies on the ground");
        var gap = thigh.transform.TransformPoint(new Vector3(0, -0.25f, 0)) - shin.transform.TransformPoint(new Vector3(0, 0.25f, 0));
        Assert.True(gap.Length() < 0.05f, $"knee opened by {gap.Length()} m");

        // Frozen: kinematic bodies, colliders off; the pose stays and rays pass through.
        foreach (var rb in bodies)
        {
            // Both changes are made in the same tick, with no step between them.
            rb.isKinematic = true;
            rb.GetComponent<CapsuleCollider>()!.enabled = false;
        }
        var pose = shin.transform.position;
        f.Run(1f);
        Assert.Equal(pose, shin.transform.position);
        // Cast from 3 m above the shin straight down through it: with the capsules disabled, the
        // first thing hit must be the ground.
        Assert.True(f.World.Raycast(pose + Vector3.UnitY * 3, -Vector3.UnitY, out var hit));
        Assert.Equal("ground", hit.collider.name);
    }

    /// <summary>
    /// The position is set after parenting and is a world position, so callers need not allow for
    /// the parent's own place.
    /// </summary>
    private static GameObject Bone(PhysicsFixture f, string name, GameObject? parent, Vector3 position)
    {
        var go = f.Scene.CreateObject(name, parent?.transform);
        go.transform.position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.1f;
        capsule.height = 0.5f;
        return go;
    }

    /// <summary>A frozen body carried off and then let go: its limb must hang from where it was carried to.</summary>
    [Fact]
    public void FrozenChainMovedAndThawedHangsFromItsNewPlace()
    {
        using var f = new PhysicsFixture(ground: false);
        var upper = Link(f, "upper", new Vector3(0, 5, 0));
        var lower = Link(f, "lower", new Vector3(0, 4, 0));
        var knee = lower.gameObject.AddComponent<CharacterJoint>();
        knee.connectedBody = upper;
        knee.anchor = new Vector3(0, 0.5f, 0);
        // One step with the chain still dynamic, so the joint is in use before the links are
        // frozen.
        f.Step();
        foreach (var link in new[] { upper, lower })
        {
            link.isKinematic = true;
            link.GetComponent<CapsuleCollider>()!.enabled = false;
        }
        f.Step(30);

        // Both links are carried 3 m along x and keep their 1 m spacing, so the socket is still
        // closed, now at (3, 4.5, 0).
        upper.transform.position = new Vector3(3, 5, 0);
        lower.transform.position = new Vector3(3, 4, 0);
        f.Step(30);
        // Only the lower link is released, and its collider stays off, so nothing but the joint to
        // the still kinematic upper link can hold it up.
        lower.isKinematic = false;
        f.Step(60);

        var socket = upper.transform.TransformPoint(new Vector3(0, -0.5f, 0)) - lower.transform.TransformPoint(new Vector3(0, 0.5f, 0));
        // A joint still tied to the old place would pull the link back towards x = 0 and open the
        // socket by far more than 0.1.
        Assert.True(socket.Length() < 0.1f, $"the joint opened by {socket.Length()} m; the lower link is at {lower.transform.position}");
        Assert.Equal(new Vector3(3, 5, 0), upper.transform.position);
    }

    /// <summary>
    /// The height counts the round caps, so the ends lie 0.5 above and below the centre, where the
    /// tests put their anchors.
    /// </summary>
    private static Rigidbody Link(PhysicsFixture f, string name, Vector3 position)
    {
        var go = f.Scene.CreateObject(name);
        go.transform.position = position;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.15f;
        capsule.height = 1f;
        return go.AddComponent<Rigidbody>();
    }
}
