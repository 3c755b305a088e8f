/*
 * Drives single fighters through idling, walking, attacking and dying, and checks the state,
 * animator, sounds and roster after each change. A test places the zombie first, then the fighter,
 * and either calls LevelStarted, sets started directly, or leaves the fighter idle. Time passes
 * only through the scene's Run and RunUntil, so an effect becomes visible after the next run.
 * Current states are read from the fighter itself, past ones from the scene's trace.
 */
using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Game.Tests.Humans;

/// <summary>The fighter's states, its start delay, its turn, and its death.</summary>
public sealed class HumanAIStateTests
{
    [Fact]
    public void AttackStartsBelowAttackDistAndEndsOnlyBeyondAttackDistMax()
    {
        using var scene = new FighterScene();
        var zombie = scene.Zombie(new Vector3(0, 0, 1.8f));
        var fighter = scene.Fighter(Weapon.Hammer, Vector3.Zero);
        fighter.LevelStarted();
        // Long enough to outlast the start delay, which lasts up to half a second.
        scene.Run(0.6f);
        Assert.True(fighter.InState(fighter.Walk), "between the two distances a walking fighter keeps walking");

        (float at, string state)[] steps = [(1.4f, "Attack"), (1.8f, "Attack"), (2.1f, "Walk"), (1.8f, "Walk"), (1.4f, "Attack")];
        // The distance 1.8 appears twice on purpose: coming from 1.4 the fighter stays in Attack,
        // coming from 2.1 it stays in Walk. Between the two limits the previous state decides, so
        // the order of the steps matters.
        foreach (var (at, state) in steps)
        {
            zombie.position = new Vector3(0, 0, at);
            scene.Run(0.05f);
            // The state is compared through the name of the method the delegate points to, so
            // renaming a state method means changing these strings too.
            Assert.Equal(state, fighter.delFunc!.Method.Name);
            Assert.Equal(state == "Attack", fighter.anim!.GetBool("attack"));
        }
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void FighterFacesItsTargetAtOnceAndSetsOffWithinHalfASecondOfTheStart(ulong seed)
    {
        using var scene = new FighterScene(seed);
        scene.Zombie(new Vector3(5, 0, 5));
        var fighter = scene.Fighter(Weapon.Knives, Vector3.Zero);
        scene.Run(2f);
        Assert.True(fighter.InState(fighter.Idling));
        // The zombie at (5, 0, 5) bears 45 degrees. The fighter has turned to it although the
        // level has not started and it is still idling.
        Assert.Equal(45f, fighter.transform.eulerAngles.Y, 0.01f);

        var start = scene.Time;
        fighter.LevelStarted();
        scene.RunUntil(() => fighter.InState(fighter.Walk), 1f);

        var delay = scene.EnteredAt("Walk") - start;
        // The delay varies with the seed between 0.05 and 0.5 s; one frame on either side allows
        // for waits that end on a frame.
        Assert.InRange(delay, 0.05 - FighterScene.Frame, 0.5 + FighterScene.Frame);
        Assert.Equal(1, scene.audio.PlayingVoices.Count(v => v.clip == "steps"));
    }

    // Start yaw, zombie bearing: the turn runs along the shorter arc, never faster than maxRotSpeed, never past the target.
    [Theory]
    [InlineData(0f, 90f)]
    [InlineData(350f, 10f)]
    [InlineData(10f, 240f)]
    public void TurnIsSmoothCappedAndNeverOvershoots(float fromYaw, float bearing)
    {
        using var scene = new FighterScene();
        var toward = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, bearing, 0)) * 6f;
        scene.Zombie(toward);
        var fighter = scene.Fighter(Weapon.AK47, Vector3.Zero, f => f.started = true);
        fighter.transform.rotation = Rotation.Euler(0, fromYaw, 0);
        // The signed shorter arc: from 350 to 10 it is +20, from 10 to 240 it is -130.
        var firstGap = Scalar.DeltaAngle(fromYaw, bearing);

        var previous = fromYaw;
        for (var frame = 0; frame < 3f / FighterScene.Frame; frame++)
        {
            scene.Run(FighterScene.Frame);
            var yaw = fighter.transform.eulerAngles.Y;
            // Taking the difference as an angle keeps a step across 360 degrees small; plain
            // subtraction would report nearly a full turn.
            Assert.True(MathF.Abs(Scalar.DeltaAngle(previous, yaw)) <= fighter.maxRotSpeed * FighterScene.Frame + 1e-3f, $"frame {frame}: turned too fast");
            var gap = Scalar.DeltaAngle(yaw, bearing);
            // The remaining gap keeps the sign of the first one until the fighter passes the
            // target, so a negative product means it overshot.
            Assert.True(gap * firstGap >= -1e-3f, $"frame {frame}: overshot to {yaw}");
            previous = yaw;
        }
        Assert.Equal(0f, Scalar.DeltaAngle(previous, bearing), 0.5f);
        Assert.Equal(0f, fighter.transform.eulerAngles.X, 0.01f);
        Assert.Equal(0f, fighter.transform.eulerAngles.Z, 0.01f);
    }

    [Theory]
    [InlineData(Weapon.Hammer, 1)]
    [InlineData(Weapon.Suicider, 0)]
    public void AHitToZeroKillsOnceLeavesTheRosterAndAsksForTheFailureCheck(Weapon kind, int deathSounds)
    {
        using var scene = new FighterScene();
        scene.Zombie(new Vector3(0, 0, 8));
        var fighter = scene.Fighter(kind, Vector3.Zero, f => f.health = 20);
        scene.Run(0.1f);
        GameManager.started = true;

        // Of 20 health this leaves 1, so the fighter must still be on the roster. The next hit
        // brings it to exactly zero, and the third strikes a fighter already dead, which must not
        // cause a second death.
        fighter.InjectDamage(19, fighter.transform);
        Assert.Contains(fighter.transform, scene.roster.humans);
        fighter.InjectDamage(1, fighter.transform);
        fighter.InjectDamage(5, fighter.transform);
        scene.Run(0.1f);

        Assert.DoesNotContain(fighter.transform, scene.roster.humans);
        // The failure check is only scheduled at this point, so the test looks for the pending
        // call and not for its result.
        Assert.True(scene.roster.IsInvoking(nameof(CharacterMANAGER.CheckIfFailed)));
        Assert.Equal(deathSounds, scene.Played("humanDeaths"));
        Assert.Single(scene.Trace("death"));
        Assert.False(fighter.enabled);
        Assert.All(fighter.colliders, c => Assert.False(c.enabled));
        Assert.Equal("Die", fighter.anim!.currentState);

        // The animator stays on while Die plays and is switched off within these two seconds.
        scene.Run(2f);
        Assert.False(fighter.anim.enabled);
    }

    [Fact]
    public void TheBomberBlowsUpOnArrivalWithoutEverAttacking()
    {
        using var scene = new FighterScene();
        // At 1.4 a hammer fighter would enter Attack, so this distance shows that the bomber skips
        // that state.
        scene.Zombie(new Vector3(0, 0, 1.4f));
        var bomber = scene.Fighter(Weapon.Suicider, Vector3.Zero);
        bomber.LevelStarted();

        scene.Run(1f);

        Assert.False(bomber.enabled);
        Assert.Empty(scene.roster.humans);
        Assert.Equal(0, scene.Played("humanDeaths"));
        Assert.DoesNotContain(scene.Trace("state"), e => e.GetProperty("state").GetString() == "Attack");
    }
}
