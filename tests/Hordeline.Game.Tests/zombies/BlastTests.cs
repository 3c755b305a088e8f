/*
 * Checks what explosions do to the things around them: the grenade's GrenExp, the bomber's
 * GasExplode, and PutRigidbody, which turns a standing prop into a loose body. Each test builds
 * its own small PhysicalWorld, places targets at measured distances and sets off the blast, by
 * direct call or by letting the fuse run. After a direct call velocities are read before any
 * further step, so gravity, drag and contacts can't alter them. Expected speeds are push divided
 * by mass, along a line from a point below the blast.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Zombies;

public sealed class BlastTests
{
    /// <summary>
    /// The 45 degree yaw gives the grenade a rotation that its effect could wrongly inherit.
    /// Without an effect argument it gets a fresh template named "explosion", the name the tests
    /// search the scene roots for.
    /// </summary>
    private static GrenExp Grenade(PhysicalWorld w, Vector3 at, GameObject? effect = null)
    {
        var go = w.Scene.CreateObject("Grenade");
        go.transform.SetPositionAndRotation(at, Rotation.Euler(0, 45, 0));
        var g = go.AddComponent<GrenExp>();
        g.explosion = effect ?? PhysicalWorld.Effect();
        return g;
    }

    [Fact]
    public void GrenadeBurstsOnceAfterItsFuseLeavingOneUnturnedEffectAndNothingElse()
    {
        using var w = new PhysicalWorld();
        var g = Grenade(w, new Vector3(1, 0.3f, 2));
        var go = g.gameObject;
        // 2.4 s less one frame is 143 frames at 60 a second, so the grenade must still be there.
        w.Run(2.4f - PhysicalWorld.Frame);
        Assert.True(go.IsAlive());
        Assert.DoesNotContain(w.Scene.Roots, r => r.name == "explosion");

        // Two more frames make 145, one past the 144 that 2.4 s takes, which leaves room for
        // rounding in the summed frame times.
        w.Step(2);

        Assert.False(go.IsAlive());
        var effect = Assert.Single(w.Scene.Roots, r => r.name == "explosion");
        Assert.Equal(new Vector3(1, 0.3f, 2), effect.transform.position);
        // The grenade was yawed, so an identity rotation shows that the effect takes its position
        // only.
        Assert.Equal(Quaternion.Identity, effect.transform.rotation);
        Assert.Empty(w.Sound.Played);
    }

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5.1f, false)]
    public void BlastReachesWhatItsSphereTouchesWithTheFullPush(float nearEdge, bool reached)
    {
        // Each target's nearest face is nearEdge from the blast; no falloff, so everything reached gets the same push.
        using var w = new PhysicalWorld(ground: false);
        // Ten metres up with no ground, so the targets can hang round the centre on different axes
        // and touch nothing else.
        var centre = new Vector3(0, 10, 0);
        var zombie = w.Scene.CreateObject("zombie");
        zombie.layer = Layers.Zombie;
        // Each offset adds the target's own half size to nearEdge: 0.5 for this sphere, 0.25 for
        // the loose box, 0.4 for the prop. With nearEdge 4.9 the sphere's centre is at 5.4, so it
        // is reached by its surface and not by its centre.
        zombie.transform.position = centre + new Vector3(nearEdge + 0.5f, 0, 0);
        zombie.AddComponent<SphereCollider>().radius = 0.5f;
        zombie.AddComponent<EnemyAI>();
        var body = w.LooseBody(centre + new Vector3(0, 0, -(nearEdge + 0.25f)), mass: 2f);
        // Without gravity the step before the blast adds no speed, so the measured velocity is the
        // push alone.
        body.useGravity = false;
        // This body is one metre away in both cases, so it is always reached and gives the speed
        // to compare with the far one.
        var near = w.LooseBody(centre + new Vector3(0, 1, 0), mass: 2f);
        near.useGravity = false;
        var prop = w.Prop(centre + new Vector3(0, 0, nearEdge + 0.4f), mass: 4f);
        w.Step();
        var g = Grenade(w, centre);

        g.Explode();

        Assert.Equal(reached, g.colliders.Contains(zombie.GetComponent<SphereCollider>()!));
        // Loose bodies are pushed away from a point 5 below the blast, which lifts them. For
        // nearEdge 4.9 the line is (0, 5, -5.15), and a speed of 22 / 2 = 11 gives about (0, 7.66,
        // -7.89).
        var fromBelow = Vector3.Normalize(body.transform.position - (centre - 5 * Vector3.UnitY));
        var expected = reached ? fromBelow * 22f / 2f : Vector3.Zero;
        Assert.True((body.velocity - expected).Length() < 0.01f, $"far body moves at {body.velocity}, expected {expected}");
        // A push of 22 on mass 2 gives 11 here as well, although this body is far closer.
        Assert.Equal(11f, near.velocity.Length(), 2);
        // The change of layer is the sign that a prop was knocked free; one out of reach keeps its
        // layer.
        Assert.Equal(reached ? Layers.Loose : Layers.Prop, prop.gameObject.layer);
        if (reached)
        {
            // Props are pushed from only 1 below the blast, so they fly flatter than loose bodies.
            // Mass 4 gives a speed of 22 / 4 = 5.5.
            var away = Vector3.Normalize(prop.transform.position - (centre - Vector3.UnitY));
            Assert.True((prop.GetComponent<Rigidbody>()!.velocity - away * 22f / 4f).Length() < 0.01f);
        }
    }

    [Fact]
    public void KnockedFreePropIsASolidLooseBodyWithItsFirstChildHidden()
    {
        using var w = new PhysicalWorld();
        var shelf = w.Scene.CreateObject("shelf");
        shelf.transform.position = new Vector3(3, 0, 0);
        // The prop starts under a parent so that the test can see it detached, with its world
        // position kept.
        var prop = w.Prop(new Vector3(3, 0.4f, 1), mass: 6f, parent: shelf.transform);
        prop.transform.rotation = Rotation.Euler(0, 20, 0);
        var pose = (prop.transform.position, prop.transform.rotation);
        w.Step();

        // The push comes from 2 behind on z at the same height, so the prop moves straight along z
        // at 15 / 6 = 2.5.
        prop.PutRB(new Vector3(3, 0.4f, -1), 15f);

        var go = prop.gameObject;
        Assert.Null(go.transform.parent);
        Assert.Equal(pose.position, go.transform.position);
        Assert.Equal(Layers.Loose, go.layer);
        Assert.False(go.GetComponent<BoxCollider>()!.isTrigger);
        var rb = go.GetComponent<Rigidbody>()!;
        Assert.Equal(6f, rb.mass);
        // This prop had no body before, so 0.2 is the drag given to a new one. A body that was
        // already there keeps its own, as the next test shows.
        Assert.Equal(0.2f, rb.drag);
        Assert.False(rb.isKinematic);
        Assert.True((rb.velocity - new Vector3(0, 0, 15f / 6f)).Length() < 0.01f, $"{rb.velocity}");
        Assert.False(go.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(prop.hit, "a push from outside leaves the first contact's push to come");
    }

    [Fact]
    public void PropThatAlreadyHasAKinematicBodyKeepsItNowDynamic()
    {
        // A sign hung in the air: a kinematic trigger on the ground would touch it and knock itself free.
        using var w = new PhysicalWorld();
        var prop = w.Prop(new Vector3(0, 2f, 0), mass: 3f);
        var own = prop.gameObject.AddComponent<Rigidbody>();
        own.isKinematic = true;
        // Mass and drag differ from the prop's values, so the checks can tell which are replaced:
        // mass becomes the prop's 3, drag stays 1.5.
        own.mass = 40f;
        own.drag = 1.5f;
        w.Step();

        prop.PutRB(new Vector3(-1, 2f, 0), 9f);

        Assert.Same(own, Assert.Single(prop.gameObject.GetComponents<Rigidbody>()));
        Assert.False(own.isKinematic);
        Assert.Equal(3f, own.mass);
        Assert.Equal(1.5f, own.drag);
        // The speed is 9 / 3 = 3, so the new mass must be in place before the push is applied;
        // with the old 40 it would be 0.225.
        Assert.True((own.velocity - new Vector3(3f, 0, 0)).Length() < 0.01f, $"{own.velocity}");
    }

    [Fact]
    public void ChargeGoesOffOnceFromBelowTheBomberAndHides()
    {
        using var w = new PhysicalWorld();
        var bomber = w.Scene.CreateObject("bomber");
        bomber.transform.position = new Vector3(0, 0, 0);
        var go = w.Scene.CreateObject("charge", bomber.transform);
        go.transform.localPosition = new Vector3(0, 1.2f, 0.2f);
        var charge = go.AddComponent<GasExplode>();
        charge.explosion = PhysicalWorld.Effect();
        // The blast centre ends up at y = -1.8, which puts the prop about 2.97 and the loose body
        // about 2.86 away, both inside this radius.
        charge.expRad = 4f;
        charge.force = 65f;
        charge.dama = 200;
        var prop = w.Prop(new Vector3(2, 0.4f, 0.2f), mass: 8f);
        var loose = w.LooseBody(new Vector3(-2, 0.25f, 0.2f), mass: 4f);
        w.Step();

        charge.Explode();

        Assert.True(charge.exploded);
        Assert.False(go.activeSelf);
        Assert.Null(go.transform.parent);
        // The charge drops 3 before it blasts, from y = 1.2 to -1.8, and the pushes are measured
        // from there.
        var q = new Vector3(0, 1.2f - 3f, 0.2f);
        Assert.Equal(q, go.transform.position);
        var effect = Assert.Single(w.Scene.Roots, r => r.name == "explosion");
        // The effect appears at y = 0.2, which is 1 below where the charge hung and 2 above the
        // blast centre.
        Assert.True((effect.transform.position - new Vector3(0, 0.2f, 0.2f)).Length() < 1e-5f);
        var propAway = Vector3.Normalize(prop.transform.position - (q - Vector3.UnitY));
        // The expected push is 32 with force set to 65, so the prop of mass 8 gets a speed of 4
        // and the loose body of mass 4 gets 8.
        Assert.True((prop.GetComponent<Rigidbody>()!.velocity - propAway * 32f / 8f).Length() < 0.01f);
        var looseAway = Vector3.Normalize(loose.transform.position - (q - 5 * Vector3.UnitY));
        Assert.True((loose.velocity - looseAway * 32f / 4f).Length() < 0.01f);

        // The charge is switched on again so that the second call meets an active object; an
        // unchanged velocity and a single effect then show that it goes off once only.
        go.SetActive(true);
        var before = loose.velocity;
        charge.Explode();
        Assert.Equal(before, loose.velocity);
        Assert.Single(w.Scene.Roots, r => r.name == "explosion");
    }

    [Fact]
    public void BlastSkipsWhatHasNothingToHitAndLayersItDoesNotKnow()
    {
        using var w = new PhysicalWorld();
        // Builds a half-metre box on the given layer, without the component a blast would look for
        // there. At y = 0.25 it rests exactly on the ground.
        GameObject Thing(string name, int layer, Vector3 at, bool withBody)
        {
            var go = w.Scene.CreateObject(name);
            go.layer = layer;
            go.transform.position = at;
            go.AddComponent<BoxCollider>().size = Vector3.One * 0.5f;
            if (withBody) go.AddComponent<Rigidbody>();
            return go;
        }
        var notAZombie = Thing("statue", Layers.Zombie, new Vector3(1, 0.25f, 0), withBody: false);
        var bareProp = Thing("rubble", Layers.Prop, new Vector3(-1, 0.25f, 0), withBody: false);
        var fixedThing = Thing("post", Layers.Loose, new Vector3(0, 0.25f, 1), withBody: false);
        // The one thing here with a body, on a layer the blast does not handle, so having a
        // Rigidbody is not enough to be pushed.
        var other = Thing("fighter", 9, new Vector3(0, 0.25f, -1), withBody: true);
        w.Step();

        Grenade(w, new Vector3(0, 0.5f, 0)).Explode();

        // An unchanged layer means the bare prop was not treated as knocked free.
        Assert.Equal(Layers.Prop, bareProp.layer);
        Assert.Equal(Vector3.Zero, other.GetComponent<Rigidbody>()!.velocity);
        Assert.Null(fixedThing.GetComponent<Rigidbody>());
        Assert.Null(notAZombie.GetComponent<Rigidbody>());
    }

    [Fact]
    public void BlastWithoutAnEffectSaysWhichObjectLacksIt()
    {
        using var w = new PhysicalWorld();
        var g = Grenade(w, Vector3.Zero);
        // The helper always fills in an effect, so it has to be cleared afterwards.
        g.explosion = null;
        var e = Assert.Throws<InvalidOperationException>(g.Explode);
        // The message must name both the component and its object, so that whoever sees it can
        // find the incomplete one.
        Assert.Contains("GrenExp on 'Grenade'", e.Message);
    }
}
