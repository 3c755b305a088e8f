/*
 * Each test starts from Battle, which places one fighter through the real set-up screen and
 * presses the start button, then causes one event directly: a hit, a kill, a fall or a blast. It
 * checks that the visual cue appears and, after some running time, is gone without a trace. Damage
 * is injected by hand, so the tests need not wait for the units to fight.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;
using Hordeline.Engine.Rendering;
using Hordeline.Game.Tests.Flow;

namespace Hordeline.Game.Tests.Battle;

/// <summary>What makes the fight readable from the camera: hit flashes, kill pops, team markers, blast shakes.</summary>
public sealed class ReadingTheFightTests
{
    /// <summary>
    /// The cell is projected after 30 steps and pressed with no step in between, so the screen
    /// point matches the camera's pose. Exactly one fighter must exist at the end, or Single
    /// throws. The caller has to dispose the world.
    /// </summary>
    private static (GameWorld w, HumanAI fighter) Battle()
    {
        var w = new GameWorld();
        w.EnterSetUp(0);
        w.Step(30);
        var cell = w.Find("LEVELS/Level1/SETAREA/Cell3").transform.position;
        var p = Camera.main!.WorldToScreenPoint(cell);
        w.Placement.SetCurModel(1);
        w.Placement.PressAt(new Vector2(p.X, p.Y));
        w.Click("Canvas/gameUI/setTeamUI/StartButton");
        w.Step(5);
        return (w, w.Runtime.Scene.FindObjectsOfType<HumanAI>().Single());
    }

    /// <summary>
    /// Pairs each renderer with the colour it has now, so a test can later compare the live colour
    /// with the recorded one.
    /// </summary>
    private static List<(MeshRenderer r, Color c)> Colours(GameObject unit) =>
        unit.GetComponentsInChildren<MeshRenderer>().Select(r => (r, r.color)).ToList();

    [Fact]
    public void AHitLightsTheZombieUpForAMomentAndItsColoursComeBackExactly()
    {
        var (w, fighter) = Battle();
        using var _ = w;
        var zombie = CharacterMANAGER.Instance!.enemies[0].GetComponent<EnemyAI>()!;
        var before = Colours(zombie.gameObject);

        zombie.InjectDamage(1, fighter.transform, 0f, Weapon.Shotgun);
        // The second hit lands while the zombie is still lit. If it took the lit colours for the
        // ones to restore, the exact comparison below would fail.
        zombie.InjectDamage(1, fighter.transform, 0f, Weapon.Shotgun);
        Assert.Contains(before, p => p.r.color != p.c);
        w.Run(0.5f);
        Assert.All(before, p => Assert.Equal(p.c, p.r.color));
    }

    [Fact]
    public void AKillPopsAtTheBodyAndThePopGoes()
    {
        var (w, fighter) = Battle();
        using var _ = w;
        var zombie = CharacterMANAGER.Instance!.enemies[0].GetComponent<EnemyAI>()!;
        // The damage is far beyond any health a zombie needs here, so one hit kills.
        zombie.InjectDamage(100000, fighter.transform, 0f, Weapon.Shotgun);
        w.Step();
        var pop = Assert.Single(w.Runtime.Scene.FindObjectsOfType<KillPop>());
        Assert.True(Vector3.Distance(pop.transform.position, zombie.transform.position) < 2f);
        w.Run(0.5f);
        Assert.Empty(w.Runtime.Scene.FindObjectsOfType<KillPop>());
    }

    [Fact]
    public void FightersCarryATeamMarkerThatGoesWhenTheyFall()
    {
        var (w, fighter) = Battle();
        using var _ = w;
        var marker = fighter.transform.Find("marker")!.gameObject;
        Assert.True(marker.activeInHierarchy);
        Assert.Null(CharacterMANAGER.Instance!.enemies[0].Find("marker"));
        fighter.InjectDamage(100000, CharacterMANAGER.Instance.enemies[0]);
        // activeSelf shows that the marker itself was switched off, not merely hidden along with
        // its parent.
        Assert.False(marker.activeSelf);
    }

    [Fact]
    public void ABlastShakesThePictureNotTheCameraAndTheShakeDiesAway()
    {
        var (w, fighter) = Battle();
        using var _ = w;
        // The pose and ray below are compared for exact equality, so the camera must be at rest
        // before they are recorded.
        w.Run(2f);
        var camera = Camera.main!;
        var pose = (camera.transform.position, camera.transform.rotation);
        var ray = camera.ScreenPointToRay(new Vector2(640f, 360f));

        // With no colliders passed in, the blast has nobody to hurt and only its effect on the
        // picture is left to observe.
        Blast.Strike(Array.Empty<Collider>(), fighter.transform.position, 70, fighter.transform, 55f, 10f);
        w.Step(3);
        Assert.NotEqual(Vector3.Zero, camera.viewOffset);
        Assert.True(camera.viewOffset.Length() < 0.6f);
        Assert.Equal(pose, (camera.transform.position, camera.transform.rotation));
        // Aiming must ignore the shake: the same screen point gives the same ray while viewOffset
        // is not zero.
        Assert.Equal(ray, camera.ScreenPointToRay(new Vector2(640f, 360f)));
        w.Run(2f);
        // The offset has to end at exactly zero, since a small remainder would leave the picture
        // shifted for good.
        Assert.Equal(Vector3.Zero, camera.viewOffset);
    }
}
