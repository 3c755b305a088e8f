/*
 * Runs small physics scenes that check how a prop answers its first contact and how a ship's deck
 * rocks. Three tests make contact with a prop: a walking character bumps a crate, a grenade frees
 * a crate that then meets the ground, and a ball overlaps a barrel in a scene with no sound bank.
 * The crate tests step the world until the crate's hit flag is set, then compare sound count,
 * velocity and trace with numbers derived from a push of 15 divided by the mass. The last test
 * samples a rocking deck over more than two waves and checks axis, peaks and phase.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Zombies;

public sealed class PropContactTests
{
    /// <summary>
    /// The centre sits at half the height, so the controller's feet are at the object's position
    /// and a walker placed at y = 0 stands on the ground.
    /// </summary>
    private static CharacterController Walker(PhysicalWorld w, Vector3 at)
    {
        var go = w.Scene.CreateObject("walker");
        go.layer = Layers.Zombie;
        go.transform.position = at;
        var controller = go.AddComponent<CharacterController>();
        controller.radius = 0.3f;
        controller.height = 1.8f;
        controller.center = new Vector3(0, 0.9f, 0);
        return controller;
    }

    [Fact]
    public void BumpedCrateSoundsOnceThenTipsAwayAndLaterBumpsOnlySound()
    {
        using var w = new PhysicalWorld();
        var crate = w.Prop(new Vector3(0, 0.4f, 0), mass: 5f);
        var walker = Walker(w, new Vector3(0, 0, -2));
        var trace = new StringWriter();
        // The trace has to be in place before the bump, because the push is later read back from
        // the line written at that moment.
        w.Runtime.Services.Set(new BattleTrace(trace, w.Runtime.Clock));
        w.Step();
        // At 1.2 m/s the walker could cover 6 m in the five seconds allowed, well over the 2 m
        // between them. The time limit ends the loop if no contact comes, and the assertion on hit
        // then fails.
        while (!crate.hit && w.Time < 5f)
        {
            walker.Move(new Vector3(0, 0, 1.2f * PhysicalWorld.Frame));
            w.Step();
        }
        // Taken before any further step, so it is the clock time that colliTime was set from: the
        // quiet window must end 0.5 s later.
        var bumpedAt = w.Time;

        Assert.True(crate.hit);
        Assert.Equal(1, w.PropFallsHeard);
        Assert.Equal(crate.transform.position, w.Sound.Played[^1].position);
        Assert.Equal(bumpedAt + 0.5f, crate.colliTime, 3);
        var rb = crate.GetComponent<Rigidbody>()!;
        var away = VectorMath.NormalizedOrZero(crate.transform.position - walker.transform.position);
        // An impulse of 15 on 5 kg gives 3 m/s. The check accepts 80 % of that, 2.4 m/s, measured
        // along the line away from the walker.
        Assert.True(Vector3.Dot(rb.velocity, away) > 15f / 5f * 0.8f, $"crate moves at {rb.velocity} after a bump from {walker.transform.position}");
        // Assert.Single fails on no match as well as on two, so this also proves that the crate
        // came loose exactly once.
        var loose = System.Text.Json.JsonDocument.Parse(Assert.Single(trace.ToString().Split('\n'), l => l.Contains("\"prop_loose\"", StringComparison.Ordinal))).RootElement;
        var push = loose.GetProperty("push").EnumerateArray().Select(v => v.GetSingle()).ToArray();
        Assert.Equal(15f, new Vector3(push[0], push[1], push[2]).Length(), 2);
        Assert.True(push[2] > 0, $"the crate was pushed along {string.Join(", ", push)}, not away from the walker behind it");

        // Falling over and sliding within half a second makes no more sound.
        w.Run(0.45f);
        Assert.Equal(1, w.PropFallsHeard);

        // Once it lies still, a dropped ball is heard but gives no second push of 15.
        w.Run(2.5f);
        var lying = rb.velocity;
        Assert.True(lying.Length() < 0.2f, $"crate still moves at {lying}");
        w.LooseBody(crate.transform.position + new Vector3(0, 1.2f, 0), mass: 0.05f);
        // Counted before the ball lands, so the loop stops at the step in which the new sound is
        // heard and the crate's speed is read right then. A second push of 15 would show as about
        // 3 m/s, far over the limit of 1.
        var heard = w.PropFallsHeard;
        for (var i = 0; i < 60 && w.PropFallsHeard == heard; i++) w.Step();
        Assert.Equal(heard + 1, w.PropFallsHeard);
        Assert.True(rb.velocity.Length() < 1f, $"a light ball pushed the crate to {rb.velocity}");
    }

    [Fact]
    public void CrateFreedByAGrenadeIsPushedOnceMoreAtItsFirstContact()
    {
        using var w = new PhysicalWorld();
        var crate = w.Prop(new Vector3(3, 0.4f, 0), mass: 2f);
        w.Step();
        var grenade = w.Scene.CreateObject("grenade");
        grenade.transform.position = new Vector3(0, 0.5f, 0);
        var g = grenade.AddComponent<GrenExp>();
        g.explosion = PhysicalWorld.Effect();
        g.Explode();
        // The blast frees the crate without counting as a contact, so the first-contact push is
        // still to come.
        Assert.False(crate.hit);

        var t = w.Time;
        var rb = crate.GetComponent<Rigidbody>()!;
        // Read after the blast, so that the difference taken later holds the contact push and not
        // the throw itself.
        var before = rb.velocity;
        while (!crate.hit && w.Time < t + 3f) w.Step();

        // It was standing on the ground, so its first contact is the ground, and the push comes from the ground's centre.
        Assert.True(crate.hit);
        Assert.Equal(1, w.PropFallsHeard);
        // With a mass of 2 the push is worth 7.5 m/s. The 0.5 allowed below leaves room for what
        // else changes the velocity between the two readings.
        var expected = Vector3.Normalize(crate.transform.position - w.Ground!.transform.position) * 15f / 2f;
        var change = rb.velocity - before;
        Assert.True((change - expected).Length() < 0.5f, $"pushed by {change}, expected {expected}");
    }

    [Fact]
    public void PropTouchedInASceneWithoutASoundBankSaysSo()
    {
        using var data = new TempFolder();
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = data.Path });
        runtime.RegisterScene("bare", _ => { });
        runtime.LoadSceneNow("bare");
        var barrel = runtime.Scene.CreateObject("Barrel");
        barrel.AddComponent<BoxCollider>().isTrigger = true;
        barrel.AddComponent<PutRigidbody>();
        // The barrel gets a step by itself first. An exception here would fail the test, so the
        // one expected below must come from the ball's contact.
        runtime.Step(1f / 60f);
        var ball = runtime.Scene.CreateObject("ball");
        ball.transform.position = new Vector3(0, 0.2f, 0);
        ball.AddComponent<SphereCollider>().radius = 0.2f;
        // Without gravity the ball stays where it was put, so the contact comes from overlap and
        // not from a fall.
        ball.AddComponent<Rigidbody>().useGravity = false;

        var e = Assert.Throws<InvalidOperationException>(() => runtime.Step(1f / 60f));
        Assert.Contains("PutRigidbody on 'Barrel'", e.Message);
        Assert.Contains("PlayCrashes", e.Message);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(-8f)]
    public void DeckRocksAboutItsOwnSideAxisByAboutSpeedDegrees(float speed)
    {
        using var w = new PhysicalWorld(ground: false);
        var deck = w.Scene.CreateObject("deck");
        // The yaw of 30 degrees makes the deck's side axis differ from the world's X axis, so
        // rocking about the wrong one is caught.
        var start = Rotation.Euler(0, 30, 0);
        deck.transform.rotation = start;
        var rock = deck.AddComponent<RockShip>();
        rock.speed = speed;
        var side = deck.transform.right;
        var samples = new List<(float Phase, float Tilt)>();
        for (var frame = 0; frame < 700; frame++)
        {
            w.Step();
            Assert.True(Vector3.Distance(side, deck.transform.right) < 1e-4f, "the deck turns only about its own side axis");
            // A positive turn about the side axis dips the bow.
            var tilt = -MathF.Asin(Math.Clamp(deck.transform.forward.Y, -1f, 1f)) * 180f / MathF.PI;
            // The component's deltaTime serves as the phase of the wave: it grows by 0.02 each
            // tick and is not a frame duration.
            samples.Add((rock.deltaTime, tilt));
        }

        var peak = MathF.Abs(speed);
        Assert.InRange(samples.Max(s => s.Tilt), 0.97f * peak, 1.03f * peak);
        Assert.InRange(samples.Min(s => s.Tilt), -1.03f * peak, -0.97f * peak);
        // 700 ticks of 0.02 bring the phase to 14, a little over two full waves (4 pi is about
        // 12.57), so both peaks were passed. One tick either way is allowed.
        Assert.InRange(rock.deltaTime, 699 * 0.02f, 701 * 0.02f);
        // A quarter of the wave (phase pi/2, about 79 ticks) holds the deck at its first peak, on the side of speed.
        var quarter = samples.MinBy(s => MathF.Abs(s.Phase - MathF.PI / 2f));
        // The sign matters here: for a speed of -8 the tilt must be near -7.92, within 0.4, so a
        // deck that starts towards the wrong side fails.
        Assert.Equal(0.99f * speed, quarter.Tilt, 0.05f * peak);
    }
}
