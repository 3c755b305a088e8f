/*
 * Fights the same battle under different speeds, set-up times and seeds and compares the full
 * traces as text. Battle plays one from set-up to end in its own WatchedBattle and returns the
 * trace, the outcome, the frames it took and the seed the report names. The seed may change a
 * battle; speed and set-up time must not.
 */
using Hordeline.Engine;

namespace Hordeline.Game.Tests.Report;

[Collection(SameBattleCollection.Name)]
public sealed class BattleSpeedAndSeedTests
{
    private static readonly (Weapon, string)[] Team = [(Weapon.Shotgun, "Cell3"), (Weapon.Hammer, "Cell4"), (Weapon.Knives, "Cell5")];

    // The quarry: a horde, three waves, and rockets and grenades whose blasts count for their launchers.
    private static readonly (Weapon, string)[] QuarryTeam =
        [(Weapon.Shotgun, "Cell3"), (Weapon.AK47, "Cell4"), (Weapon.Rocket, "Cell5"), (Weapon.SMG, "Cell10"), (Weapon.Hammer, "Cell11")];

    private static (string trace, string outcome, int frames, ulong seed) Battle(float speed, float setUpSeconds = 0.5f, ulong? seed = 11,
        int level = 0)
    {
        using var battle = new WatchedBattle();
        battle.SetUp(level);
        battle.Place(level == 0 ? Team : QuarryTeam);
        battle.World.Run(setUpSeconds);
        battle.Start(seed);
        var frames = battle.Fight(speed);
        return (battle.BattleTrace(), battle.Report.outcome, frames, battle.Report.seed);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    [InlineData(4f)]
    public void SpeedChangesNeitherTheOutcomeNorTheTrace(float speed)
    {
        var normal = Battle(1f);
        // If the normal battle takes 1200 frames, speed 4 should take about 300 and speed 0.25
        // about 4800, with 8 either way allowed.
        var changed = Battle(speed);

        Assert.Equal(normal.outcome, changed.outcome);
        Assert.Equal(normal.trace, changed.trace);
        // The same battle in proportionally fewer or more real frames.
        Assert.InRange(changed.frames, normal.frames / speed - 8, normal.frames / speed + 8);
    }

    [Fact]
    public void TheSameSeedFightsTheSameBattleHoweverLongTheSetUpTook()
    {
        var quick = Battle(1f, setUpSeconds: 0.5f, seed: 11);
        var slow = Battle(1f, setUpSeconds: 7.3f, seed: 11);
        var other = Battle(1f, setUpSeconds: 0.5f, seed: 12);

        Assert.Equal(quick.trace, slow.trace);
        // Without this check, traces that ignore the seed would pass too.
        Assert.NotEqual(quick.trace, other.trace);
    }

    [Fact]
    public void ABattleWithoutAChosenSeedGetsOneAndReportsIt()
    {
        var first = Battle(1f, seed: null);

        Assert.NotEqual(0UL, first.seed);
        // A second battle with the reported seed must match, which shows that the report names the
        // seed really used.
        Assert.Equal(first.trace, Battle(1f, setUpSeconds: 2f, seed: first.seed).trace);
    }
}
