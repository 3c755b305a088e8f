using System.Collections;
using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Game.Tests.Zombies;

/// <summary>Whom a zombie chases, and when it walks, attacks or stands.</summary>
public sealed class ZombieTargetTests
{
    // The zombie stands at the origin facing +z; a wall across -x hides whoever stands behind it.
    [Theory]
    [InlineData(2f, 9f, true, "visible")]
    [InlineData(2f, 9f, false, "visible")]
    [InlineData(2f, 12f, true, "hidden")]
    [InlineData(2f, 12f, false, "hidden")]
    [InlineData(4f, 12f, false, "visible")]
    [InlineData(4f, 12f, true, "hidden")]
    [InlineData(2.9f, 10.1f, false, "hidden")]
    [InlineData(3.1f, 10.1f, false, "visible")]
    public void SightDecidesBetweenAHiddenAndAVisibleHuman(float hiddenAt, float visibleAt, bool hiddenFirst, string expected)
    {
        using var arena = new ZombieArena();
        arena.Wall(new Vector3(-1f, 1f, 0), new Vector3(0.2f, 3f, 3f));
        Transform hidden = null!, visible = null!;
        void AddHidden() => hidden = arena.Human(new Vector3(-hiddenAt, 0, 0), "hidden");
        void AddVisible() => visible = arena.Human(new Vector3(visibleAt, 0, 0), "visible");
        if (hiddenFirst) { AddHidden(); AddVisible(); }
        else { AddVisible(); AddHidden(); }

        var zombie = arena.Zombie(Vector3.Zero);
        arena.Step();

        Assert.Same(expected == "hidden" ? hidden : visible, zombie.target);
        Assert.Equal(expected == "visible" ? visible : null, zombie.hasLineSight);
    }

    [Fact]
    public void SightRunsOneUnitAboveTheFeetSoALowWallHidesNobody()
    {
        using var arena = new ZombieArena();
        arena.Wall(new Vector3(-1f, 0.4f, 0), new Vector3(0.2f, 0.8f, 3f));
        var behindLowWall = arena.Human(new Vector3(-2f, 0, 0));
        arena.Human(new Vector3(9f, 0, 0));

        var zombie = arena.Zombie(Vector3.Zero);
        arena.Step();

        Assert.Same(behindLowWall, zombie.hasLineSight);
    }

    [Fact]
    public void EmptySightMaskSeesThroughWalls()
    {
        using var arena = new ZombieArena();
        arena.Wall(new Vector3(-1f, 1f, 0), new Vector3(0.2f, 3f, 3f));
        var behindWall = arena.Human(new Vector3(-2f, 0, 0));
        arena.Human(new Vector3(9f, 0, 0));

        var zombie = arena.Zombie(Vector3.Zero, setUp: z => z.lineSight = default);
        arena.Step();

        Assert.Same(behindWall, zombie.target);
        Assert.Same(behindWall, zombie.hasLineSight);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AmongEqualDistancesTheEarlierInTheRosterWins(bool leftFirst)
    {
        using var arena = new ZombieArena();
        var first = arena.Human(new Vector3(leftFirst ? -5 : 5, 0, 0), "first");
        arena.Human(new Vector3(0, 0, leftFirst ? 5 : -5), "second");
        arena.Human(new Vector3(leftFirst ? 5 : -5, 0, 0), "third");

        var zombie = arena.Zombie(Vector3.Zero);
        arena.Step();

        Assert.Same(first, zombie.target);
    }

    [Fact]
    public void DuringSetUpZombiesStandIdleEachFromItsOwnPhase()
    {
        using var arena = new ZombieArena(started: false);
        arena.Human(new Vector3(0, 0, 4));
        var zombies = Enumerable.Range(0, 4).Select(i => arena.Zombie(new Vector3(i * 2 - 3, 0, -4))).ToArray();
        arena.Seconds(3f);

        foreach (var z in zombies)
        {
            Assert.Null(z.target);
            Assert.Null(z.checkTargets);
            Assert.True(z.delFunc == z.Idling);
            // Only the "idle" trigger leads out of walking and attacking into this state.
            Assert.Equal("Idle", z.anim!.currentState);
            Assert.Equal(-4f, z.transform.position.Z, 3);
        }
        Assert.Equal(zombies.Length, zombies.Select(z => MathF.Round(z.anim!.normalizedTime, 3)).Distinct().Count());
        Assert.Equal(zombies.Select(z => z.transform), arena.Roster.enemies);

        // The start button wakes every registered zombie.
        arena.Roster.StartLevel();
        arena.Seconds(1f);
        Assert.All(zombies, z => Assert.True(z.delFunc == z.Walk));
    }

    [Fact]
    public void ZombieOfTheMenuBackdropHuntsAtOnce()
    {
        using var arena = new ZombieArena(started: false, level: -1);
        var human = arena.Human(new Vector3(0, 0, 6));
        var zombie = arena.Zombie(Vector3.Zero);
        arena.Step();

        Assert.Same(human, zombie.target);
    }

    [Fact]
    public void ZombieSpawnedDuringTheBattleSearchesOnItsFirstFrameAndWalksToItsPick()
    {
        using var arena = new ZombieArena();
        arena.Human(new Vector3(0, 0, -8), "far");
        var near = arena.Human(new Vector3(6, 0, 0), "near");
        arena.Seconds(1f);

        var zombie = arena.Zombie(Vector3.Zero, setUp: z => z.walkType = 6);
        arena.Step();
        Assert.Same(near, zombie.target);

        arena.Seconds(1f);
        Assert.True(zombie.delFunc == zombie.Walk);
        Assert.Equal("zombie-walk6", zombie.anim!.currentClip);
        Assert.Equal(6, zombie.walkType);
        // It has turned to the human and walked most of the way.
        Assert.True(zombie.transform.position.X > 1.5f, $"zombie at {zombie.transform.position}");
        Assert.True(Vector3.Dot(zombie.transform.forward, Vector3.UnitX) > 0.9f);
    }

    [Fact]
    public void UnsetWalkTypeDrawsAVariantFromOneToFourAndKeepsTheField()
    {
        using var arena = new ZombieArena(started: false);
        var zombies = Enumerable.Range(0, 16).Select(i => arena.Zombie(new Vector3(i * 2, 0, 0), setUp: z => z.walkType = 0)).ToArray();
        arena.Step();

        var variants = zombies.Select(z => z.anim!.GetFloat("walkType")).ToArray();
        Assert.All(variants, v => Assert.InRange(v, 1f, 4f));
        Assert.All(variants, v => Assert.Equal(MathF.Round(v), v));
        Assert.Equal(4, variants.Distinct().Count());
        Assert.All(zombies, z => Assert.Equal(0, z.walkType));
    }

    [Fact]
    public void AttackHoldsBetweenTheTwoDistancesAndEveryReturnToWalkingAddsASearch()
    {
        using var arena = new ZombieArena();
        var human = arena.Human(new Vector3(0, 0, 1.2f));
        var zombie = arena.Zombie(Vector3.Zero, setUp: z => { z.attackDist = 1.5f; z.attackDistMax = 2f; });
        arena.Step(3);
        Assert.True(zombie.delFunc == zombie.Attack);
        Assert.True(zombie.anim!.GetBool("attack"));
        Assert.False(zombie.anim.GetBool("walk"));
        var firstSearch = zombie.checkTargets!;

        human.position = zombie.transform.position + new Vector3(0, 0, 1.8f);
        arena.Seconds(0.5f);
        Assert.True(zombie.delFunc == zombie.Attack);
        Assert.Same(firstSearch, zombie.checkTargets);

        human.position = zombie.transform.position + new Vector3(0, 0, 2.1f);
        arena.Step();
        Assert.True(zombie.delFunc == zombie.Walk);
        Assert.True(zombie.anim.GetBool("walk"));
        Assert.False(zombie.anim.GetBool("attack"));
        Assert.NotSame(firstSearch, zombie.checkTargets);
        Assert.False(firstSearch.IsFinished);
        Assert.False(zombie.checkTargets!.IsFinished);
    }

    // The walker strikes below 1.1 units and attacks on up to 1.6: a next human at 1.0 is struck from where it
    // stands; one at 1.4 would be out of the claws' reach for good, so the zombie steps up to it first.
    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(1.4f, true)]
    public void WhenItsTargetFallsAnAttackingZombieTurnsOnTheNextAndStepsUpOnlyIfItIsBeyondReach(float nextAt, bool walks)
    {
        using var arena = new ZombieArena();
        var first = arena.Human(new Vector3(0, 0, 0.9f), "first");
        var next = arena.Human(new Vector3(nextAt, 0, 0), "next");
        var zombie = arena.Zombie(Vector3.Zero);
        arena.Step(3);
        Assert.Same(first, zombie.target);
        Assert.True(zombie.delFunc == zombie.Attack);

        arena.Kill(first);
        arena.Step(2);
        Assert.Same(next, zombie.target);
        Assert.Equal(walks, zombie.delFunc == zombie.Walk);

        arena.Seconds(2f);
        Assert.True(zombie.delFunc == zombie.Attack);
        Assert.Equal("Attack", zombie.anim!.currentState);
        Assert.False(zombie.anim.GetBool("walk"));
    }

    [Fact]
    public void WhenTheLastHumanFallsEveryZombieGoesIdleAndStaysIdle()
    {
        using var arena = new ZombieArena();
        var human = arena.Human(new Vector3(0, 0, 0));
        var walker = arena.Zombie(new Vector3(0, 0, -8));
        var attacker = arena.Zombie(new Vector3(0, 0, 0.9f), yaw: 180f);
        arena.Step(3);
        Assert.True(walker.delFunc == walker.Walk);
        Assert.True(attacker.delFunc == attacker.Attack);

        arena.Kill(human);
        arena.Step();
        foreach (var z in new[] { walker, attacker })
        {
            Assert.True(z.delFunc == z.Idling);
            Assert.Null(z.target);
        }

        arena.Seconds(5f);
        foreach (var z in new[] { walker, attacker })
        {
            Assert.True(z.delFunc == z.Idling);
            // Only the "idle" trigger leads out of walking and attacking into this state.
            Assert.Equal("Idle", z.anim!.currentState);
            Assert.False(z.checkTargets!.IsFinished);
        }
        // One search each goes on.
        Assert.Equal(2, arena.Runtime.Routines.ActiveCount);
    }
    private sealed class Interloper : Behaviour
    {
        public IEnumerator At(float seconds, Action act)
        {
            yield return new WaitForSeconds(seconds);
            act();
        }
    }

    // A zombie's two search routines fall due together, so the second may reuse the first one's answer; a routine run
    // between them that changes what a search sees must still be seen. Nearer and alone is the human who stepped in.
    [Theory]
    [InlineData("steps in between the two searches")]
    [InlineData("steps in between two searches started inside another routine")]
    [InlineData("the nearer human falls between the two searches")]
    public void ASearchDueTwiceInOneFrameSeesWhatChangedBetween(string between)
    {
        using var arena = new ZombieArena();
        var near = arena.Human(new Vector3(0, 0, 6), "near");
        var late = arena.Human(new Vector3(0, 0, 20), "late");
        var zombie = arena.Zombie(Vector3.Zero);
        var interloper = arena.Scene.CreateObject("interloper").AddComponent<Interloper>();
        Transform? seenInside = null;

        // One search routine now, the interloper's routine, then the zombie's own at its first frame: due together at 2 s.
        zombie.LevelStarted();
        interloper.StartCoroutine(interloper.At(2f, between switch
        {
            "steps in between the two searches" => () => late.position = new Vector3(0, 0, 3),
            "the nearer human falls between the two searches" => () => arena.Kill(near),
            _ => () =>
            {
                zombie.LevelStarted();
                late.position = new Vector3(0, 0, 3);
                zombie.LevelStarted();
                seenInside = zombie.target;
            },
        }));
        arena.Step();
        Assert.Same(near, zombie.target);

        arena.Seconds(2f);
        Assert.Same(late, zombie.target);
        if (between.Contains("inside", StringComparison.Ordinal)) Assert.Same(late, seenInside);
    }

    // The zombies' search steps of one pass share the positions the first of them read; a routine run between two
    // zombies' searches that moves a human or takes one away must still be seen by the second.
    [Theory]
    [InlineData("steps in")]
    [InlineData("falls")]
    public void ZombiesSearchingInOnePassSeeWhatChangedBetweenTheirSearches(string between)
    {
        using var arena = new ZombieArena();
        var near = arena.Human(new Vector3(0, 0, 6), "near");
        var late = arena.Human(new Vector3(0, 0, 20), "late");
        var first = arena.Zombie(Vector3.Zero);
        var second = arena.Zombie(new Vector3(30, 0, 0));
        var interloper = arena.Scene.CreateObject("interloper").AddComponent<Interloper>();

        // Due together at 2 s, in this order: the first zombie's search, the interloper, the second zombie's search.
        first.LevelStarted();
        interloper.StartCoroutine(interloper.At(2f, between == "falls"
            ? () => arena.Kill(near)
            : () => late.position = new Vector3(30, 0, 3)));
        second.LevelStarted();
        arena.Step();
        Assert.Same(near, first.target);
        Assert.Same(near, second.target);

        arena.Seconds(2f);
        Assert.Same(late, second.target);
    }
}
