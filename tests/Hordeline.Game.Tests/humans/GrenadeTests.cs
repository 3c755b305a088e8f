/*
 * Throws a grenade with StuffManager at a target 10 units away and checks the impulse at two
 * masses, so that a throw which set velocity without regard to mass would fail.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Humans;

public sealed class GrenadeTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(4f)]
    public void AGrenadeGetsTwiceTheDistanceAsAnImpulseAlongTheAimLiftedOneAndAHalfUnits(float mass)
    {
        using var s = new WeaponScene();
        // This template is not created through the scene, so the search of the scene's roots below
        // finds just the thrown copy.
        var grenade = new GameObject("grenade");
        grenade.AddComponent<SphereCollider>().radius = 0.1f;
        grenade.AddComponent<Rigidbody>().mass = mass;
        var stuff = s.Scene.CreateObject("Stuff").AddComponent<StuffManager>();
        stuff.grenade = grenade;
        var muzzle = s.Scene.CreateObject("muzzle");
        var target = s.Scene.CreateObject("Zombie");
        target.transform.position = new Vector3(10f, 0f, 0f);

        stuff.ShootGrenade(muzzle.transform, target.transform);

        var thrown = s.Scene.Roots.Single(r => r.name == "grenade").GetComponent<Rigidbody>()!;
        // No frame has been stepped since the throw, so velocity times mass is still the impulse:
        // 40 * 0.5 and 5 * 4 both give 20. The lift of 1.5 turns the direction without adding to
        // that length.
        var impulse = thrown.velocity * mass;
        Assert.Equal(20f, impulse.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(impulse), Vector3.Normalize(new Vector3(10f, 1.5f, 0f))) > 0.99999f);
        Assert.Null(thrown.transform.parent);
    }
}
