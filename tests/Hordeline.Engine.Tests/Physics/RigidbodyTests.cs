/*
 * Covers how a Rigidbody answers forces, gravity, drag and contacts, and how its pose and the
 * object's transform follow each other. A dynamic body writes its motion to the transform, while a
 * kinematic one takes its place from it, so several tests compare the two after switching modes.
 * Forces show in the velocity as soon as they are added, before a step. The rest covers bodies
 * added to or removed from objects that already have colliders, and a world emptied by a scene
 * reload.
 */
using System.Numerics;
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void DroppedBoxComesToRestOnTheGroundAndSleeps()
    {
        using var f = new PhysicsFixture();
        var rb = f.DynamicBox("crate", new Vector3(0, 2f, 0));
        f.Run(0.2f);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.transform.position.Y < 1.9f, "the box falls");
        f.Run(4f);
        Assert.True(rb.IsSleeping());
        // A unit box rests with its centre at 0.5; the range allows it to sink slightly into the
        // ground.
        Assert.InRange(rb.transform.position.Y, 0.47f, 0.51f);
        Assert.True(rb.velocity.Length() < 0.05f);

        // A push must wake a sleeping body, or it would be ignored until something else touched
        // the box.
        rb.AddForce(new Vector3(0, 3, 0), ForceMode.Impulse);
        f.Step();
        Assert.False(rb.IsSleeping());
    }

    /// <summary>
    /// An impulse is divided by the mass, so 10 gives 10 m/s at mass 1 and 5 m/s at mass 2. A
    /// velocity change ignores the mass and gives 10 at either.
    /// </summary>
    [Theory]
    [InlineData(1f, ForceMode.Impulse, 10f)]
    [InlineData(2f, ForceMode.Impulse, 5f)]
    [InlineData(2f, ForceMode.VelocityChange, 10f)]
    public void ImpulseAtTheCentreChangesVelocityAtOnce(float mass, ForceMode mode, float expectedSpeed)
    {
        using var f = new PhysicsFixture(ground: false);
        var rb = f.DynamicBox("ball", new Vector3(0, 10, 0), mass);
        rb.useGravity = false;
        rb.AddForce(new Vector3(0, 0, 10), mode);
        // Read before any step: the push has to show at once.
        Assert.Equal(expectedSpeed, rb.velocity.Z, 3);
        Assert.Equal(0f, rb.angularVelocity.Length(), 4);
        f.Step(30);
        Assert.Equal(expectedSpeed, rb.velocity.Z, 2);
        // Thirty frames are half a second, so a speed of 10 covers 5 m.
        Assert.Equal(expectedSpeed * 0.5f, rb.transform.position.Z, 1);
    }

    [Fact]
    public void ImpulseOffTheCentreAlsoTurnsTheBody()
    {
        using var f = new PhysicsFixture(ground: false);
        var rb = f.DynamicBox("plank", Vector3.Zero);
        rb.useGravity = false;
        // Pushes along z at a point 0.5 to the side of the centre. The speed gained is the same as
        // for a central push, 1 / 1, with a torque of 0.5 about the vertical axis on top.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Assert.Equal(1f, rb.velocity.Z, 3);
        Assert.True(rb.angularVelocity.Length() > 0.5f);
    }

    [Fact]
    public void KinematicBodyIsNotMovedByContactsButFollowsItsTransform()
    {
        using var f = new PhysicsFixture();
        var wall = f.DynamicBox("wall", new Vector3(0, 1, 0), mass: 1f);
        wall.isKinematic = true;
        var crate = f.DynamicBox("crate", new Vector3(0, 1, -3), mass: 50f);
        crate.useGravity = false;
        // The crate is fifty times as heavy and fast enough to travel 20 m in the second that
        // follows, so a wall that gave way at all would show it.
        crate.AddForce(new Vector3(0, 0, 20), ForceMode.VelocityChange);
        f.Run(1f);
        Assert.Equal(new Vector3(0, 1, 0), wall.transform.position);
        // Both boxes are one unit wide, so they touch with the crate's centre at -1; the check
        // leaves 0.1 for overlap.
        Assert.True(crate.transform.position.Z < -0.9f, "the crate stopped at the wall");

        wall.transform.position = new Vector3(0, 1, 5);
        f.Step(2);
        // Reads the body's own centre of mass and not the transform just set, to show that the
        // simulation took the move over.
        Assert.Equal(5f, wall.worldCenterOfMass.Z, 2);
    }

    /// <summary>A ragdoll bone frozen in mid-fall: made kinematic and its collider taken away in the same tick.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodyFrozenInFlightStaysWhereItsTransformIsAndSleeps(bool dropCollider)
    {
        using var f = new PhysicsFixture();
        var bone = f.DynamicBox("bone", new Vector3(0, 10, 0));
        bone.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        f.Step(20);
        var at = bone.transform.position;

        // The body is still moving at this point, so freezing it must also drop its speed.
        bone.isKinematic = true;
        if (dropCollider) bone.GetComponent<BoxCollider>()!.enabled = false;
        f.Run(2f);

        Assert.Equal(at, bone.transform.position);
        Assert.Equal(Vector3.Zero, bone.velocity);
        // The transform and the body each hold a position. The transform could stand still while
        // the body flew on, so both are checked.
        Assert.True(Vector3.Distance(at, bone.position) < 1e-4f, $"the body drifted to {bone.position} from {at}");
        Assert.True(bone.IsSleeping(), "a still kinematic body should fall asleep");

        // Carried off while frozen, it goes along.
        bone.transform.position = at + new Vector3(0, 0, 2);
        f.Step(2);
        Assert.True(Vector3.Distance(at + new Vector3(0, 0, 2), bone.position) < 1e-4f, $"the body stayed at {bone.position}");
    }

    [Fact]
    public void BodyMadeDynamicAndHeavierTakesAPushAtOnceWithItsNewMass()
    {
        using var f = new PhysicsFixture();
        var prop = f.DynamicBox("prop", new Vector3(0, 0.5f, 0), mass: 40f);
        prop.isKinematic = true;
        // One step as a heavy kinematic body, so the changes below alter a body the world already
        // simulates.
        f.Step();

        prop.isKinematic = false;
        prop.mass = 4f;
        prop.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);

        // 8 / 4 = 2. The old mass of 40 would give 0.2, and a body still treated as kinematic
        // would not take the push.
        Assert.Equal(2f, prop.velocity.X, 3);
    }

    [Fact]
    public void ParentedDynamicBodyWritesItsWorldPoseAsALocalPose()
    {
        using var f = new PhysicsFixture();
        var parent = f.Scene.CreateObject("rig");
        parent.transform.position = new Vector3(10, 0, 0);
        // The parent is both moved and turned, so the body's world pose and the local pose written
        // to the bone differ.
        parent.transform.rotation = Rotation.Euler(0, 90, 0);
        var bone = f.Scene.CreateObject("bone", parent.transform);
        bone.transform.localPosition = new Vector3(0, 3, 0);
        bone.AddComponent<SphereCollider>().radius = 0.25f;
        var rb = bone.AddComponent<Rigidbody>();
        f.Run(3f);
        Assert.Equal(new Vector3(10, 0, 0), parent.transform.position);
        // The ball comes to rest one radius, 0.25, above the ground. Local and world heights agree
        // because the parent is at y = 0 and turned only about the vertical.
        Assert.InRange(bone.transform.position.Y, 0.22f, 0.26f);
        Assert.InRange(bone.transform.localPosition.Y, 0.22f, 0.26f);
        Assert.InRange(bone.transform.position.X, 9.95f, 10.05f);
        Assert.True(rb.IsSleeping());
    }

    [Fact]
    public void BodyAddedToAnObjectWithCollidersTakesThemAndRemovingItLeavesThemStatic()
    {
        using var f = new PhysicsFixture();
        var root = f.Box("prop", new Vector3(0, 3, 0), Vector3.One);
        var child = f.Scene.CreateObject("lid", root.transform);
        child.transform.localPosition = new Vector3(0, 1, 0);
        child.AddComponent<BoxCollider>();
        f.Run(0.5f);
        // Without a body the colliders are static, so gravity must leave the object exactly where
        // it is.
        Assert.Equal(3f, root.transform.position.Y);

        // Added to the root only, the body must also take the lid's collider on the child.
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 4f;
        f.Run(3f);
        // Two stacked unit boxes rest on the ground: the lower one's centre at 0.5.
        Assert.InRange(root.transform.position.Y, 0.46f, 0.52f);
        Assert.Equal(rb, child.GetComponent<BoxCollider>()!.attachedRigidbody);

        f.Scene.Destroy(rb);
        // A step comes between destroying the body and reading the result, so the removal has
        // taken effect.
        f.Step();
        var resting = root.transform.position;
        f.Run(0.5f);
        Assert.Equal(resting, root.transform.position);
        Assert.Null(child.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.True(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        // The ray from above meets the lid before the prop, so the child's collider must still
        // answer queries after losing its body.
        Assert.Equal("lid", hit.collider.name);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 3.679f)]
    public void DragIsPerSecond(float drag, float speedAfterASecond)
    {
        using var f = new PhysicsFixture(ground: false);
        var rb = f.DynamicBox("puck", Vector3.Zero);
        rb.useGravity = false;
        rb.drag = drag;
        rb.AddForce(new Vector3(10, 0, 0), ForceMode.VelocityChange);
        // Drag decays the speed exponentially: after one second at drag 1, 10 * e^-1 = 3.679 is
        // left.
        f.Run(1f);
        Assert.Equal(speedAfterASecond, rb.velocity.X, 1);
    }

    [Fact]
    public void SceneReloadClearsTheWorld()
    {
        using var f = new PhysicsFixture();
        f.DynamicBox("crate", new Vector3(0, 2, 0));
        f.Step();
        // The ground and the crate: static shapes count as bodies here.
        Assert.Equal(2, f.World.BodyCount);
        f.Runtime.LoadSceneNow("test");
        // The ground is not rebuilt, because the fixture's constructor added it and the scene's
        // own loader is empty. A test that reloads must add its own ground again.
        Assert.Equal(0, f.World.BodyCount);
        Assert.False(f.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY));
        using var again = new PhysicsFixture().World;
        Assert.NotSame(f.World, again);
    }
}
