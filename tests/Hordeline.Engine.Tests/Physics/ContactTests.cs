/*
 * Checks which contacts the physics world reports, to whom, how often and in what order. Tests
 * attach a ContactLog to the objects of interest, step the simulation, then compare the logged
 * names with exact lists, so both missing and repeated callbacks fail. The cases cover triggers,
 * solid contacts, layer pairs, child colliders and many contacts at once. Trigger tests slide a
 * kinematic ball by hand; the others let bodies fall.
 */
using System.Numerics;
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>A trigger zone at the origin and a kinematic ball sliding through it along x, from -4 to +4.</summary>
    private static (PhysicsFixture f, ContactLog zone, ContactLog ball, GameObject ballObject) PassThrough(bool zoneEnabled = true)
    {
        // Without ground, the zone and the ball have nothing else to touch.
        var f = new PhysicsFixture(ground: false);
        var zone = f.Box("zone", Vector3.Zero, new Vector3(2, 2, 2));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        zone.GetComponent<BoxCollider>()!.enabled = zoneEnabled;
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = f.Scene.CreateObject("ball");
        ball.transform.position = new Vector3(-4, 0, 0);
        // The zone reaches 1 from the origin and the ball's radius is 0.5, so they touch while the
        // ball's x is between -1.5 and 1.5.
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>().isKinematic = true;
        var ballLog = ball.AddComponent<ContactLog>();
        return (f, zoneLog, ballLog, ball);
    }

    /// <summary>
    /// Starts from wherever the ball is, so calls can be chained. Each position gets its own step,
    /// which keeps the ball from jumping over the zone, and the last one lands on toX.
    /// </summary>
    private static void Slide(PhysicsFixture f, GameObject ball, float toX, int frames)
    {
        var from = ball.transform.position.X;
        for (var i = 1; i <= frames; i++)
        {
            ball.transform.position = new Vector3(from + (toX - from) * i / frames, 0, 0);
            f.Step();
        }
    }

    [Fact]
    public void TriggerReportsOneEnterAndOneExitForAnObjectPassingThrough()
    {
        var (f, zone, ball, ballObject) = PassThrough();
        using var owned = f;
        Slide(f, ballObject, 0f, 40);
        Assert.Equal(["ball"], zone.Entered);
        Assert.Equal(["zone"], ball.Entered);
        Assert.Empty(zone.Exited);
        // Resting inside must not repeat the enter, so the ball stays for 30 steps before it
        // leaves.
        f.Step(30);
        Assert.Single(zone.Entered);
        Slide(f, ballObject, 4f, 40);
        Assert.Equal(["ball"], zone.Entered);
        Assert.Equal(["ball"], zone.Exited);
        Assert.Empty(zone.Collided);
    }

    [Fact]
    public void DisabledTriggerReportsNothingAndDisablingOneInsideReportsTheExit()
    {
        var (f, zone, _, ballObject) = PassThrough(zoneEnabled: false);
        using var owned = f;
        // Crosses the whole zone while it is disabled.
        Slide(f, ballObject, 4f, 60);
        Assert.Empty(zone.Entered);

        Slide(f, ballObject, 0f, 30);
        // The ball already sits at the centre, so the enter comes from switching the trigger on,
        // not from movement.
        zone.GetComponent<BoxCollider>()!.enabled = true;
        f.Step();
        Assert.Single(zone.Entered);
        zone.GetComponent<BoxCollider>()!.enabled = false;
        f.Step();
        Assert.Single(zone.Exited);
        // With the ball inactive, enabling the zone around it must leave the count at the one
        // earlier enter.
        ballObject.SetActive(false);
        zone.GetComponent<BoxCollider>()!.enabled = true;
        f.Step(5);
        Assert.Single(zone.Entered);
    }

    [Fact]
    public void TriggerDoesNotHoldUpAFallingBody()
    {
        using var f = new PhysicsFixture();
        var shelf = f.Box("shelf", new Vector3(0, 2, 0), new Vector3(4, 0.2f, 4));
        shelf.GetComponent<BoxCollider>()!.isTrigger = true;
        var log = shelf.AddComponent<ContactLog>();
        var rb = f.DynamicBox("crate", new Vector3(0, 4, 0));
        f.Run(3f);
        // The resting height is half the crate's size above the ground, so the shelf at height 2
        // did not hold it.
        Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(["crate"], log.Entered);
        Assert.Equal(["crate"], log.Exited);
    }

    [Fact]
    public void SolidContactReportsCollisionEnterToBothSidesOnce()
    {
        using var f = new PhysicsFixture();
        // The ground gets its own log because both sides of a solid contact are told, each with
        // the other's name.
        var groundLog = f.Scene.Find("ground")!.AddComponent<ContactLog>();
        var rb = f.DynamicBox("crate", new Vector3(0, 2, 0));
        var crateLog = rb.gameObject.AddComponent<ContactLog>();
        f.Run(3f);
        Assert.Equal(["ground"], crateLog.Collided);
        Assert.Equal(["crate"], groundLog.Collided);
        Assert.Empty(crateLog.Entered);
        // The crate hears a normal pointing from the ground up to it, and the ground falling towards it.
        var hit = crateLog.Collisions[0];
        Assert.True(hit.normal.Y > 0.9f, $"normal {hit.normal}");
        // The velocity is that of the other object as seen from the crate: the crate falls, so the
        // ground appears to rise and Y is positive.
        Assert.True(hit.relativeVelocity.Y > 3f, $"relative velocity {hit.relativeVelocity}");
        Assert.InRange(hit.point.Y, -0.05f, 0.05f);
        // The ground hears the same contact with the normal reversed.
        Assert.True(groundLog.Collisions[0].normal.Y < -0.9f);
    }

    [Fact]
    public void LayerPairSwitchedOffNeverTouches()
    {
        using var f = new PhysicsFixture();
        f.World.SetLayerCollision(18, 0, false);
        // Set as (18, 0) and read as (0, 18): the order of the pair does not matter.
        Assert.False(f.World.GetLayerCollision(0, 18));
        var ghost = f.DynamicBox("ghost", new Vector3(0, 2, 0), layer: 18);
        var log = ghost.gameObject.AddComponent<ContactLog>();
        // Lies in the ghost's path, so the test covers triggers as well as solid contacts.
        var zone = f.Box("zone", new Vector3(0, 1, 0), new Vector3(3, 0.5f, 3));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        // A control on the default layer, dropped beside the zone, showing that the ground still
        // holds everything whose layer pair is on.
        var solid = f.DynamicBox("solid", new Vector3(3, 2, 0));
        f.Run(1.5f);
        Assert.True(ghost.transform.position.Y < -1f, "fell through the ground");
        Assert.Empty(log.Collided);
        Assert.Empty(log.Entered);
        Assert.InRange(solid.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ChangingTheObjectsLayerTakesEffect()
    {
        using var f = new PhysicsFixture();
        f.World.SetLayerCollision(18, 0, false);
        var rb = f.DynamicBox("crate", new Vector3(0, 2, 0));
        f.Run(2f);
        Assert.InRange(rb.transform.position.Y, 0.45f, 0.55f);
        // Changed while the crate rests on the ground, so a contact that already exists must be
        // given up too.
        rb.gameObject.layer = 18;
        f.Run(1f);
        Assert.True(rb.transform.position.Y < -0.5f);
    }

    [Fact]
    public void ContactsOfAChildColliderAlsoReachTheBodysObject()
    {
        using var f = new PhysicsFixture();
        var root = f.Scene.CreateObject("cart");
        root.transform.position = new Vector3(0, 2, 0);
        // The collider sits on the child and the rigidbody on the parent, and one touch must reach
        // the logs of both, once each.
        var wheel = f.Scene.CreateObject("wheel", root.transform);
        wheel.AddComponent<SphereCollider>().radius = 0.3f;
        var wheelLog = wheel.AddComponent<ContactLog>();
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        f.Run(2f);
        Assert.Equal(["ground"], wheelLog.Collided);
        Assert.Equal(["ground"], rootLog.Collided);
    }

    [Fact]
    public void ContactsAndTriggerEntersOfOneTickArriveInTheOrderTheCollidersJoined()
    {
        // Boxes and trigger balls scattered so the library's own order of new contacts has no reason to follow ours.
        var f = new PhysicsFixture();
        var groundLog = f.Scene.Roots.Single(r => r.name == "ground").AddComponent<ContactLog>();
        var zone = f.Box("zone", new Vector3(0, 3, 0), new Vector3(40, 1, 40));
        zone.GetComponent<BoxCollider>()!.isTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var names = new List<string>();
        for (var i = 0; i < 24; i++)
        {
            var name = "box" + i;
            // Multipliers 7 and 11 share no factor with 24, so no two boxes share an x or a z. For
            // i = 5, 35 % 24 = 11 gives x = -1 and 55 % 24 = 7 gives z = -5. The common height
            // makes the boxes reach the zone, and later the ground, together.
            f.DynamicBox(name, new Vector3((i * 7 % 24) - 12, 4.6f, (i * 11 % 24) - 12));
            names.Add(name);
        }

        f.Step(120);

        // Creation order is the expected order in all three lists, whatever the positions.
        Assert.Equal(names, groundLog.Collided);
        Assert.Equal(names, zoneLog.Entered);
        Assert.Equal(names, zoneLog.Exited);
    }
}
