/*
 * Checks the zombie templates in two ways. Some tests read a template straight from
 * ZombieArena.Content and inspect its components and numbers without running anything; the others
 * put a zombie made from it into a ZombieArena, let time pass and look at where its body ended up.
 * Templates feeds the per-template theories from the same list that the horde test reads whole, so
 * a template added to that list is covered by them all.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Physics;
using Hordeline.Engine.Rendering;

namespace Hordeline.Game.Tests.Zombies;

/// <summary>The zombie templates the spawners and levels copy.</summary>
public sealed class ZombieTemplateTests
{
    public static TheoryData<string> Templates() => new(ZombieArena.ZombieTemplates);

    [Theory]
    [MemberData(nameof(Templates))]
    public void TemplateIsACompleteZombie(string template)
    {
        var root = ZombieArena.Content.GetTemplate(template);
        var ai = root.GetComponent<EnemyAI>()!;
        Assert.NotNull(ai);
        Assert.Equal(Layers.Zombie, root.layer);
        Assert.IsType<CharacterController>(root.GetComponent<Collider>());
        Assert.Equal("zombie", root.GetComponent<Animator>()!.controller!.name);
        Assert.NotNull(root.GetComponent<AudioSource>());
        Assert.NotNull(root.transform.Find(HumanoidRig.Shadow));
        // 0 is allowed because it makes a zombie draw a variant from 1 to 4 when it starts; 1 to 7
        // name a fixed walk.
        Assert.InRange(ai.walkType, 0, 7);
        Assert.True(ai.health > 0f);
        // A zombie starts to attack within attackDist and keeps on until attackDistMax. With no
        // gap between the two, a human standing at the limit would make it flip between walking
        // and attacking.
        Assert.True(ai.attackDist < ai.attackDistMax);
        Assert.NotEmpty(ai.bloodsShoot);
        Assert.NotEmpty(ai.bloodsSlash);
        Assert.NotNull(ai.healthImg);
        Assert.NotNull(ai.healthImg!.GetComponent<Healthbar>());
        Assert.Equal(HumanoidRig.Hip, ai.hip!.name);

        // Every bone carries a box that only the ragdoll switches on, on the body-part layer blasts leave alone.
        var ragdoll = root.GetComponent<ToRagdoll>()!;
        Assert.Same(ai.hip.gameObject, ragdoll.hip);
        foreach (var (bone, _) in HumanoidRig.Bones)
        {
            var t = root.transform.FindDeep(bone);
            Assert.True(t != null, $"{template} has no bone '{bone}'");
            Assert.NotNull(t!.GetComponent<MeshRenderer>());
            var box = t.GetComponent<BoxCollider>();
            // The pattern also fails on null, so a bone with no box at all is reported with the
            // same message.
            Assert.True(box is { enabled: false, isTrigger: false }, $"{template}: bone '{bone}' needs a disabled box");
            Assert.Equal(Layers.BodyPart, t.gameObject.layer);
        }

        // A strike volume in each hand.
        foreach (var hand in new[] { HumanoidRig.HandL, HumanoidRig.HandR })
        {
            var melee = root.transform.FindDeep(hand)!.GetComponentInChildren<EnemyMelee>();
            Assert.NotNull(melee);
            Assert.True(melee!.GetComponent<Collider>() is { isTrigger: true, enabled: true });
            Assert.Equal(2, melee.maxHits);
        }
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void ZombieStandsOnTheGroundAndWalksToAHuman(string template)
    {
        using var arena = new ZombieArena();
        arena.Human(new Vector3(0, 0, 8));
        // An unset walk would be drawn at random, so it is pinned to 4 and the distance covered
        // stays repeatable; templates with a walk of their own keep it.
        var zombie = arena.Zombie(Vector3.Zero, template, setUp: z => z.walkType = z.walkType == 0 ? 4 : z.walkType);
        var controller = zombie.GetComponent<CharacterController>()!;
        arena.Seconds(2f);

        Assert.True(controller.isGrounded, $"{template} is not on the ground");
        Assert.InRange(zombie.transform.position.Y, -0.05f, 0.05f);
        Assert.True(zombie.transform.position.Z > 0.5f, $"{template} walked to {zombie.transform.position}");
        Assert.Empty(zombie.anim!.unknownParameters);
        Assert.Empty(zombie.anim.FindEventsWithoutReceiver());
        // The feet are on the ground in the rest pose: the lowest body part ends near y = 0.
        var lowest = zombie.GetComponentsInChildren<MeshRenderer>().Min(r => Bottom(r));
        Assert.InRange(lowest, -0.15f, 0.15f);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void ShotZombieFallsInOnePieceAndFreezesOnTheGround(string template)
    {
        using var arena = new ZombieArena();
        var shooter = arena.Human(new Vector3(0, 0, -6));
        var zombie = arena.Zombie(Vector3.Zero, template);
        arena.Step();

        // The shooter stands at z = -6, so the push runs towards +z, which is why the hip must end
        // at a positive z. The damage is meant to exceed any template's health, so that one shot
        // kills.
        zombie.InjectDamage(10_000, shooter, 35f, Weapon.Shotgun);
        arena.Seconds(3.2f);

        // Body limits grow with the zombie: at a scale of 1.5 the hip must lie below 0.9 and each
        // bone within 1.8 of it. The limits on throw and sinking stay in plain world units.
        var scale = zombie.transform.lossyScale.Y;
        var hip = zombie.hip!.position;
        Assert.True(hip.Y < 0.6f * scale, $"{template}: hip still at {hip}");
        Assert.True(hip.Z > 0.2f, $"{template}: fell to {hip}, not away from the shooter");
        Assert.True(hip.Length() < 8f, $"{template}: thrown to {hip}");
        foreach (var (bone, _) in HumanoidRig.Bones)
        {
            var t = zombie.transform.FindDeep(bone)!;
            Assert.True(Vector3.Distance(t.position, hip) < 1.2f * scale, $"{template}: '{bone}' came apart, at {t.position}");
            Assert.True(t.position.Y > -0.1f, $"{template}: '{bone}' sank to {t.position}");
            // Frozen means both that physics no longer moves the bone and that its box, switched
            // on for the fall, is off again.
            Assert.True(t.GetComponent<Rigidbody>()!.isKinematic, $"{template}: '{bone}' is not frozen");
            Assert.False(t.GetComponent<BoxCollider>()!.enabled);
        }
    }

    [Fact]
    public void TheHordeHasTwelveKindsOfEverySizeAndEveryWalk()
    {
        var ais = ZombieArena.ZombieTemplates.Select(t => ZombieArena.Content.GetTemplate(t).GetComponent<EnemyAI>()!).ToArray();

        Assert.True(ais.Length >= 12);
        Assert.Contains(ais, a => a.isBig);
        // The two flags are separate, so a big kind that is also flagged medium must not pass for
        // the medium one.
        Assert.Contains(ais, a => a.isMedium && !a.isBig);
        Assert.Contains(ais, a => !a.isMedium && !a.isBig);
        foreach (var walk in Enumerable.Range(1, 7)) Assert.Contains(ais, a => a.walkType == walk);
        Assert.True(ais.Select(a => a.health).Distinct().Count() >= 6);

        // Bigger kinds are bigger and tougher.
        float Height(EnemyAI a) => a.transform.localScale.Y;
        // Compares each big kind with each other kind, so the smallest and weakest big one must
        // still beat the tallest and toughest of the rest. The checks above have shown that
        // neither group is empty, so this cannot pass for want of pairs.
        Assert.All(ais.Where(a => a.isBig), big => Assert.All(ais.Where(a => !a.isBig), other =>
        {
            Assert.True(Height(big) > Height(other));
            Assert.True(big.health > other.health);
        }));

        // Each kind has its own look: no two share the colours of skin, clothes and legs.
        var looks = ais.Select(a => string.Join(",", new[] { HumanoidRig.Head, HumanoidRig.Spine, HumanoidRig.ThighL, HumanoidRig.ShinR }
            .Select(b => a.transform.FindDeep(b)!.GetComponent<MeshRenderer>()!.color.ToString()))).ToArray();
        // Each look joins four colours into one string, so two kinds may share some of them but
        // not all four.
        Assert.Equal(looks.Length, looks.Distinct().Count());
    }

    /// <summary>
    /// Returns the world height of the lowest corner of the renderer's box. All eight corners are
    /// tried because a turned limb may have any of them lowest. A box 0.2 high, upright and centred
    /// at y = 0.1, gives 0.1 - 0.5 * 0.2 = 0.
    /// </summary>
    private static float Bottom(MeshRenderer r)
    {
        // System.Numerics multiplies row vectors, so the left matrix acts first: the unit cube is
        // shaped in the bone's own space, then placed in the world. Swapping the two would
        // misplace turned or scaled bones.
        var m = r.ShapeMatrix * r.transform.localToWorldMatrix;
        var lowest = float.PositiveInfinity;
        foreach (var x in new[] { -0.5f, 0.5f })
        foreach (var y in new[] { -0.5f, 0.5f })
        foreach (var z in new[] { -0.5f, 0.5f })
            lowest = MathF.Min(lowest, Vector3.Transform(new Vector3(x, y, z), m).Y);
        return lowest;
    }
}
