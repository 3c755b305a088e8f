/*
 * Fires the rocket, grenade and torch templates of the loaded content in a small physics scene and
 * checks where they end up and what they hurt. Field builds the ground, a StuffManager that holds
 * the templates, a walker at the given place and a fighter beside the muzzle. Each test then fires
 * from that muzzle or hangs a torch on the walker, steps the scene, and reads positions and trace
 * lines. The content library is shared between the tests, while the scene that Field returns
 * belongs to the test that asked for it.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Content;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Humans;

/// <summary>The rocket and grenade templates of the real content against a real zombie template.</summary>
public sealed class ProjectileTemplateTests
{
    private static readonly Lazy<ContentLibrary> Library = new(() =>
        ContentLibrary.Load(ContentFolder.FindFrom(AppContext.BaseDirectory)!, GameContentTypes.Create()));

    private static (WeaponScene s, StuffManager stuff, GameObject zombie, Transform muzzle) Field(Vector3 zombieAt)
    {
        var s = new WeaponScene();
        var library = Library.Value;
        var ground = s.Scene.CreateObject("Ground");
        // The box is 1 high and centred at -0.5, so its top face lies at y = 0, where the zombie
        // and the fighter are placed.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
        var stuff = s.Scene.CreateObject("Stuff").AddComponent<StuffManager>();
        stuff.rocket = library.GetTemplate("templates/projectiles/rocket");
        stuff.grenade = library.GetTemplate("templates/projectiles/grenade");
        stuff.humanTorch = library.GetTemplate("templates/effects/humanTorch");
        var zombie = s.Scene.Instantiate(library.GetTemplate("templates/zombies/walker"), zombieAt, Rotation.Euler(0f, 180f, 0f));
        // A placed fighter beside the muzzle: its own projectiles must pass it by.
        var fighter = s.Scene.CreateObject("Fighter");
        fighter.layer = Layers.Human;
        fighter.transform.position = new Vector3(0f, 0f, 0.2f);
        fighter.AddComponent<CapsuleCollider>().height = 1.8f;
        fighter.AddComponent<Rigidbody>().isKinematic = true;
        var muzzle = s.Scene.CreateObject("muzzle");
        muzzle.transform.SetPositionAndRotation(new Vector3(0f, 1.3f, 0.4f), Quaternion.Identity);
        s.Frames(1);
        return (s, stuff, zombie, muzzle.transform);
    }

    [Fact]
    public void ARocketFlysPastItsLauncherAndBurstsOnTheZombieBeforeItsFuse()
    {
        var (s, stuff, zombie, muzzle) = Field(new Vector3(0f, 0f, 10f));
        using var owned = s;

        stuff.GiveRocket(muzzle, zombie.transform);
        // A fuse burst would come about four seconds after the first frame, so a blast traced by
        // 3.5 s must come from contact.
        s.RunUntil(3.5f);

        var blast = Assert.Single(s.TraceLines("blast"));
        Assert.True(Vector3.Distance(zombie.transform.position, new Vector3(0f, 0f, 10f)) < 1.5f);
        var hit = Assert.Single(s.TraceLines("damage"), l => l.Contains("\"kind\":\"Rocket\""));
        Assert.Contains("\"damage\":70", hit);
        Assert.True(s.Scene.FindObjectsOfType<Rocket>().Count == 0);
        Assert.DoesNotContain("\"t\":4.", blast);
    }

    [Fact]
    public void AGrenadeLandsNearItsTargetAndBurstsThere()
    {
        var (s, stuff, zombie, muzzle) = Field(new Vector3(0f, 0f, 8f));
        using var owned = s;

        stuff.ShootGrenade(muzzle, zombie.transform);
        var grenade = s.Scene.Roots.Single(r => r.GetComponent<GrenExp>() != null);
        var landing = Vector3.Zero;
        while (grenade.IsAlive())
        {
            // Read before each step, so after the loop it holds the last position at which the
            // grenade was still alive.
            landing = grenade.transform.position;
            s.Frames(1);
        }

        // Field has already used one frame of 1/64 s. Of the frame times, 154/64, 155/64 and
        // 156/64 fall in this window.
        Assert.InRange(s.Time, 2.4f, 2.45f);
        Assert.True(Vector3.Distance(landing with { Y = 0f }, zombie.transform.position with { Y = 0f }) < 5f, $"burst at {landing}");
        // Grenade hits are traced under the kind Rocket too.
        Assert.Contains(s.TraceLines("damage"), l => l.Contains("\"kind\":\"Rocket\""));
    }

    [Fact]
    public void TheTorchRidesTheHipItWasGiven()
    {
        var (s, stuff, zombie, _) = Field(new Vector3(2f, 0f, 5f));
        using var owned = s;
        var hip = zombie.transform.Find("hip")!;

        stuff.GiveHumanTorch(hip);
        var torch = hip.Children.Single(c => c.name == "HumanTorch");
        Assert.Equal(hip.position, torch.position);
        hip.position += new Vector3(0f, -0.8f, 1f);
        s.Frames(30);

        Assert.Equal(hip.position, torch.position);
        Assert.True(torch.gameObject.activeInHierarchy);
    }
}
