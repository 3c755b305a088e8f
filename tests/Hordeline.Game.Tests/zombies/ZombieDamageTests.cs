/*
 * Hits zombies through InjectDamage and checks what each weapon does to blood, knock-downs, health
 * and the manner of death. Most tests get an arena, a zombie at the origin and an attacker from
 * OneZombie, strike, and read the zombie's fields at once or after some seconds. Slash and shot
 * blood each have a gate that shuts for 0.8 s, and a knock-down is rolled when a hit finds its
 * gate open and the 8 s hold is over. Death comes at zero health or less and happens once, ending
 * in a ragdoll, a burning body or a death animation. The caller of OneZombie owns the arena and
 * must dispose it.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Zombies;

/// <summary>What a hit does to a zombie: blood, knock-downs, fire and blast damage, and its one death.</summary>
public sealed class ZombieDamageTests
{
    /// <summary>
    /// One template for each size that the damage rules tell apart; the same grenade of 120 costs
    /// them 120, 90 and 66 health.
    /// </summary>
    private const string Normal = "templates/zombies/walker";
    private const string Medium = "templates/zombies/soldier";
    private const string Big = "templates/zombies/giant";

    /// <summary>
    /// The battle is not started, so the zombie has no fight to walk into. setUp runs before its
    /// first frame, and the single step afterwards lets it initialise before the first hit. The
    /// attacker stands 4 m away towards -z, and its yaw sets the direction it aims in.
    /// </summary>
    private static (ZombieArena, EnemyAI, Transform attacker) OneZombie(string template = Normal, Action<EnemyAI>? setUp = null, float attackerYaw = 0f)
    {
        var arena = new ZombieArena(started: false);
        var zombie = arena.Zombie(Vector3.Zero, template, setUp: setUp);
        var attacker = arena.Scene.CreateObject("attacker").transform;
        attacker.SetPositionAndRotation(new Vector3(0, 0, -4), Rotation.Euler(0, attackerYaw, 0));
        arena.Step();
        return (arena, zombie, attacker);
    }

    /// <summary>
    /// Compares the scene's roots before and after the action. Objects created as children of
    /// something else do not show up here.
    /// </summary>
    private static List<GameObject> NewRoots(ZombieArena arena, Action act)
    {
        var before = arena.Scene.Roots.ToHashSet();
        act();
        return arena.Scene.Roots.Where(r => !before.Contains(r)).ToList();
    }

    [Theory]
    [InlineData(Weapon.Hammer, "slash")]
    [InlineData(Weapon.Knives, "slash")]
    [InlineData(Weapon.Shovel, "slash")]
    [InlineData(Weapon.Shotgun, "shot")]
    [InlineData(Weapon.AK47, "shot")]
    [InlineData(Weapon.Sniper, "shot")]
    [InlineData(Weapon.Suicider, "none")]
    [InlineData(Weapon.FThrower, "none")]
    [InlineData(Weapon.Rocket, "none")]
    [InlineData(Weapon.SMG, "none")]
    public void EachKindOfHitShedsItsOwnBloodWhereItLands(Weapon wep, string family)
    {
        // The attacker stands towards -z but aims along +x, so the result tells whether blood
        // follows the aim or the line between the two.
        var (arena, zombie, attacker) = OneZombie(attackerYaw: 90f);
        using var owned = arena;
        var now = arena.Time;

        var made = NewRoots(arena, () => zombie.InjectDamage(5, attacker, 35f, wep));

        switch (family)
        {
            case "slash":
                var slash = Assert.Single(made);
                Assert.Contains(slash.name, new[] { "bloodSplat", "bloodSpurt" });
                AssertNear(new Vector3(0, 1.3f, 0), slash.transform.position);
                // A hit shuts the gate of its own kind; the other one staying at zero shows that
                // slashes and shots do not share it.
                Assert.Equal(now + 0.8f, zombie.bloodHitTime, 4);
                Assert.Equal(0f, zombie.bloodShotTime);
                break;
            case "shot":
                var shot = Assert.Single(made);
                Assert.Equal("bloodSpurt", shot.name);
                // Where the bullet came in, along the shooter's aim (+x here).
                AssertNear(new Vector3(0.35f, 1f, 0), shot.transform.position);
                AssertNear(Vector3.UnitX, shot.transform.forward);
                Assert.Equal(now + 0.8f, zombie.bloodShotTime, 4);
                Assert.Equal(0f, zombie.bloodHitTime);
                break;
            // These weapons must leave both gates untouched as well as shed no blood, so they
            // cannot hold back the blood of a later hit.
            default:
                Assert.Empty(made);
                Assert.Equal(0f, zombie.bloodHitTime);
                Assert.Equal(0f, zombie.bloodShotTime);
                break;
        }
    }

    // Odds of a knock-down per hit whose blood gate is open: 1 in n; 0 never.
    [Theory]
    [InlineData(Weapon.Shovel, Normal, 1)]
    [InlineData(Weapon.Shovel, Medium, 1)]
    [InlineData(Weapon.Shovel, Big, 2)]
    [InlineData(Weapon.Shotgun, Normal, 6)]
    [InlineData(Weapon.Shotgun, Big, 9)]
    [InlineData(Weapon.AK47, Medium, 8)]
    [InlineData(Weapon.AK47, Big, 12)]
    [InlineData(Weapon.Sniper, Normal, 2)]
    [InlineData(Weapon.Sniper, Big, 4)]
    [InlineData(Weapon.Hammer, Normal, 0)]
    [InlineData(Weapon.Knives, Big, 0)]
    [InlineData(Weapon.Rocket, Normal, 0)]
    [InlineData(Weapon.FThrower, Normal, 0)]
    [InlineData(Weapon.SMG, Normal, 0)]
    public void KnockDownOddsFollowTheKindAndTheSize(Weapon wep, string template, int oneIn)
    {
        // The arena's fixed default seed makes the rolls the same in each run, so the ranges below
        // cannot fail now and then by chance.
        var (arena, zombie, attacker) = OneZombie(template);
        using var owned = arena;
        const int trials = 480;
        var knocks = 0;
        for (var i = 0; i < trials; i++)
        {
            // No time passes between the trials, so without this reset the first hit would shut
            // the gate and start the hold, and the later ones would not roll at all.
            zombie.bloodHitTime = zombie.bloodShotTime = zombie.knockedTime = 0f;
            // A damage of 0 keeps the zombie alive through all 480 hits.
            zombie.InjectDamage(0, attacker, 0f, wep);
            if (zombie.knockedTime > 0f) knocks++;
        }

        // Odds of 0 and 1 leave nothing to chance, so the count must match exactly.
        if (oneIn is 0 or 1) Assert.Equal(oneIn == 0 ? 0 : trials, knocks);
        else
        {
            var p = 1.0 / oneIn;
            // Four standard deviations of a binomial count. For 1 in 6 the mean is 80 and the
            // spread about 32.7, so 48 to 112 knock-downs pass.
            var spread = 4 * Math.Sqrt(trials * p * (1 - p));
            Assert.InRange(knocks, trials * p - spread, trials * p + spread);
        }
    }

    [Fact]
    public void ShovelKnocksANormalZombieDownOncePerHoldAndOnlyWithFreshBlood()
    {
        var (arena, zombie, attacker) = OneZombie();
        using var owned = arena;
        var start = arena.Time;

        zombie.InjectDamage(1, attacker, 0f, Weapon.Shovel);
        Assert.Equal(start + 8f, zombie.knockedTime, 4);
        // Read before the next step, while the trigger is still set; a second later the animator
        // must have reached its Knocked state.
        Assert.True(zombie.anim!.GetTrigger("knocked"));
        arena.Seconds(1f);
        Assert.Equal("Knocked", zombie.anim.currentState);

        // Blood again, but within the 8 s hold: no knock-down.
        while (arena.Time <= start + 7.5f) arena.Step();
        // This hit lands just after 7.5 s and shuts the slash gate until about 8.3 s, beyond the
        // end of the hold at 8 s. That overlap is what the next part needs.
        zombie.InjectDamage(1, attacker, 0f, Weapon.Shovel);
        Assert.Equal(start + 8f, zombie.knockedTime, 4);

        // The hold is over, but the slash gate is still shut from that hit: no blood, so no roll.
        while (arena.Time <= start + 8f) arena.Step();
        // Guards the set-up: if the gate were already open, the hit below would be allowed to
        // knock and would prove nothing.
        Assert.True(arena.Time < zombie.bloodHitTime);
        zombie.InjectDamage(1, attacker, 0f, Weapon.Shovel);
        Assert.Equal(start + 8f, zombie.knockedTime, 4);

        arena.Seconds(0.8f);
        zombie.InjectDamage(1, attacker, 0f, Weapon.Shovel);
        // Now both the gate and the hold are over. The hit comes at about 8.8 s, so the new hold
        // ends near 16.8 s, past the 16 s tested here.
        Assert.True(zombie.knockedTime > start + 16f);
        // Four hits of 1 from 100: each one cost health, including the two that knocked nothing
        // down.
        Assert.Equal(96f, zombie.health);
    }

    [Fact]
    public void BloodGatesHoldForPointEightSecondsAndAreIndependent()
    {
        var (arena, zombie, attacker) = OneZombie();
        using var owned = arena;

        var made = NewRoots(arena, () =>
        {
            zombie.InjectDamage(20, attacker, 35f, Weapon.Shotgun);
            zombie.InjectDamage(20, attacker, 35f, Weapon.Knives);
        });
        // Both hits fall in the same frame, yet each sheds blood, because the shot does not shut
        // the gate for slashes.
        Assert.Equal(2, made.Count);

        arena.Seconds(0.5f);
        Assert.Empty(NewRoots(arena, () => zombie.InjectDamage(20, attacker, 35f, Weapon.Shotgun)));
        // The gate holds back the blood and not the damage: three hits of 20 have taken 100 down
        // to 40.
        Assert.Equal(40f, zombie.health);

        // Brings the time since the first shot to 0.9 s, just past the 0.8 s gate.
        arena.Seconds(0.4f);
        Assert.Single(NewRoots(arena, () => zombie.InjectDamage(20, attacker, 35f, Weapon.Shotgun)));
        Assert.Equal(20f, zombie.health);
    }

    [Fact]
    public void EmptyBloodListsStillShutTheGateAndRollTheKnock()
    {
        var (arena, zombie, attacker) = OneZombie(setUp: z => z.bloodsSlash.Clear());
        using var owned = arena;

        Assert.Empty(NewRoots(arena, () => zombie.InjectDamage(1, attacker, 0f, Weapon.Shovel)));
        // With no template to copy, the gate must still shut and the roll still happen; otherwise
        // a zombie without blood could not be knocked down.
        Assert.True(zombie.bloodHitTime > arena.Time);
        Assert.True(zombie.knockedTime > arena.Time);
    }

    [Theory]
    [InlineData(false, false, Weapon.Rocket, 120, 120f)]
    [InlineData(false, true, Weapon.Rocket, 120, 90f)]
    [InlineData(true, false, Weapon.Rocket, 120, 66f)]
    [InlineData(true, true, Weapon.Rocket, 120, 66f)]
    [InlineData(true, false, Weapon.FThrower, 20, 11f)]
    [InlineData(false, true, Weapon.FThrower, 20, 15f)]
    [InlineData(true, false, Weapon.AK47, 20, 20f)]
    [InlineData(false, true, Weapon.AK47, 20, 20f)]
    [InlineData(true, true, Weapon.Shotgun, 20, 20f)]
    public void FireAndBlastsHurtBiggerZombiesLess(bool isBig, bool isMedium, Weapon wep, int dama, float lost)
    {
        // The flags are set by hand so that each combination can be tried on one template, and 500
        // health keeps the zombie alive through the largest loss of 120.
        var (arena, zombie, attacker) = OneZombie(setUp: z =>
        {
            z.isBig = isBig;
            z.isMedium = isMedium;
            z.health = 500f;
        });
        using var owned = arena;

        zombie.InjectDamage(dama, attacker, 55f, wep);

        // Fire and blasts do 55 % to a big zombie and 75 % to a medium one: 120 becomes 66 or 90,
        // and 20 becomes 11 or 15. With both flags set, big decides. Bullets do full damage to
        // each size.
        Assert.Equal(500f - lost, zombie.health, 3);
    }

    /// <summary>
    /// Relies on the size flags stored in the templates themselves, where the test above overrides
    /// them.
    /// </summary>
    [Fact]
    public void TemplatesOfEachSizeTakeTheirShareOfAGrenade()
    {
        foreach (var (template, lost) in new[] { (Normal, 120f), (Medium, 90f), (Big, 66f) })
        {
            var (arena, zombie, attacker) = OneZombie(template, z => z.health = 500f);
            // Disposed at the end of each pass, so one arena is gone before the next is built and
            // sets the static battle state again.
            using var owned = arena;
            zombie.InjectDamage(120, attacker, 55f, Weapon.Rocket);
            Assert.Equal(500f - lost, zombie.health, 3);
        }
    }

    [Theory]
    [InlineData(20f, 20, true)]
    [InlineData(20.5f, 20, false)]
    [InlineData(20f, 25, true)]
    public void HealthAtOrBelowZeroKills(float health, int dama, bool dies)
    {
        // The cases sit around the limit: 20 - 20 = 0 kills, 20.5 - 20 = 0.5 does not, and 20 - 25
        // = -5 kills.
        var (arena, zombie, attacker) = OneZombie(setUp: z => z.health = health);
        using var owned = arena;

        zombie.InjectDamage(dama, attacker, 35f, Weapon.Hammer);

        Assert.Equal(dies, zombie.died);
        Assert.Equal(!dies, zombie.enabled);
        Assert.Equal(!dies, arena.Roster.enemies.Contains(zombie.transform));
    }

    [Fact]
    public void TwoLethalHitsInOneFrameKillOnce()
    {
        var (arena, zombie, attacker) = OneZombie();
        using var owned = arena;
        var deaths = 0;
        CharacterMANAGER.EnemyDied += () => deaths++;
        arena.Roster.AddEnemy(zombie.transform); // a duplicate entry shows a second removal

        zombie.InjectDamage(120, attacker, 55f, Weapon.Rocket);
        zombie.InjectDamage(120, attacker, 55f, Weapon.Rocket);
        arena.Step();

        Assert.Equal(1, deaths);
        // The zombie was listed twice. One death removes one entry and leaves one; a second death
        // would have emptied the list.
        Assert.Single(arena.Roster.enemies, zombie.transform);
        Assert.Equal(1, arena.Played("zombieDie"));
        // The second hit still takes its 120, so health ends at -140. Only the death itself is
        // guarded against repeating.
        Assert.Equal(100f - 240f, zombie.health);
    }

    [Fact]
    public void DeathStopsTheZombieAndTakesItsCollidersAndBarAway()
    {
        using var arena = new ZombieArena();
        var human = arena.Human(new Vector3(0, 0, 5));
        var zombie = arena.Zombie(Vector3.Zero);
        // Gives the zombie time to find the human and start walking, so that the death has a
        // running behaviour and target search to stop.
        arena.Seconds(0.5f);
        Assert.True(zombie.delFunc == zombie.Walk);
        var bar = zombie.healthImg!.transform.parent!.gameObject;
        Assert.False(bar.activeSelf);

        zombie.InjectDamage(30, human, 35f, Weapon.Shotgun);
        // The bar shows the share of health left: 100 - 30 = 70, so 0.7. It is hidden until the
        // first damage.
        Assert.Equal(0.7f, zombie.healthImg.fillAmount, 4);
        Assert.True(bar.activeSelf);

        zombie.InjectDamage(80, human, 35f, Weapon.Shotgun);
        Assert.True(zombie.died);
        Assert.False(zombie.enabled);
        Assert.False(bar.activeSelf);
        Assert.True(zombie.checkTargets!.IsFinished);
        Assert.False(zombie.GetComponent<CharacterController>()!.enabled);
        Assert.Empty(arena.Roster.enemies);

        // A shot already on its way still lands: health drops further, the bar shows, nothing dies twice.
        zombie.InjectDamage(10, human, 35f, Weapon.Shotgun);
        // 100 - 30 - 80 leaves -10 at death, and the late shot of 10 makes it -20.
        Assert.Equal(-20f, zombie.health);
        Assert.Equal(1, arena.Played("zombieDie"));
    }

    [Fact]
    public void ZombieKilledBeforeItsFirstFrameStillLeavesTheFieldForGood()
    {
        using var arena = new ZombieArena();
        arena.Human(new Vector3(0, 0, 5));
        var flamer = arena.Scene.CreateObject("flamer").transform;
        // setUp kills the zombie before its first frame. Whatever it would normally start in that
        // frame must not bring it back to the roster or begin a target search.
        var zombie = arena.Zombie(Vector3.Zero, setUp: z => z.InjectDamage(120, flamer, 5f, Weapon.FThrower));
        arena.Seconds(1f);

        Assert.True(zombie.died);
        Assert.Empty(arena.Roster.enemies);
        Assert.Null(zombie.checkTargets);
        Assert.All(zombie.GetComponentsInChildren<Collider>(), c => Assert.False(c.enabled));
        Assert.Contains(zombie.anim!.currentState, new[] { "OnFire", "OnFire2" });
        Assert.Equal(-20f, zombie.health);
    }

    [Fact]
    public void KillingShotThrowsTheBodyAwayFromTheShooterAndABlastThrowsItUp()
    {
        // Kills a fresh zombie and returns how far its hip rose in a quarter of a second, with the
        // sideways shift along x as the out value. Place, damage and power are the same for both
        // weapons, so any difference comes from the kind of hit.
        float HipRiseAfterKill(Weapon wep, out float sideways)
        {
            var (arena, zombie, _) = OneZombie();
            using var owned = arena;
            using var __ = arena;
            var blast = arena.Scene.CreateObject("blast").transform;
            // On the ground and 0.8 m towards -x, so being thrown away from it means a positive
            // shift in x.
            blast.position = new Vector3(-0.8f, 0, 0);
            var hip = zombie.hip!;
            var start = hip.position;
            zombie.InjectDamage(500, blast, 55f, wep);
            Assert.True(zombie.GetComponent<ToRagdoll>()!.hit);
            Assert.Equal(55f, zombie.GetComponent<ToRagdoll>()!.pov);
            arena.Seconds(0.25f);
            sideways = hip.position.X - start.X;
            return hip.position.Y - start.Y;
        }

        var blastRise = HipRiseAfterKill(Weapon.Rocket, out var blastSide);
        var shotRise = HipRiseAfterKill(Weapon.Sniper, out var shotSide);

        Assert.True(shotSide > 0.3f, $"shot body moved {shotSide} away from the shooter");
        Assert.True(blastSide > 0f);
        // The margin of 0.2 m asks for a clear lift from the blast, more than chance differences
        // between two falls.
        Assert.True(blastRise > shotRise + 0.2f, $"blast lifted the hip {blastRise}, a shot {shotRise}");
    }

    [Fact]
    public void KillingFlameLeavesABurningBodyInsteadOfARagdoll()
    {
        using var arena = new ZombieArena(started: false);
        var stuff = arena.Scene.CreateObject("Stuff").AddComponent<StuffManager>();
        // The torch comes from this scene-wide manager, so it has to be set before the zombies are
        // killed.
        stuff.humanTorch = ZombieArena.Content.GetTemplate("effects/torch");
        // Eight zombies give both burning animations a chance to be drawn; the count of distinct
        // states below requires each to appear.
        var zombies = Enumerable.Range(0, 8).Select(i => arena.Zombie(new Vector3(i * 3, 0, 0))).ToArray();
        var flamer = arena.Scene.CreateObject("flamer").transform;
        arena.Step();

        foreach (var z in zombies) z.InjectDamage(500, flamer, 5f, Weapon.FThrower);
        arena.Seconds(0.6f);

        var states = zombies.Select(z => z.anim!.currentState).ToArray();
        Assert.All(states, s => Assert.Contains(s, new[] { "OnFire", "OnFire2" }));
        Assert.Equal(2, states.Distinct().Count());
        Assert.All(zombies, z =>
        {
            // The animator has to stay on to play the burning, so the ragdoll must not have been
            // triggered.
            Assert.False(z.GetComponent<ToRagdoll>()!.hit);
            Assert.True(z.anim!.enabled);
            // Just one torch may hang from the hip; a second would mean that the death effects ran
            // twice.
            Assert.Equal(stuff.humanTorch.name, Assert.Single(z.hip!.Children, c => c.name == stuff.humanTorch.name).name);
        });
    }

    [Fact]
    public void ZombieWithoutARagdollPlaysItsDeath()
    {
        // Removed before the first frame, so the zombie finds no ragdoll when it dies and has to
        // fall back on its animation.
        var (arena, zombie, attacker) = OneZombie(setUp: z => z.Runtime!.Scene.DestroyImmediate(z.GetComponent<ToRagdoll>()!));
        using var owned = arena;

        zombie.InjectDamage(500, attacker, 35f, Weapon.AK47);
        arena.Seconds(0.5f);

        Assert.Equal("Die", zombie.anim!.currentState);
    }

    [Fact]
    public void AboutOneDeathInThreeLeavesBloodUnderTheBody()
    {
        using var arena = new ZombieArena(seed: 5, started: false);
        const int count = 60;
        // Ten to a row and 4 m apart, using integer division for the row, so that the 60 bodies
        // have room to fall.
        var zombies = Enumerable.Range(0, count).Select(i => arena.Zombie(new Vector3(i % 10 * 4, 0, i / 10 * 4))).ToArray();
        var bomber = arena.Scene.CreateObject("bomber").transform;
        arena.Step();

        // Charges shed no blood of their own, so every splat comes from a fallen body.
        foreach (var z in zombies) z.InjectDamage(500, bomber, 10f, Weapon.Suicider);
        // A set, because the roots are scanned again each frame: a splat counts once however long
        // it stays, and still counts if it is gone by the end.
        var splats = new HashSet<GameObject>();
        for (var t = 0f; t < 0.8f; t += ZombieArena.Frame)
        {
            arena.Step();
            foreach (var r in arena.Scene.Roots)
                if (r.name == "bloodSplat") splats.Add(r);
        }

        // One in three of 60 is 20, with 14 or so allowed on either side; the seed keeps the count
        // the same from run to run.
        Assert.InRange(splats.Count, 8, 34);
    }

    /// <summary>
    /// Positions and directions are worked out in floats, so they are compared to within a
    /// thousandth and not exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
