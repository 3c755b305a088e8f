/*
 * Runs the real content's fighter templates in a bare arena, both standing idle and fighting a
 * walker. Arena supplies a seeded runtime, a ground whose top is at height 0 and an empty roster,
 * and the caller must dispose the runtime. The battle tests instantiate their units, step one
 * frame, and only then set GameManager.started and start the level. After that they step at 60
 * frames per second until the awaited event or a time limit.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Content;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Humans;

/// <summary>The ten fighter templates as the placement makes them: each stands, idles and can be picked up again.</summary>
public sealed class FighterTemplateTests
{
    /// <summary>
    /// Loaded on first use and shared by the cases, since each one instantiates its own units from
    /// the templates into its own runtime.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Library = new(() =>
        ContentLibrary.Load(ContentFolder.FindFrom(AppContext.BaseDirectory)!, GameContentTypes.Create()));

    [Fact]
    public void BomberReachesTheZombieGoesOffAndIsThrownBackAndUp()
    {
        var (runtime, roster) = Arena();
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the runtime.
        using var owned = runtime;
        var library = Library.Value;
        var bomber = runtime.Scene.Instantiate(library.GetTemplate("templates/fighters/suicider"), Vector3.Zero, Quaternion.Identity);
        // Four units ahead on +z and turned by 180 degrees, so that the two face each other.
        var zombie = runtime.Scene.Instantiate(library.GetTemplate("templates/zombies/walker"), new Vector3(0, 0, 4), Rotation.Euler(0, 180, 0));
        runtime.Step(1f / 60f);
        GameManager.started = true;
        roster.StartLevel();

        var ai = bomber.GetComponent<HumanAI>()!;
        var hip = bomber.transform.Find("hip")!;
        // At most 600 frames, or 10 s. The fighter's AI being disabled is taken as the sign that
        // the bomb went off.
        for (var i = 0; i < 600 && ai.enabled; i++) runtime.Step(1f / 60f);
        Assert.False(ai.enabled, "the bomber never went off");
        var forward = bomber.transform.forward;
        // Measured from the moment of the blast, so the bomber's walk towards the zombie does not
        // count; the 20 frames that follow are a third of a second.
        var start = hip.position;
        for (var i = 0; i < 20; i++) runtime.Step(1f / 60f);

        Assert.Empty(roster.humans);
        Assert.DoesNotContain(zombie.transform, roster.enemies);
        Assert.NotNull(hip.GetComponent<Rigidbody>());
        var moved = hip.position - start;
        Assert.True(moved.Y > 0.1f, $"hip rose {moved.Y}");
        // A negative dot product means backwards: facing +z, a move of (0, 0.3, -0.5) gives -0.5.
        Assert.True(Vector3.Dot(moved, forward) < -0.1f, $"hip moved {moved} against forward {forward}");
    }

    // The damage kind each fighter's hits carry into the zombie (SMG rounds count as pellets, rockets as blasts).
    [Theory]
    [InlineData("hammer", "Hammer")]
    [InlineData("shotgun", "Shotgun")]
    [InlineData("knives", "Knives")]
    [InlineData("ak47", "AK47")]
    [InlineData("shovel", "Shovel")]
    [InlineData("flamethrower", "FThrower")]
    [InlineData("rocket", "Rocket")]
    [InlineData("sniper", "Sniper")]
    [InlineData("smg", "Shotgun")]
    public void EachKindHurtsAWalkerThatComesAtIt(string file, string kind)
    {
        var (runtime, roster) = Arena();
        using var owned = runtime;
        var library = Library.Value;
        // Arena makes no StuffManager, so the templates for the rocket, the grenade and the
        // burning effect are supplied here before the battle.
        var stuff = runtime.Scene.CreateObject("Stuff").AddComponent<StuffManager>();
        stuff.rocket = library.GetTemplate("templates/projectiles/rocket");
        stuff.grenade = library.GetTemplate("templates/projectiles/grenade");
        stuff.humanTorch = library.GetTemplate("templates/effects/humanTorch");
        var trace = new StringWriter();
        // Registered before the units exist, so the trace cannot miss the first hit.
        runtime.Services.Set(new BattleTrace(trace, runtime.Clock));
        runtime.Scene.Instantiate(library.GetTemplate("templates/fighters/" + file), Vector3.Zero, Quaternion.Identity);
        runtime.Scene.Instantiate(library.GetTemplate("templates/zombies/walker"), new Vector3(0, 0, 12), Rotation.Euler(0, 180, 0));
        runtime.Step(1f / 60f);
        GameManager.started = true;
        roster.StartLevel();

        string? hit = null;
        // Up to 1200 frames, or 20 s, ending at the first damage line for the walker, so only the
        // first hit's kind is checked.
        for (var i = 0; i < 60 * 20 && hit == null; i++)
        {
            runtime.Step(1f / 60f);
            // Matches the raw JSON text, so it depends on the trace writing no spaces after
            // colons. The unit name has no closing quote, which lets a name with a suffix match.
            hit = trace.ToString().Split('\n').FirstOrDefault(l => l.Contains("\"event\":\"damage\"") && l.Contains("\"unit\":\"ZombieWalker"));
        }

        Assert.NotNull(hit);
        Assert.Contains($"\"kind\":\"{kind}\"", hit);
    }

    private static (Runtime runtime, CharacterMANAGER roster) Arena()
    {
        // The runtime never saves preferences, so its folder is never made.
        var data = Path.Combine(Path.GetTempPath(), "hordeline-unused-" + Guid.NewGuid().ToString("N"));
        var runtime = new Runtime(new RuntimeOptions { Seed = 3, DataFolder = data });
        runtime.RegisterScene("test", _ => { });
        runtime.LoadSceneNow("test");
        var ground = runtime.Scene.CreateObject("Ground");
        // A box one unit thick centred at -0.5 has its top at 0, the height the fighters must
        // settle at.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        return (runtime, runtime.Scene.CreateObject("Roster").AddComponent<CharacterMANAGER>());
    }

    [Theory]
    [InlineData("hammer", Weapon.Hammer)]
    [InlineData("shotgun", Weapon.Shotgun)]
    [InlineData("knives", Weapon.Knives)]
    [InlineData("suicider", Weapon.Suicider)]
    [InlineData("ak47", Weapon.AK47)]
    [InlineData("shovel", Weapon.Shovel)]
    [InlineData("flamethrower", Weapon.FThrower)]
    [InlineData("rocket", Weapon.Rocket)]
    [InlineData("sniper", Weapon.Sniper)]
    [InlineData("smg", Weapon.SMG)]
    public void FighterStandsOnTheGroundIdleAndCanBeTakenBack(string file, Weapon kind)
    {
        var library = Library.Value;
        // Checked first, so that broken content is reported with its own messages before a missing
        // part fails a later check.
        Assert.False(library.Report.HasErrors, library.Report.ToString());
        var (runtime, roster) = Arena();
        using var owned = runtime;

        // Starts 0.4 above the ground and gets 90 frames, or 1.5 s, to fall and settle into its
        // idle state.
        var fighter = runtime.Scene.Instantiate(library.GetTemplate("templates/fighters/" + file), new Vector3(2, 0.4f, 3), Quaternion.Identity);
        for (var i = 0; i < 90; i++) runtime.Step(1f / 60f);

        var ai = fighter.GetComponent<HumanAI>()!;
        Assert.Equal(kind, ai.weapon);
        Assert.Equal(kind, ai.unit);
        Assert.Equal(Layers.Human, fighter.layer);
        Assert.Contains(fighter.transform, roster.humans);
        Assert.Equal(0f, fighter.transform.position.Y, 0.05f);
        Assert.True(fighter.GetComponent<CharacterController>()!.isGrounded);
        Assert.Equal("Idle", ai.anim!.currentState);
        Assert.NotNull(ai.hbar);
        Assert.True(ai.aSource is { clip: not null, loop: true }, "the walking sound loops on the fighter's own source");
        Assert.NotNull(fighter.transform.Find("shadow"));
        // Required of every kind, including those without a gun.
        Assert.NotNull(ai.shootPos);
        Assert.Equal(ai.hasGun, kind is Weapon.Shotgun or Weapon.AK47 or Weapon.FThrower or Weapon.Rocket or Weapon.Sniper or Weapon.SMG);
        // The three melee kinds, and no others, must carry a HumanMelee somewhere in their
        // hierarchy.
        Assert.Equal(kind is Weapon.Hammer or Weapon.Knives or Weapon.Shovel, fighter.GetComponentInChildren<HumanMelee>() != null);

        // The placement ray takes a fighter back by what it hits on layer 9.
        Assert.True(runtime.Physics().Raycast(new Vector3(2, 5, 3), -Vector3.UnitY, out var hit, 10f, 1 << Layers.Human));
        // The ray may strike a collider on a child, so the fighter is looked up through its
        // parents. The layer mask keeps the ground out of the result.
        Assert.Same(ai, hit.collider.GetComponentInParent<HumanAI>());
    }
}
