/*
 * Checks the Rocket component on a rocket built by hand: its fuse, its burst on contact, its
 * homing and the reach of its blast. Dispenser assembles the template and the StuffManager that
 * hands it out, and Launch fires one from a new muzzle and returns it before its first frame. The
 * tests then step a WeaponScene and read the rocket's fields, the "boom" objects in the scene and
 * the trace.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Humans;

public sealed class RocketTests
{
    private static StuffManager Dispenser(WeaponScene s)
    {
        var rocket = new GameObject("rocket");
        var volume = rocket.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 0.2f;
        rocket.AddComponent<Rigidbody>().isKinematic = true;
        rocket.AddComponent<AudioSource>();
        // The explosion template is not created in the scene, so Explosions counts the copies that
        // a burst makes, which keep the name "boom".
        rocket.AddComponent<Rocket>().explosion = new GameObject("boom");
        rocket.layer = Layers.Projectile;
        var stuff = s.Scene.CreateObject("Stuff").AddComponent<StuffManager>();
        stuff.rocket = rocket;
        return stuff;
    }

    private static Rocket Launch(WeaponScene s, Vector3 from, Vector3 facing, Transform? target)
    {
        var muzzle = s.Scene.CreateObject("muzzle");
        muzzle.transform.SetPositionAndRotation(from, Rotation.LookRotation(facing));
        Dispenser(s).GiveRocket(muzzle.transform, target);
        // A new rocket hangs under the muzzle until its first frame, so it has to be fetched
        // before the scene is stepped.
        return muzzle.GetComponentInChildren<Rocket>()!;
    }

    private static int Explosions(WeaponScene s) => s.Scene.Roots.Count(r => r.name == "boom");

    [Fact]
    public void ARocketThatMeetsNothingBurstsFourSecondsAfterItsFirstFrame()
    {
        using var s = new WeaponScene();
        var rocket = Launch(s, new Vector3(0f, 20f, 0f), Vector3.UnitX, null);
        // Its first run comes at the start of the next frame, at the time the last one ended.
        var firstFrame = s.Time;
        s.Frames(1);
        Assert.Null(rocket.transform.parent);

        // Four seconds are 256 frames of 1/64 s. The rocket must live through 255 of them and
        // burst in the next.
        s.RunUntil(firstFrame + 4f - WeaponScene.Frame);
        Assert.True(rocket.IsAlive());
        Assert.Equal(0, Explosions(s));
        s.Frames(1);

        Assert.False(rocket.IsAlive());
        Assert.Equal(1, Explosions(s));
        Assert.Single(s.TraceLines("blast"));
    }

    [Fact]
    public void ARocketThatBurstsOnContactDoesNotBurstAgainAtItsFuse()
    {
        using var s = new WeaponScene();
        var wall = s.Scene.CreateObject("wall");
        wall.transform.position = new Vector3(3f, 1f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.5f, 4f, 4f);
        var rocket = Launch(s, new Vector3(0f, 1f, 0f), Vector3.UnitX, null);
        // Without a target the rocket steers for lastPos, which is otherwise the origin. A point
        // beyond the wall keeps it flying along X into the wall.
        rocket.lastPos = new Vector3(10f, 1f, 0f);

        s.RunUntil(1f);
        Assert.False(rocket.IsAlive());
        Assert.True(rocket.collided);
        s.RunUntil(6f);

        Assert.Equal(1, Explosions(s));
        Assert.Single(s.TraceLines("blast"));
    }

    [Fact]
    public void ARocketWithoutATargetHomesOnTheOrigin()
    {
        using var s = new WeaponScene();
        var rocket = Launch(s, new Vector3(10f, 0f, 0f), Vector3.UnitZ, null);
        s.Frames(1);
        // The rocket faces Z from 10 out on X, so the origin starts about 90 degrees off its nose;
        // half a second of homing must at least halve that.
        var before = AngleTo(rocket, Vector3.Zero);

        s.Frames(32);

        Assert.Equal(Vector3.Zero, rocket.lastPos);
        Assert.True(AngleTo(rocket, Vector3.Zero) < before / 2f, $"still {AngleTo(rocket, Vector3.Zero)} degrees off");
    }

    [Fact]
    public void ARocketWhoseTargetIsGoneHomesOnWhereItWasLastSeen()
    {
        using var s = new WeaponScene();
        var target = s.Scene.CreateObject("Zombie");
        target.transform.position = new Vector3(0f, 0f, 30f);
        var rocket = Launch(s, Vector3.Zero, Vector3.UnitZ, target.transform);
        s.Frames(10);
        var lastSeen = new Vector3(-12f, 0f, 12f);
        target.transform.position = lastSeen;
        // This frame lets the rocket note the new position. Without it lastPos would still hold
        // the old place at z = 30 when the target is destroyed.
        s.Frames(1);
        s.Scene.Destroy(target);
        s.Frames(1);
        var before = AngleTo(rocket, lastSeen);

        s.Frames(40);

        Assert.Equal(lastSeen, rocket.lastPos);
        Assert.True(AngleTo(rocket, lastSeen) < before / 2f, $"still {AngleTo(rocket, lastSeen)} degrees off");
    }

    [Fact]
    public void TheBlastHitsAZombieWhoseBodyReachesIntoTheSphereAndNotOneJustOutside()
    {
        using var s = new WeaponScene();
        // The bodies are 0.6 wide, so their near faces lie 4.9 and 5.2 from the rocket's line. A
        // hit on the first shows that the body counts, not its centre.
        var inside = s.Zombie("Zombie", new Vector3(5.2f, 1f, 0f));
        var outside = s.Zombie("Zombie", new Vector3(-5.5f, 1f, 0f));
        var rocket = Launch(s, new Vector3(0f, 1f, 0f), Vector3.UnitY, null);
        s.Frames(1);

        rocket.Explode();

        var damage = s.TraceLines("damage").ToList();
        var line = Assert.Single(damage);
        Assert.Contains($"\"unit\":\"{s.Trace.NameOf(inside)}\"", line);
        Assert.Contains("\"kind\":\"Rocket\",\"damage\":70", line);
        Assert.Contains($"\"attacker\":\"{s.Trace.NameOf(rocket.gameObject)}\"", line);
        Assert.Equal(430f, inside.GetComponent<EnemyAI>()!.health);
        Assert.Equal(500f, outside.GetComponent<EnemyAI>()!.health);
    }

    private static float AngleTo(Rocket rocket, Vector3 point)
    {
        var to = Vector3.Normalize(point - rocket.transform.position);
        // The clamp keeps a dot product that rounds to just above 1 from turning Acos into NaN.
        return MathF.Acos(Math.Clamp(Vector3.Dot(rocket.transform.forward, to), -1f, 1f)) * 180f / MathF.PI;
    }
}
