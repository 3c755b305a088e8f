/*
 * Plays the real scene up to a won first level, then presses Next and follows the break that comes
 * between the levels. WonFirstLevel prepares that state and returns the world with a log of the ad
 * service's events, so tests can check their order. Two static clock times on GameManager steer
 * the choice: adTime says when a break is due and vidTime when it may be a showcase instead of a
 * card. The tests set them just before the click.
 */
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Services;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Flow;

/// <summary>The game's own breaks between rounds, on the real scene: what shows, in what order, and what it freezes.</summary>
public sealed class HouseBreakTests
{
    private const string NextButton = "Canvas/gameUI/levelCompletedUI/Box/Next";

    /// <summary>
    /// Hands back a world standing on the completed panel of level 0 with a break due. The caller
    /// has to dispose the world.
    /// </summary>
    private static (GameWorld w, List<string> log) WonFirstLevel()
    {
        var log = new List<string>();
        var w = new GameWorld(runtime =>
        {
            GameWorld.WithServices(new HeadlessApplicationHost())(runtime);
            // The handlers are attached before the scene loads, so the log also holds the
            // configured event, which the tests expect as its first entry.
            var breaks = runtime.Services.Get<IAdService>();
            breaks.ConfigurationLoaded += () => log.Add("configured");
            breaks.AdWillDisplay += e => log.Add($"display {e.Kind} {e.Placement}");
            breaks.AdClosed += e => log.Add($"closed {e.Kind}");
        });
        w.Run(1f);
        w.EnterSetUp(0);
        w.Game.LevelCompleted();
        w.Run(2f);
        // adTime is the game time before which no further break comes, so zero makes one due at
        // once.
        GameManager.adTime = 0f;
        return (w, log);
    }

    [Fact]
    public void ACardBreakFreezesAndSilencesTheNextLevelUntilClosedThenMovesTheBudget()
    {
        var (w, log) = WonFirstLevel();
        // A variable from a deconstruction cannot be declared with using, so this second name is
        // what disposes the world at the end of the test.
        using var _ = w;
        w.Runtime.Preferences.SetInt("sounds", 0);
        // A time far beyond the clock rules the showcase out, so the break has to be a card.
        GameManager.vidTime = 1e6f;

        w.Click(NextButton);
        w.Step();
        Assert.Equal(1, GameManager.curLevel);
        Assert.Equal(["configured", "display Interstitial default"], log);
        Assert.Equal(0f, w.Runtime.Clock.timeScale);
        Assert.Equal(0f, AudioSystem.Of(w.Runtime).masterVolume);
        var frozenAt = w.Runtime.Clock.time;
        var label = w.Find("BreakCard/Card/Close/Label").GetComponent<Text>()!;
        Assert.Equal("CLOSE IN 2", label.text);
        Assert.False(string.IsNullOrEmpty(w.Find("BreakCard/Card/Title").GetComponent<Text>()!.text));

        // Not closable for its first two seconds, which are real time: the game clock stands still.
        w.Click("BreakCard/Card/Close");
        // Together with the frames already stepped this stays below two seconds, about 1.95, and
        // the next 0.2 pass the mark. The wait counts the frame time handed to Step, unscaled,
        // since timeScale is 0.
        w.Run(1.9f);
        Assert.DoesNotContain("closed Interstitial", log);
        Assert.Equal(frozenAt, w.Runtime.Clock.time);
        w.Run(0.2f);
        Assert.Equal("CLOSE", label.text);
        w.Click("BreakCard/Card/Close");
        w.Step();

        Assert.Equal("closed Interstitial", log[^1]);
        Assert.Null(w.Runtime.Scene.Find("BreakCard"));
        Assert.Equal(1f, w.Runtime.Clock.timeScale);
        Assert.Equal(1f, AudioSystem.Of(w.Runtime).masterVolume);
        // The spacing is counted from the frozen clock, so the time spent on the card does not
        // shorten the wait for the next break.
        Assert.Equal(frozenAt + RewardScript.BreakSpacing, GameManager.adTime, 1);
    }

    [Fact]
    public void AShowcaseSweepsTheCameraCountsDownAndPutsTheCameraBack()
    {
        var (w, log) = WonFirstLevel();
        using var _ = w;
        // Zero has already passed on the game clock, so a showcase is allowed and is preferred to
        // a card.
        GameManager.vidTime = 0f;

        w.Click(NextButton);
        var clock = w.Runtime.Clock.time;
        w.Step();
        Assert.Equal("display Video default", log[^1]);
        // Showing the showcase moves its next time on by vidDelay; one decimal of precision
        // absorbs the frame between the two readings.
        Assert.Equal(clock + GameManager.vidDelay, GameManager.vidTime, 1);
        var cam = w.Find("Main Camera").transform;
        var start = cam.position;
        var close = w.Find("BreakShowcase/Top/Close");
        Assert.False(close.activeSelf);

        w.Run(2.5f);
        // Halfway through, the countdown reads 3. The 2.6 seconds run below make 5.1 in all, after
        // which the close button has appeared.
        Assert.Equal("3", w.Find("BreakShowcase/Top/Countdown").GetComponent<Text>()!.text);
        Assert.True(System.Numerics.Vector3.Distance(start, cam.position) > 1f, "the camera sweeps during the showcase");
        w.Run(2.6f);
        Assert.True(close.activeSelf);
        w.Click("BreakShowcase/Top/Close");
        w.Step();

        Assert.Equal("closed Video", log[^1]);
        Assert.True(System.Numerics.Vector3.Distance(start, cam.position) < 0.2f, "the camera is back where the game left it");
        Assert.Equal(1f, w.Runtime.Clock.timeScale);

        // The next break is a card: a fresh showcase takes minutes to come.
        w.Run(1f);
        Assert.False(w.Breaks.IsVideoReady(GameManager.AdPlacement));
        Assert.True(w.Breaks.IsInterstitialReady(GameManager.AdPlacement));
    }

    [Fact]
    public void WithBreaksSwitchedOffNothingIsReadySoTheLevelChangeGoesOnAtOnce()
    {
        var (w, log) = WonFirstLevel();
        using var _ = w;
        // Switched off only after the service was configured and a round was won, so readiness
        // must follow the switch at the moment it is asked.
        w.Breaks.breaksEnabled = false;
        Assert.False(w.Breaks.IsInterstitialReady(GameManager.AdPlacement));
        Assert.False(w.Breaks.IsVideoReady(GameManager.AdPlacement));

        w.Click(NextButton);
        w.Run(1f);
        Assert.Equal(1, GameManager.curLevel);
        Assert.Equal(["configured"], log);
        Assert.Equal(1f, w.Runtime.Clock.timeScale);
        Assert.Null(w.Runtime.Scene.Find("BreakCard"));
        Assert.Null(w.Runtime.Scene.Find("BreakShowcase"));
    }

    [Fact]
    public void AShownBreakLoadsItsNextOneSoLaterRoundsGetBreaksToo()
    {
        var (w, _) = WonFirstLevel();
        using var __ = w;
        GameManager.vidTime = 1e6f;
        w.Click(NextButton);
        // The card on screen has used up the loaded break, so none is ready until another has
        // loaded.
        Assert.False(w.Breaks.IsInterstitialReady(GameManager.AdPlacement));
        w.Run(2.1f);
        w.Click("BreakCard/Card/Close");
        // The extra 0.1 seconds keep the check clear of the very frame in which loading ends.
        w.Run(HouseAds.LoadTime + 0.1f);
        Assert.True(w.Breaks.IsInterstitialReady(GameManager.AdPlacement));
    }
}
