/*
 * Plays the camera controls in the full game through GameWorld, where they share the screen with
 * placement, buttons and the battle. EnterSetUp opens a level by its zero-based index, so 0 is
 * Level1 and 2 is Level3. Input comes in by three ways: Drag feeds the interface pointer, the
 * keyboard is updated with a predicate, and Tap, Click or PressAt act on cells and buttons. Long
 * runs of steps between actions let the camera come to rest before positions are compared.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Input;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.UI;
using Hordeline.Game.Tests.Flow;

namespace Hordeline.Game.Tests.CameraControls;

/// <summary>The camera controls in the real scene, on level 1's set-up and battle.</summary>
public sealed class CameraInGameTests
{
    private const string Sticks = "Canvas/gameUI/joysticks/";

    /// <summary>
    /// Goes through the main camera as it stands now. A point worked out before the camera moved no
    /// longer lies over the same object, so ask again after each movement.
    /// </summary>
    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Press, each move and release get a frame of their own, so the game sees a real drag and not
    /// a jump. Callers give points with y up, while the interface counts y from the top: on a 720
    /// high screen, 100 becomes 620.
    /// </summary>
    private static void Drag(GameWorld w, Vector2 from, Vector2 to, int frames)
    {
        var ui = UiSystem.Of(w.Runtime);
        Vector2 Window(Vector2 p) => new(p.X, ui.screenHeight - p.Y);
        ui.PointerPressed(0, Window(from));
        w.Step();
        for (var i = 1; i <= frames; i++)
        {
            ui.PointerMoved(0, Window(Vector2.Lerp(from, to, (float)i / frames)));
            w.Step();
        }
        ui.PointerReleased(0, Window(to));
        w.Step();
    }

    [Fact]
    public void ADragThatStartsOnAStickMovesTheCameraAndNeverPlacesAFighterWhileCellsStillTake()
    {
        using var w = new GameWorld();
        w.EnterSetUp(0);
        // Gives the layout and camera some frames before the knob's screen position is read.
        w.Step(30);
        var knob = w.Find(Sticks + "Left/Knob").GetComponent<RectTransform>()!.screenPosition;
        var cell = w.Find("LEVELS/Level1/SETAREA/Cell8").transform.position;
        var start = w.Game.cam!.position;

        // Drag from the knob across the cells and let go over one.
        Drag(w, knob, ScreenOf(cell), 20);
        // The release falls over a cell, yet nothing may be placed, because the drag began on the
        // stick. The camera's movement shows that the stick did take it.
        Assert.Empty(w.Placement.usedAreas);
        Assert.True(Vector3.Distance(start, w.Game.cam.position) > 0.2f);

        w.Step(120);
        // The drag has moved the camera, so the cell's screen point is worked out afresh. This tap
        // proves that the cell was free to take a fighter all along.
        w.Tap(ScreenOf(w.Find("LEVELS/Level1/SETAREA/Cell8").transform.position));
        Assert.Single(w.Placement.usedAreas);
    }

    [Fact]
    public void TheDragSurfaceTurnsTheViewOnlyOnceTheBattleHasStarted()
    {
        using var w = new GameWorld();
        w.EnterSetUp(0);
        w.Step(120);
        var surface = w.Find(Sticks + "DragSurface").GetComponent<Image>()!;
        Assert.False(surface.enabled);

        // A fighter is placed before the start button is clicked, since the battle is to begin
        // with a team.
        w.Placement.PressAt(ScreenOf(w.Find("LEVELS/Level1/SETAREA/Cell3").transform.position));
        w.Click("Canvas/gameUI/setTeamUI/StartButton");
        Assert.True(surface.enabled);

        var yaw = w.Game.cam!.eulerAngles.Y;
        Drag(w, new Vector2(300f, 400f), new Vector2(1000f, 400f), 30);
        Assert.True(Scalar.DeltaAngle(yaw, w.Game.cam.eulerAngles.Y) > 45f);
    }

    [Fact]
    public void TheKeysMoveTheLevelsCameraWithinItsBounds()
    {
        using var w = new GameWorld();
        w.EnterSetUp(0);
        var keyboard = KeyboardInput.Of(w.Runtime);
        // The key state holds until the next Update, so this one call keeps A down for all 400
        // frames, long enough to reach the bound.
        keyboard.Update(k => k == Key.A);
        w.Step(400);
        keyboard.Update(_ => false);
        w.Step(60);
        Assert.Equal(GameManager.xMin, w.Game.cam!.position.X, 2);
        Assert.Equal(Vector3.Zero, Joystick.deltaVec);
    }

    [Fact]
    public void TheMenusViewDriftsGentlyOnceItsGlideHasSettled()
    {
        using var w = new GameWorld();
        var drift = w.Game.cam!.GetComponent<CameraShake>()!;
        Assert.False(drift.enabled);
        w.Run(4f);
        Assert.True(drift.enabled);
        // The drift is measured from initPos, its own centre, and not from the camera's position
        // in the frame where the test begins to look.
        var settled = drift.initPos;
        var far = 0f;
        for (var i = 0; i < 300; i++)
        {
            w.Step();
            var d = w.Game.cam.position - settled;
            Assert.Equal(0f, d.Z, 4);
            // Keeps the largest offset on either axis over 300 frames. The lower limit proves that
            // the view moves at all, the upper that the two radii together contain it.
            far = MathF.Max(far, MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
        }
        Assert.InRange(far, 0.01f, drift.bigRadius + drift.smallRadius);
    }

    [Fact]
    public void TheStartPressGlidesToTheBattleViewAndHLooksAtTheHordeAndBack()
    {
        using var w = new GameWorld();
        w.EnterSetUp(2);
        w.Step(120);
        var anchor = GameManager.pos!;
        var setUp = w.Game.cam!.position;
        Assert.True(Vector3.Distance(anchor.position, setUp) < 0.05f);

        // Level 3's waiting horde stands at the far side; H brings it to where the view's centre was.
        var keyboard = KeyboardInput.Of(w.Runtime);
        // Bound keys act when KeyBindings runs, after the keyboard is updated. H is let go before
        // the long wait, so that the second press counts as a new one and switches back.
        keyboard.Update(k => k == Key.H);
        KeyBindings.Of(w.Runtime).Run(keyboard);
        w.Step();
        keyboard.Update(_ => false);
        w.Step(180);
        Assert.True(w.Game.cam.position.Z > setUp.Z + 8f, $"the horde view is at z {w.Game.cam.position.Z}");
        Assert.Equal(setUp.Y, w.Game.cam.position.Y, 2);
        keyboard.Update(k => k == Key.H);
        KeyBindings.Of(w.Runtime).Run(keyboard);
        w.Step();
        keyboard.Update(_ => false);
        w.Step(180);
        Assert.True(Vector3.Distance(setUp, w.Game.cam.position) < 0.05f);

        w.Placement.PressAt(ScreenOf(w.Find("LEVELS/Level3/SETAREA/Cell3").transform.position));
        w.Click("Canvas/gameUI/setTeamUI/StartButton");
        w.Step(180);
        // The forward direction is flattened and brought back to length 1, so the advance keeps
        // its full distance along the ground. A view 40 degrees down, about (0, -0.64, 0.77),
        // becomes (0, 0, 1).
        var ahead = Vector3.Normalize(anchor.forward with { Y = 0f });
        var expected = anchor.position + ahead * w.Find(Sticks).GetComponent<CameraKeys>()!.battleAdvance;
        Assert.True(Vector3.Distance(expected, w.Game.cam.position) < 0.05f);
    }
}
