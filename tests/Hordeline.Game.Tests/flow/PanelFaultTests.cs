/*
 * Exercises mouse input and the pause key against the panels of the real scene. Frame passes one
 * mouse report through the interface and the game, so a test can let press and release fall into a
 * single frame or leave one of them out. The pause tests toggle PauseHook where it must have no
 * effect, then check both the pause panel and the time scale. The last tests follow how one panel
 * hides or replaces another.
 */
using System.Numerics;
using Hordeline.Engine.Input;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.Services;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Flow;

/// <summary>What the interface does with quick clicks and the pause key over panels, on the real scene.</summary>
public sealed class PanelFaultTests
{
    /// <summary>
    /// Projects a cell of the first level through the main camera and drops the depth. The level
    /// must already be set up, because the point holds only for the camera's place at the time of
    /// the call.
    /// </summary>
    private static Vector2 CellPoint(GameWorld w, int cell)
    {
        var p = Camera.main!.WorldToScreenPoint(w.Find($"LEVELS/Level1/SETAREA/Cell{cell}").transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>One window frame: the mouse as the window reported it, handed to the interface, then the step.</summary>
    private static void Frame(GameWorld w, Vector2 at, bool wentDown, bool cameUp, bool held = false)
    {
        var pointer = PointerInput.Of(w.Runtime);
        pointer.Report(at, wentDown, cameUp, held);
        UiPointerFeed.Feed(w.Runtime);
        w.Step();
        // Ending the pointer's frame comes after the step, so the report still stands while the
        // game runs its frame.
        pointer.EndFrame();
    }

    /// <summary>
    /// The second row has a release whose press was never reported. It must count as a full click,
    /// placing one fighter and not leaving the pointer pressed.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void AClickQuickerThanAFramePlacesAFighter(bool windowSawThePress, bool windowSawTheRelease)
    {
        using var w = new GameWorld();
        w.EnterSetUp(0);
        var cell = CellPoint(w, 3);

        Frame(w, cell, windowSawThePress, windowSawTheRelease);

        Assert.Single(w.Placement.usedAreas);
        Assert.False(PointerInput.Of(w.Runtime).isPressed);
    }

    [Fact]
    public void AQuickClickOnAButtonClicksItAndLeavesItUnpressed()
    {
        using var w = new GameWorld();
        var play = w.Find("Canvas/mainmenuUI/mainScreen/Play");
        var centre = play.GetComponent<RectTransform>()!.screenRect.center;

        Frame(w, centre, wentDown: false, cameUp: true);

        Assert.True(w.Find("Canvas/mainmenuUI/levelsScreen").activeSelf);
        Assert.False(play.GetComponent<Button>()!.isPressed);
    }

    [Fact]
    public void AReleaseTheWindowNeverReportedStillReleasesTheButton()
    {
        using var w = new GameWorld();
        var play = w.Find("Canvas/mainmenuUI/mainScreen/Play");
        var button = play.GetComponent<Button>()!;
        var centre = play.GetComponent<RectTransform>()!.screenRect.center;

        Frame(w, centre, wentDown: true, cameUp: false, held: true);
        Assert.True(button.isPressed);
        // No release is reported here, just that the mouse is no longer held; that alone has to
        // let go of the button.
        Frame(w, centre, wentDown: false, cameUp: false, held: false);

        Assert.False(button.isPressed);
        Assert.False(PointerInput.Of(w.Runtime).isPressed);
    }

    [Theory]
    [InlineData("Canvas/gameUI/levelCompletedUI")]
    [InlineData("Canvas/gameUI/gameoverUI")]
    [InlineData("Canvas/gameUI/allLevelsDone")]
    public void ThePauseKeyDoesNothingOnAnOutcomePanel(string panel)
    {
        using var w = new GameWorld();
        w.EnterSetUp(0);
        // The panel is switched on by hand, so the result rests on its being active and not on a
        // battle won or lost.
        w.Find(panel).SetActive(true);

        PauseHook.Of(w.Runtime).Toggle();
        w.Step();

        Assert.False(w.Find("Canvas/gameUI/pausePanel").activeSelf);
        Assert.Equal(1f, w.Runtime.Clock.timeScale);
    }

    [Fact]
    public void ThePauseKeyDoesNothingOverABreak()
    {
        using var w = new GameWorld(GameWorld.WithServices(new HeadlessApplicationHost()));
        w.Run(1f);
        w.EnterSetUp(0);
        // With adTime at 0 the restart brings up a break; the NotNull check confirms it before the
        // key is tried.
        GameManager.adTime = 0f;
        w.Game.Restart();
        w.Step(2);
        Assert.NotNull(w.Breaks.Showing);

        // Two toggles cover opening and closing. In a plain level the second sets the time scale
        // back to 1, which here would let the game run behind the break.
        PauseHook.Of(w.Runtime).Toggle();
        PauseHook.Of(w.Runtime).Toggle();
        w.Step();

        Assert.False(w.Find("Canvas/gameUI/pausePanel").activeSelf);
        Assert.Equal(0f, w.Runtime.Clock.timeScale);
    }

    [Fact]
    public void TheHintLineHidesWhileTheTutorialPanelIsOpen()
    {
        using var w = new GameWorld();
        w.EnterSetUp(0);
        var hint = w.Find("Canvas/gameUI/setTeamUI/Hint").GetComponent<Text>()!;
        Assert.True(hint.enabled);

        // The panel is opened directly, so a step is run before the hint is read.
        w.Find("Canvas/gameUI/tut").SetActive(true);
        w.Step();
        Assert.False(hint.enabled);

        w.Click("Canvas/gameUI/tut/Ok");
        Assert.True(hint.enabled);
    }

    [Fact]
    public void TheAllLevelsDoneNoticeTakesTheWonPanelsPlace()
    {
        using var w = new GameWorld();
        // The smaller of the two limits gives an index that exists: with 29 levels it is at most
        // 28, whatever LastLevel says.
        w.EnterSetUp(Math.Min(GameManager.LastLevel, w.Game.levels.Count - 1));
        w.Game.LevelCompleted();
        w.Run(2f);
        Assert.True(w.Find("Canvas/gameUI/levelCompletedUI").activeSelf);

        w.Click("Canvas/gameUI/levelCompletedUI/Box/Next");

        Assert.False(w.Find("Canvas/gameUI/levelCompletedUI").activeSelf);
        Assert.True(w.Find("Canvas/gameUI/allLevelsDone").activeSelf);
    }
}
