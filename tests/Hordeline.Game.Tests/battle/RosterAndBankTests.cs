/*
 * Checks three small timing and order rules: when a zombie's death is announced relative to its
 * leaving the roster, how closely prop fall sounds may follow each other, and that a fire's timer
 * runs only once. Each test drives the clock with Step or Run and looks just before and just after
 * the limit.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Game.Tests.Flow;

namespace Hordeline.Game.Tests.Battle;

public sealed class RosterAndBankTests
{
    [Fact]
    public void AZombieDeathIsAnnouncedOnceAfterItLeftTheRosterButAKillVolumeIsNoDeath()
    {
        using var s = new FlowScene(1);
        s.Choose(0);
        var roster = CharacterMANAGER.Instance!;
        var a = s.Runtime.Scene.CreateObject("A").transform;
        var b = s.Runtime.Scene.CreateObject("B").transform;
        roster.AddEnemy(a);
        roster.AddEnemy(b);
        var seen = new List<int>();
        // The handler records how many enemies remain at the moment of the announcement. The
        // expected [1] therefore proves two things: it fired once, and A was already gone while B
        // was still listed.
        DieAction onDeath = () => seen.Add(roster.enemies.Count);
        CharacterMANAGER.EnemyDied += onDeath;

        roster.RemoveEnemy(a);
        roster.RemoveWithoutDeath(b);
        Assert.Equal([1], seen);
        Assert.Empty(roster.enemies);

        // The fallen zombie still counts for the completion check.
        s.Step(70);
        Assert.True(s.Game.levelCompleted);
        CharacterMANAGER.EnemyDied -= onDeath;
    }

    [Fact]
    public void PropFallsAreSpacedByStrictlyMoreThanFourTenths()
    {
        using var w = new GameWorld();
        w.GiveBankClips();
        var bank = PlayCrashes.Instance!;
        var spot = new Vector3(3f, 0f, 4f);

        bank.PlayPropFall(spot);
        Assert.Equal(1, w.Played("propFalls"));
        Assert.Equal(spot, bank.transform.position);
        // A sound that plays sets the time before which the next is refused, 0.4 s ahead.
        Assert.Equal(w.Runtime.Clock.time + 0.4f, bank.propFallTime, 4);

        w.Run(0.2f);
        bank.PlayPropFall(Vector3.Zero);
        Assert.Equal(1, w.Played("propFalls"));
        // A refused call does not move the bank either, so the position still belongs to the sound
        // that played.
        Assert.Equal(spot, bank.transform.position);

        // Setting the limit to the current time tests the boundary itself: equal is still refused,
        // and one step later the clock is past it and the sound plays.
        bank.propFallTime = w.Runtime.Clock.time;
        bank.PlayPropFall(Vector3.Zero);
        Assert.Equal(1, w.Played("propFalls"));

        w.Step();
        bank.PlayPropFall(Vector3.Zero);
        Assert.Equal(2, w.Played("propFalls"));
    }

    [Fact]
    public void AFireGoesOutAfterFourAndAHalfSecondsOnlyOnce()
    {
        using var w = new GameWorld();
        var fire = w.Runtime.Scene.CreateObject("Fire");
        fire.AddComponent<FireCloser>();
        w.Run(4.4f);
        Assert.True(fire.activeSelf);
        w.Run(0.2f);
        Assert.False(fire.activeSelf);
        // Six seconds is longer than the 4.5 s limit, so a timer that restarted on activation
        // would have put the fire out again.
        fire.SetActive(true);
        w.Run(6f);
        Assert.True(fire.activeSelf);
    }
}
