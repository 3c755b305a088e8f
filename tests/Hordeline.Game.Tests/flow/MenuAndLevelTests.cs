/*
 * Checks how the game passes between menu, level set-up, pause and reload, by calling GameManager
 * or clicking the interface and then reading scene objects, flags, clock and volume. A change of
 * level, a restart and a return to the menu go through a scene reload that happens in a later
 * step, so the world must be stepped before the result is read. GameManager's static members
 * answer for the current runtime, which matters once two worlds are alive. curLevel is an index
 * from zero, and -1 means the menu.
 */
using Hordeline.Engine;
using Hordeline.Engine.Audio;

namespace Hordeline.Game.Tests.Flow;

public sealed class MenuAndLevelTests
{
    [Fact]
    public void FirstLaunchBuildsTheMenuAndGlidesTheCamera()
    {
        using var w = new GameWorld();
        Assert.Equal(-1, GameManager.curLevel);
        Assert.False(GameManager.started);
        Assert.False(GameManager.sceneSet);
        Assert.True(w.Find("mainLvl").activeSelf);
        Assert.True(w.Find("Canvas/mainmenuUI").activeInHierarchy);
        Assert.False(w.Find("Canvas/gameUI").activeSelf);
        Assert.True(w.Find("Ambience/Countryside").activeSelf);
        var cam = w.Find("Main Camera").transform;
        var before = cam.position;
        // Half a second is enough to see movement; where the camera is heading is left open.
        w.Run(0.5f);
        Assert.NotEqual(before, cam.position);
    }

    [Fact]
    public void TwoGamesInOneProcessKeepTheirOwnLevelAndFlags()
    {
        using var a = new GameWorld();
        using var b = new GameWorld();
        b.EnterSetUp(2);

        // The static flags are read through whichever runtime is current, so each world has to be
        // made current before its own values are checked. With shared values, the first world
        // would report level 2 here.
        a.Runtime.MakeCurrent();
        Assert.Equal(-1, GameManager.curLevel);
        Assert.False(GameManager.sceneSet);
        b.Runtime.MakeCurrent();
        Assert.Equal(2, GameManager.curLevel);
        Assert.True(GameManager.sceneSet);
    }

    [Fact]
    public void ChoosingTheFirstLevelReloadsIntoItsSetUp()
    {
        using var w = new GameWorld();
        w.Click("Canvas/mainmenuUI/mainScreen/Play");
        Assert.True(w.Find("Canvas/mainmenuUI/levelsScreen").activeSelf);
        w.Click("Canvas/mainmenuUI/levelsScreen/LevelList/Pages/Slot1/Button");

        // Object names count from one and indexes from zero, so Slot1 and Level1 belong to index
        // 0.
        Assert.Equal(0, GameManager.curLevel);
        Assert.True(w.Find("LEVELS/Level1").activeSelf);
        Assert.False(w.Find("mainLvl").activeSelf);
        Assert.Equal("Level 1", w.Find("Canvas/gameUI/levelFlash").GetComponent<Hordeline.Engine.UI.Text>()!.text);
        Assert.Equal("150", w.Placement.moneyTxt!.text);
        Assert.Equal("0/5", w.Placement.unitsTxt!.text);
        // The set-up panel must still be hidden here, as it opens only after the fly-over; the
        // same object is checked again below.
        Assert.False(w.Find("Canvas/gameUI/setTeamUI").activeSelf);

        // The fly-over: 112 descent steps of 0.013 s, then the glide, then the first tutorial.
        w.Run(8f);
        // The descent takes 112 * 0.013 = 1.456 s, so the 8 s leave more than 6 s for the glide
        // and the tutorial.
        Assert.True(GameManager.sceneSet);
        Assert.True(w.Find("Canvas/gameUI/setTeamUI").activeSelf);
        Assert.True(w.Find("Canvas/gameUI/joysticks").activeSelf);
        Assert.True(w.Find("Canvas/gameUI/tut").activeSelf);
    }

    [Fact]
    public void RestartShowsTheSetUpAtOnceWithoutTutorial()
    {
        using var w = new GameWorld();
        w.Game.StartLevel(0);
        w.Step();
        w.Game.Restart();
        w.Step();
        Assert.True(GameManager.sceneSet);
        Assert.True(w.Find("Canvas/gameUI/setTeamUI").activeSelf);
        Assert.True(w.Find("Canvas/gameUI/joysticks").activeSelf);
        Assert.False(w.Find("Canvas/gameUI/tut").activeSelf);
        // The restart flag is cleared again by now, so it does not carry over into a later load.
        Assert.False(GameManager.isRestart);
        // Exact equality after one step shows that the camera is put on its anchor directly
        // instead of gliding there.
        var anchor = GameManager.pos!;
        Assert.Equal(anchor.position, w.Find("Main Camera").transform.position);
    }

    [Fact]
    public void MainMenuAfterALevelComesBackWithNoLevel()
    {
        using var w = new GameWorld();
        w.Game.StartLevel(1);
        w.Step();
        Assert.Equal(1, GameManager.curLevel);
        w.Game.MainMenu();
        w.Step();
        Assert.Equal(-1, GameManager.curLevel);
        Assert.True(w.Find("mainLvl").activeSelf);
    }

    [Fact]
    public void NextLevelOnTheLastLevelShowsTheCampaignNoticeInsteadOfIndexingPastIt()
    {
        using var w = new GameWorld();
        // The highest valid index. An unchanged curLevel together with the notice shows that
        // NextLevel stayed on this level.
        var last = w.Game.levels.Count - 1;
        w.Game.StartLevel(last);
        w.Step();
        w.Game.NextLevel();
        w.Step();
        Assert.Equal(last, GameManager.curLevel);
        Assert.True(w.Find("Canvas/gameUI/allLevelsDone").activeSelf);
    }

    [Fact]
    public void PausingMutesAndFreezesAndResumingAlwaysRestoresFullVolume()
    {
        using var w = new GameWorld();
        // With sounds stored as 0 the volume still comes back as 1, so resuming does not bring the
        // stored setting into the master volume.
        w.Runtime.Preferences.SetInt("sounds", 0);
        w.Game.StartLevel(0);
        w.Step();
        w.Game.Paused(true);
        Assert.Equal(0f, AudioSystem.Of(w.Runtime).masterVolume);
        Assert.Equal(0f, w.Runtime.Clock.timeScale);
        w.Game.Paused(false);
        Assert.Equal(1f, AudioSystem.Of(w.Runtime).masterVolume);
        Assert.Equal(1f, w.Runtime.Clock.timeScale);
    }

    [Fact]
    public void ThePauseKeyOpensAndClosesThePausePanelInALevelOnly()
    {
        using var w = new GameWorld();
        var hook = Hordeline.Engine.Input.PauseHook.Of(w.Runtime);
        // No level is chosen yet, so the key must leave time running.
        hook.Toggle();
        Assert.Equal(1f, w.Runtime.Clock.timeScale);

        w.Game.StartLevel(0);
        w.Step();
        hook.Toggle();
        Assert.True(w.Find("Canvas/gameUI/pausePanel").activeSelf);
        Assert.Equal(0f, w.Runtime.Clock.timeScale);
        hook.Toggle();
        Assert.False(w.Find("Canvas/gameUI/pausePanel").activeSelf);
        Assert.Equal(1f, w.Runtime.Clock.timeScale);
    }

    [Fact]
    public void TheMenuBackdropsZombiesGoForItsDefenderAtOnce()
    {
        using var w = new GameWorld();
        var zombies = w.Find("mainLvl/ZOMBIES").GetComponentsInChildren<EnemyAI>();
        Assert.NotEmpty(zombies);
        var barricade = w.Find("mainLvl/Barricade").transform.position;
        // Distances are taken before time runs and compared one by one afterwards, so a single
        // zombie that stands still or walks elsewhere fails the test; each must gain more than 0.5
        // units.
        var before = zombies.Select(z => System.Numerics.Vector3.Distance(z.transform.position, barricade)).ToArray();
        w.Run(4f);
        Assert.All(zombies, z => Assert.NotNull(z.checkTargets));
        for (var i = 0; i < zombies.Count; i++)
            Assert.True(System.Numerics.Vector3.Distance(zombies[i].transform.position, barricade) < before[i] - 0.5f, zombies[i].name);
        // The chase does not depend on a battle having been started.
        Assert.False(GameManager.started);
    }

    [Fact]
    public void AReloadRequestMutesAndShowsItsOverlayThenTheNewSceneRestoresTheSound()
    {
        using var w = new GameWorld();
        w.Game.StartLevel(0);
        // Read without a step in between: StartLevel itself mutes the sound and shows the overlay,
        // before the reload has happened.
        Assert.Equal(0f, AudioSystem.Of(w.Runtime).masterVolume);
        Assert.True(w.Find("Canvas/loadingMenu").activeSelf);
        w.Step(2);
        Assert.Equal(1f, AudioSystem.Of(w.Runtime).masterVolume);
        Assert.False(w.Find("Canvas/loadingMenu").activeSelf);

        // This path shows a different overlay, loading instead of loadingMenu.
        w.Game.NextLevel();
        Assert.True(w.Find("Canvas/loading").activeSelf);
        w.Step();
        Assert.Equal(1, GameManager.curLevel);
        Assert.False(GameManager.isNext);
        // Unlike after Restart, the set-up is not ready at once: the next level begins with
        // sceneSet false and the team panel hidden.
        Assert.False(GameManager.sceneSet);
        Assert.False(w.Find("Canvas/gameUI/setTeamUI").activeSelf);
        Assert.Equal("220", w.Placement.moneyTxt!.text);
    }
}
