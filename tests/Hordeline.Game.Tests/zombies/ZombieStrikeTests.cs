/*
 * Checks strikes by counting the "zombieHit" sounds an arena has played. Two tests build a lone
 * claw with Claw and drive it by hand with Touch, while the third lets each zombie template swing
 * its own hands. A lone claw starts away from its victim, and the arena steps once before the
 * first Touch, so that the touch begins a contact.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Zombies;

/// <summary>The strike volumes on a zombie's hands: bursts of contacts, and a swing that reaches.</summary>
public sealed class ZombieStrikeTests
{
    private static EnemyMelee Claw(ZombieArena arena, Vector3 at)
    {
        var go = arena.Scene.CreateObject("claw");
        go.layer = Layers.Zombie;
        go.transform.position = at;
        go.AddComponent<AudioSource>();
        var volume = go.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = 0.2f;
        var melee = go.AddComponent<EnemyMelee>();
        melee.dama = 20;
        return melee;
    }

    /// <summary>
    /// Spends one step in contact and one apart, so each call makes a new contact; without the
    /// second step, repeated calls would be one long overlap.
    /// </summary>
    private static void Touch(ZombieArena arena, EnemyMelee claw, Vector3 at, Vector3 away)
    {
        claw.transform.position = at;
        arena.Step();
        claw.transform.position = away;
        arena.Step();
    }

    [Fact]
    public void ThreeTouchesWithinASecondHurtTwiceThenTheVolumeRestsForASecond()
    {
        using var arena = new ZombieArena();
        arena.Fighter(Vector3.Zero);
        var away = new Vector3(0, 1, 3);
        var claw = Claw(arena, away);
        arena.Step();

        // The second touch fills the burst and sets the count back, so the third is silent and
        // hits reads 0.
        for (var i = 0; i < 3; i++) Touch(arena, claw, new Vector3(0, 1, 0.3f), away);
        Assert.Equal(2, arena.Played("zombieHit"));
        Assert.Equal(0, claw.hits);

        // The rest runs from the second touch: a touch just before it ends is ignored, one after it counts.
        var restEnds = claw.hitTime;
        while (arena.Time < restEnds - 0.1f) arena.Step();
        Touch(arena, claw, new Vector3(0, 1, 0.3f), away);
        Assert.Equal(2, arena.Played("zombieHit"));
        arena.Seconds(0.2f);
        Touch(arena, claw, new Vector3(0, 1, 0.3f), away);
        Assert.Equal(3, arena.Played("zombieHit"));
        Assert.Equal(1, claw.hits);
    }

    [Fact]
    public void TouchingAnythingButAFighterDoesNothing()
    {
        using var arena = new ZombieArena();
        arena.Human(Vector3.Zero);
        arena.Zombie(new Vector3(3, 0, 0));
        var away = new Vector3(0, 1, 3);
        var claw = Claw(arena, away);
        arena.Step();

        // Both touches use the offset that counts against a fighter in the burst test, so silence
        // here comes from who is touched, not from a miss.
        Touch(arena, claw, new Vector3(0, 1, 0.3f), away);
        Touch(arena, claw, new Vector3(3, 1, 0.3f), away);
        Assert.Equal(0, arena.Played("zombieHit"));
        Assert.Equal(0, claw.hits);
    }

    public static TheoryData<string> Templates() => new(ZombieArena.ZombieTemplates);

    [Theory]
    [MemberData(nameof(Templates))]
    public void AttackSwingReachesAFighterWhereTheZombieStopsToAttack(string template)
    {
        using var arena = new ZombieArena();
        var zombie = arena.Zombie(Vector3.Zero, template);
        // attackDist is held against a squared distance, hence the root: 1.44 would give 1.2 *
        // 0.97 = 1.164. The 3% margin puts the fighter just inside, so the zombie attacks without
        // walking closer.
        var reach = MathF.Sqrt(zombie.attackDist) * 0.97f;
        arena.Fighter(new Vector3(0, 0, reach), yaw: 180f);
        arena.Step(3);
        Assert.True(zombie.delFunc == zombie.Attack);
        Assert.All(zombie.GetComponentsInChildren<EnemyMelee>(), m => Assert.Equal(zombie.meleeDamage, m.dama));

        // One full swing of both claws.
        arena.Seconds(1.8f);
        Assert.True(arena.Played("zombieHit") >= 1, $"{template} attacking from {reach:0.00} never touched the fighter");
    }
}
