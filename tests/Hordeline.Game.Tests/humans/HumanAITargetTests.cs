/*
 * Checks which zombie a fighter has as its target after a search of the roster. Zombies are added
 * in a chosen order, because that order settles ties, and the search happens as the scene runs.
 * One test puts a wall in front of one zombie to compare melee fighters with gunners; the others
 * cover equal distances, the repeated search and the loss of the last zombie.
 */
using System.Numerics;

namespace Hordeline.Game.Tests.Humans;

/// <summary>Whom a fighter picks: nearest for guns, the sight rule for melee, roster order on ties.</summary>
public sealed class HumanAITargetTests
{
    // A wall on layer 0 stands halfway to the hidden zombie (+x); the visible one stands in the open (-x).
    [Theory]
    [InlineData(false, 2f, 9f, true, "Visible")]
    [InlineData(false, 2f, 9f, false, "Visible")]
    [InlineData(false, 2f, 12f, true, "Hidden")]
    [InlineData(false, 2f, 12f, false, "Hidden")]
    [InlineData(false, 4f, 12f, true, "Hidden")]
    [InlineData(false, 4f, 12f, false, "Visible")]
    [InlineData(true, 4f, 6f, true, "Hidden")]
    [InlineData(true, 4f, 6f, false, "Hidden")]
    public void PicksBySightAndDistance(bool hasGun, float hiddenAt, float visibleAt, bool hiddenListedFirst, string expected)
    {
        using var scene = new FighterScene();
        // The wall crosses the x axis on the positive side only, so it blocks the line to Hidden
        // and leaves Visible open.
        scene.Wall(new Vector3(hiddenAt / 2f, 1f, 0f), new Vector3(0.2f, 4f, 4f));
        if (hiddenListedFirst) scene.Zombie(new Vector3(hiddenAt, 0, 0), "Hidden");
        scene.Zombie(new Vector3(-visibleAt, 0, 0), "Visible");
        if (!hiddenListedFirst) scene.Zombie(new Vector3(hiddenAt, 0, 0), "Hidden");
        // The sight mask holds just the default layer, the one the wall stands on.
        var fighter = scene.Fighter(hasGun ? Weapon.AK47 : Weapon.Hammer, Vector3.Zero, f => f.lineSight = 1 << Layers.Default);

        scene.Run(FighterScene.Frame);

        // The gunner ignores the wall and takes the nearer zombie, 4 against 6. For melee, a
        // visible zombie at 9 beats a hidden one at 2, but at 12 it loses to it; with the hidden
        // one at 4 and the visible one at 12, the earlier entry wins.
        Assert.Equal(expected, fighter.target?.name);
        Assert.Equal(!hasGun && expected == "Visible", fighter.hasLineSight != null);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EqualDistancesGoToTheEarlierRosterEntry(bool hasGun)
    {
        using var scene = new FighterScene();
        scene.Zombie(new Vector3(0, 0, 5), "First");
        scene.Zombie(new Vector3(5, 0, 0), "Second");
        var fighter = scene.Fighter(hasGun ? Weapon.Shotgun : Weapon.Knives, Vector3.Zero);

        scene.Run(FighterScene.Frame);

        Assert.Equal("First", fighter.target?.name);
    }

    [Fact]
    public void SearchRunsAgainWithinItsPeriod()
    {
        using var scene = new FighterScene();
        scene.Zombie(new Vector3(0, 0, 8), "Far");
        var fighter = scene.Fighter(Weapon.Sniper, Vector3.Zero);
        scene.Run(0.1f);
        Assert.Equal("Far", fighter.target?.name);

        scene.Zombie(new Vector3(0, 0, 4), "Near");
        // Brings the scene to two frames before 1.0 s, where the old target must still hold. The
        // next run ends at 1.4 s, so the new search falls between those times.
        scene.Run(1.0f - 0.1f - 2 * FighterScene.Frame);
        Assert.Equal("Far", fighter.target?.name);
        scene.Run(0.4f + 2 * FighterScene.Frame);
        Assert.Equal("Near", fighter.target?.name);
    }

    [Fact]
    public void NoZombieLeavesTheFighterIdleWithoutATarget()
    {
        using var scene = new FighterScene();
        var zombie = scene.Zombie(new Vector3(0, 0, 1));
        var fighter = scene.Fighter(Weapon.Shovel, Vector3.Zero);
        fighter.LevelStarted();
        scene.RunUntil(() => fighter.InState(fighter.Attack));

        scene.Kill(zombie);
        scene.Run(FighterScene.Frame);

        Assert.True(fighter.InState(fighter.Idling));
        Assert.Null(fighter.target);
        Assert.False(fighter.anim!.GetBool("attack"));
        // A single Idling entry shows that the fighter does not enter the state over and over.
        Assert.Single(scene.Trace("state"), e => e.GetProperty("state").GetString() == "Idling");
    }
}
