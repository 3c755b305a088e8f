/*
 * Runs a fighter against zombies in a FighterScene and reads the traced strikes, launches and
 * sounds to check when each weapon fires. Attacking sets up one fighter and one zombie and returns
 * at the first frame in the Attack state, so times can be measured from that entry. The grenade
 * and rocket tests build their own scene and first call Dispenser, which supplies the objects to
 * launch. Expected times are compared as ranges, since waits end on whole frames.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Effects;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Humans;

/// <summary>When each gun fires, what a target change costs, grenades, rockets and the flame's reach.</summary>
public sealed class HumanAIFiringTests
{
    // Every wait ends on a frame, so a time after n waits may lag by up to n frames, never lead.
    private const double Slack = 8 * FighterScene.Frame;
    /// <summary>
    /// A shot may come a millisecond early at most, which covers rounding only.
    /// </summary>
    private const double Lead = 1e-3;

    /// <summary>
    /// Ownership of the scene passes to the caller, which holds it in a using variable named owned,
    /// because a deconstructed tuple cannot itself be declared with using. The setup action can
    /// change the fighter's distances before the level starts.
    /// </summary>
    private static (FighterScene scene, HumanAI fighter, Transform zombie) Attacking(Weapon kind, float zombieAt = 1f, Action<HumanAI>? setup = null)
    {
        var scene = new FighterScene();
        var zombie = scene.Zombie(new Vector3(0, 0, zombieAt), "Target");
        var fighter = scene.Fighter(kind, Vector3.Zero, setup);
        fighter.LevelStarted();
        scene.RunUntil(() => fighter.InState(fighter.Attack));
        return (scene, fighter, zombie);
    }

    // Kind, the range of the first shot after the attack begins, then the times of the next shots after the first.
    [Theory]
    [InlineData(Weapon.Shotgun, 1.3, 1.3, new[] { 2.0, 4.0, 6.0 })]
    [InlineData(Weapon.AK47, 1.5, 1.5, new[] { 0.8, 1.6, 2.4, 5.2, 6.0 })]
    [InlineData(Weapon.Sniper, 2.0, 2.0, new[] { 2.0, 4.0 })]
    [InlineData(Weapon.SMG, 0.7, 1.3, new[] { 0.3, 0.6, 0.9, 3.2, 3.5 })]
    public void GunsFireOnTheirClock(Weapon kind, double firstMin, double firstMax, double[] after)
    {
        var (scene, _, _) = Attacking(kind);
        using var owned = scene;
        var start = scene.EnteredAt("Attack");

        scene.Run(9f);

        var shots = scene.StrikeTimes();
        // The list leaves out the first shot, so three later times for the shotgun call for at
        // least four shots.
        Assert.True(shots.Count > after.Length, $"only {shots.Count} shots");
        Assert.InRange(shots[0] - start, firstMin - Lead, firstMax + Slack);
        // Later shots are measured from the first one, so a varying first delay, such as the SMG's
        // 0.7 to 1.3 s, does not shift them. The AK47 row shows a burst: shots 0.8 s apart up to
        // 2.4, then a longer pause until 5.2.
        for (var i = 0; i < after.Length; i++)
            Assert.InRange(shots[i + 1] - shots[0], after[i] - Lead, after[i] + Slack);
        // Strikes from the SMG are traced under the kind Shotgun; the other guns here appear under
        // their own names.
        Assert.All(scene.Trace("strike"), e => Assert.Equal(kind == Weapon.SMG ? "Shotgun" : kind.ToString(), e.GetProperty("kind").GetString()));
    }

    [Fact]
    public void ATargetChangeMidBurstDelaysTheNextShotByHalfASecond()
    {
        var (scene, fighter, first) = Attacking(Weapon.AK47);
        using var owned = scene;
        var second = scene.Zombie(new Vector3(0.5f, 0, 1.2f), "Second");
        var start = scene.EnteredAt("Attack");
        // Runs only the time still missing, so the scene stands 2.5 s after the attack began. By
        // then the AK47 has fired at 1.5 and 2.3.
        scene.Run((float)(start + 2.5 - scene.Time));
        Assert.Equal(2, scene.StrikeTimes().Count);

        scene.Kill(first);
        scene.Run(2f);

        Assert.Same(second, fighter.target);
        var strikes = scene.Trace("strike");
        var third = strikes[2];
        // Traced names carry a suffix after '#', so only the part before it is compared.
        Assert.Equal("Second", third.GetProperty("target").GetString()!.Split('#')[0]);
        // The third shot would have been due at 1.5 + 0.8 + 0.8 = 3.1; the change of target adds
        // 0.5 and makes it 3.6.
        Assert.InRange(third.GetProperty("t").GetDouble() - start, 3.6 - Lead, 3.6 + Slack);
    }

    [Fact]
    public void AFighterKilledWhileItsRoutineWaitsNeverFiresAgain()
    {
        var (scene, fighter, _) = Attacking(Weapon.Shotgun);
        using var owned = scene;
        // Stops between the first shot at 1.3 s and the second at 3.3 s, while the routine is
        // waiting. The 6 s after the kill would have held three more shots.
        scene.Run(1.5f);
        var before = scene.StrikeTimes().Count;

        fighter.InjectDamage(1000, fighter.transform);
        scene.Run(6f);

        Assert.Equal(1, before);
        Assert.Equal(before, scene.StrikeTimes().Count);
    }

    [Theory]
    [InlineData(6f, true)]
    [InlineData(5f, false)]
    public void GrenadesGoOnlyBeyondFiveUnitsAndAtMostEveryNinePointTwoSeconds(float zombieAt, bool throws)
    {
        using var scene = new FighterScene();
        Dispenser(scene);
        scene.Zombie(new Vector3(0, 0, zombieAt), "Target");
        // With an attack distance of 7 the fighter attacks from where it stands in both cases, so
        // only the grenade's own distance rule separates 5 from 6.
        var fighter = scene.Fighter(Weapon.SMG, Vector3.Zero, f => { f.attackDist = 7; f.attackDistMax = 8; });
        fighter.LevelStarted();

        scene.Run(25f);

        var grenades = scene.Trace("launch").Select(e => e.GetProperty("t").GetDouble()).ToList();
        var shots = scene.StrikeTimes();
        if (!throws)
        {
            Assert.Empty(grenades);
            Assert.NotEmpty(shots);
            return;
        }
        Assert.True(grenades.Count >= 2, $"{grenades.Count} grenades");
        Assert.True(shots[0] > grenades[0], "the first cycle throws instead of bursting");
        for (var i = 1; i < grenades.Count; i++)
        {
            Assert.True(grenades[i] - grenades[i - 1] > 9.2, $"grenades {grenades[i - 1]} and {grenades[i]} too close");
            // At least one gunshot must fall between two grenades, so the fighter goes back to its
            // gun while the grenade is not yet available.
            Assert.Contains(shots, s => s > grenades[i - 1] && s < grenades[i]);
        }
        Assert.Equal(grenades.Count, scene.Played("grenLaunch"));
    }

    [Fact]
    public void ARocketFighterLaunchesOncePerAttack()
    {
        using var scene = new FighterScene();
        Dispenser(scene);
        var zombie = scene.Zombie(new Vector3(0, 0, 1f), "Target");
        var fighter = scene.Fighter(Weapon.Rocket, Vector3.Zero);
        fighter.GetComponent<Animator>()!.stateOverrides = [new() { state = "Attack", clip = "launcher-aim" }, new() { state = "Shot", clip = "launcher-shot" }];
        fighter.LevelStarted();
        scene.RunUntil(() => fighter.InState(fighter.Attack));

        scene.Run(6f);
        Assert.Equal(1, scene.Played("rocket"));
        Assert.Single(scene.Trace("launch"));
        // The firing routine has ended although the fighter still attacks, so staying in Attack
        // launches nothing more.
        Assert.False(fighter.firingRunning);

        // Moving the zombie out of reach and back makes the fighter enter Attack a second time,
        // and that new entry brings the second rocket.
        zombie.position = new Vector3(0, 0, 3f);
        scene.Run(0.1f);
        Assert.True(fighter.InState(fighter.Walk));
        zombie.position = new Vector3(0, 0, 1f);
        scene.Run(3f);

        Assert.True(fighter.InState(fighter.Attack));
        Assert.Equal(2, scene.Played("rocket"));
        Assert.Equal(2, scene.Trace("launch").Count);
    }

    // The zombie's near face stands this far straight ahead of the nozzle; the flame reaches 2.5.
    [Theory]
    [InlineData(2.4f, true)]
    [InlineData(2.6f, false)]
    public void FlameBurnsWhatLiesWithinItsReachEverySixTenths(float surfaceAt, bool burns)
    {
        // The two halves turn the distance from nozzle to near face into the distance from fighter
        // to zombie centre: 2.4 becomes 3.4 and 2.6 becomes 3.6. Both lie inside the raised attack
        // distance of 4, so the fighter attacks in both cases and only the flame's reach decides.
        var (scene, _, _) = Attacking(Weapon.FThrower, 0.5f + surfaceAt + 0.5f, f => { f.attackDist = 4; f.attackDistMax = 5; });
        using var owned = scene;
        var start = scene.EnteredAt("Attack");

        // Ends after the burn at 2.8 and before the one due at 3.4, which gives exactly four.
        scene.Run(3.05f);

        var burnsAt = scene.StrikeTimes().Select(t => t - start).ToList();
        if (!burns)
        {
            Assert.Empty(burnsAt);
            return;
        }
        double[] expected = [1.0, 1.6, 2.2, 2.8];
        Assert.Equal(expected.Length, burnsAt.Count);
        for (var i = 0; i < expected.Length; i++) Assert.InRange(burnsAt[i], expected[i] - Lead, expected[i] + Slack);
        // The start sound belongs to the whole spray, not to each burn.
        Assert.Equal(1, scene.Played("flameStart"));
    }

    [Fact]
    public void TheFlameStopsAtTheNextStepOnceTheTargetWalksOff()
    {
        var (scene, fighter, zombie) = Attacking(Weapon.FThrower, 1f);
        using var owned = scene;
        var flame = scene.Scene.CreateObject("flame", fighter.shootPos).AddComponent<ParticleEmitter>();
        fighter.flameThrower = flame;
        scene.Run(2f);

        zombie.position = new Vector3(0, 0, 6f);
        scene.Run(0.05f);
        // Steps come at 1.0, 1.6 and 2.2 s. At about 2.05 the routine is still waiting for the
        // step at 2.2 and has not noticed that the target left; by 2.65 that step has passed and
        // ended it.
        Assert.True(fighter.firingRunning);
        scene.Run(0.6f);

        Assert.False(fighter.firingRunning);
    }

    /// <summary>
    /// Call this before the fighter is created, as both callers do.
    /// </summary>
    private static void Dispenser(FighterScene scene)
    {
        var stuff = scene.Scene.CreateObject("Stuff").AddComponent<StuffManager>();
        var grenade = new GameObject("Grenade");
        grenade.AddComponent<SphereCollider>().radius = 0.1f;
        grenade.AddComponent<Rigidbody>();
        stuff.grenade = grenade;
        var rocket = new GameObject("Rocket");
        rocket.AddComponent<Rocket>();
        stuff.rocket = rocket;
    }
}
