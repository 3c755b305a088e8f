using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Content;

namespace Hordeline.Game.Tests.Zombies;

/// <summary>The fuel drum of the repository's content: fixed until knocked, then a blast after its fuse that hurts zombies only and sets off its neighbours.</summary>
public sealed class FuelDrumTests
{
    private static readonly Lazy<ContentLibrary> Library = new(() =>
        ContentLibrary.Load(ContentFolder.FindFrom(AppContext.BaseDirectory)!, GameContentTypes.Create()));

    private static GameObject Drum(PhysicalWorld w, Vector3 at) =>
        w.Scene.Instantiate(Library.Value.GetTemplate("templates/props/fuelDrum"), at, Quaternion.Identity);

    private static EnemyAI Zombie(PhysicalWorld w, Vector3 at, float health)
    {
        var zombie = w.Scene.Instantiate(Library.Value.GetTemplate("templates/zombies/walker"), at, Quaternion.Identity).GetComponent<EnemyAI>()!;
        zombie.health = health;
        return zombie;
    }

    [Fact]
    public void ADrumStandsUntilKnockedThenGoesOffAfterItsFuseHurtingTheZombiesRoundItAndSettingOffTheNextDrum()
    {
        var w = new PhysicalWorld();
        var first = Drum(w, new Vector3(0, 0, 0));
        var second = Drum(w, new Vector3(3, 0, 0));
        var far = Drum(w, new Vector3(12, 0, 0));
        var near = Zombie(w, new Vector3(-2, 0, 2), 500f);
        var nearSecond = Zombie(w, new Vector3(5.5f, 0, 1), 500f);
        var away = Zombie(w, new Vector3(-9, 0, 0), 500f);
        w.Run(2f);
        Assert.All(new[] { first, second, far }, d => Assert.True(d.activeSelf));
        Assert.Equal(500f, near.health);

        // A bump knocks it free, as a zombie walking into it would.
        first.GetComponent<PutRigidbody>()!.PutRB(new Vector3(-1, 0.5f, 0), 15f);
        var fuse = first.GetComponent<FuelDrum>()!.fuse;
        w.Run(fuse - 0.1f);
        Assert.True(first.activeSelf);
        Assert.Equal(500f, near.health);

        w.Run(0.2f);
        Assert.False(first.activeSelf);
        Assert.True(near.health < 500f, "the zombie beside the drum took nothing");
        Assert.Equal(500f, away.health);
        // The blast knocked the second drum free; its own fuse then burns.
        Assert.True(second.GetComponent<FuelDrum>()!.lit);
        w.Run(fuse + 0.2f);
        Assert.False(second.activeSelf);
        Assert.True(nearSecond.health < 500f);
        Assert.True(far.activeSelf);
        Assert.False(far.GetComponent<FuelDrum>()!.lit);
    }
}
