/*
 * Puts the real prop and deck templates into a physics world, so that a mistake in the content
 * fails here as well as one in the code. Each prop must stand still for a second, be thrown along
 * +x by a grenade at the origin, and come to rest on the ground. The deck test parents a crate to
 * a rocking deck and steps through one wave, checking the tilt and the crate's place. All cases
 * share one content library but build their own world.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Content;
using Hordeline.Engine.Physics;
using Hordeline.Engine.Rendering;

namespace Hordeline.Game.Tests.Zombies;

/// <summary>The prop templates of the repository's content, put in a small battlefield.</summary>
public sealed class PropTemplateTests
{
    /// <summary>
    /// Loaded at the first use of Value and kept, so the content is read once for all the template
    /// cases.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Library = new(() =>
        ContentLibrary.Load(ContentFolder.FindFrom(AppContext.BaseDirectory)!, GameContentTypes.Create()));

    [Theory]
    [InlineData("templates/props/crate")]
    [InlineData("templates/props/barrel")]
    [InlineData("templates/props/plank")]
    [InlineData("templates/props/trafficCone")]
    public void PropStandsFixedUntilAGrenadeThrowsItClearAndThenLiesOnTheGround(string template)
    {
        using var w = new PhysicalWorld();
        var prop = w.Scene.Instantiate(Library.Value.GetTemplate(template), new Vector3(2, 0, 0), Quaternion.Identity);
        Assert.Equal(Layers.Prop, prop.layer);
        Assert.True(prop.GetComponent<Collider>()!.isTrigger);
        Assert.NotNull(prop.GetComponent<MeshRenderer>());
        Assert.Equal("shadow", prop.transform.GetChild(0).name);
        w.Run(1f);
        // Compared exactly, because a prop that fell or settled even slightly would not be fixed
        // in place.
        Assert.Equal(new Vector3(2, 0, 0), prop.transform.position);

        var grenade = w.Scene.CreateObject("grenade");
        grenade.transform.position = new Vector3(0, 0.3f, 0);
        var g = grenade.AddComponent<GrenExp>();
        g.explosion = PhysicalWorld.Effect();
        g.Explode();

        // No step has run since Explode, so the change of layer, the hidden shadow and the new
        // body must all come from within that call.
        Assert.Equal(Layers.Loose, prop.layer);
        Assert.False(prop.transform.GetChild(0).gameObject.activeSelf);
        var rb = prop.GetComponent<Rigidbody>()!;
        Assert.Equal(prop.GetComponent<PutRigidbody>()!.mass, rb.mass);
        Assert.True(rb.velocity.X > 0f, $"thrown at {rb.velocity}");
        w.Run(6f);
        Assert.True(prop.transform.position.X > 2.3f, $"came to rest at {prop.transform.position}");
        Assert.True(PhysicalWorld.LowestPointOf(prop) > -0.05f, $"sank to {PhysicalWorld.LowestPointOf(prop)}");
        Assert.True(rb.velocity.Length() < 0.3f, $"still moving at {rb.velocity}");
    }

    [Fact]
    public void DeckRocksAndCarriesACrateStandingOnIt()
    {
        using var w = new PhysicalWorld(ground: false);
        var deck = w.Scene.Instantiate(Library.Value.GetTemplate("templates/props/deck"), new Vector3(0, 0, 0), Quaternion.Identity);
        var crate = w.Scene.Instantiate(Library.Value.GetTemplate("templates/props/crate"), new Vector3(0, 0, 6), Quaternion.Identity, deck.transform);
        var tilts = new List<float>();
        // At 0.02 of phase per step, 320 steps reach 6.4, just past a full wave of about 6.28, so
        // both the highest and the lowest tilt are sampled.
        for (var i = 0; i < 320; i++)
        {
            w.Step();
            tilts.Add(-MathF.Asin(deck.transform.forward.Y) * 180f / MathF.PI);
        }
        Assert.InRange(tilts.Max(), 2.9f, 3.1f);
        Assert.InRange(tilts.Min(), -3.1f, -2.9f);
        // Fixed to the deck until knocked free, so it rides the tilt.
        Assert.Equal(deck.transform.TransformPoint(new Vector3(0, 0, 6)), crate.transform.position);
    }
}
