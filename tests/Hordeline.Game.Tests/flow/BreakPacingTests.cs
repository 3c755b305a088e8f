/*
 * Checks when GameManager.ShowAd shows a break and whether it is a video or an interstitial. The
 * tests put ScriptedAds in place of the ad service, run the game clock to a chosen time and read
 * back what the service was asked to show or load. The outcome depends on the clock, on which
 * kinds are ready and on the static GameManager.vidTime, the clock time from which a video is
 * preferred again.
 */
using Hordeline.Engine.Services;

namespace Hordeline.Game.Tests.Flow;

/// <summary>When a level change takes a break, and which kind, on the game clock.</summary>
public sealed class BreakPacingTests
{
    [Theory]
    // clock, video ready, card ready, vidTime before -> shown, vidTime after
    [InlineData(60f, true, true, 0f, null, 0f)]
    [InlineData(130f, true, true, 0f, AdKind.Video, 220f)]
    [InlineData(130f, true, true, 300f, AdKind.Interstitial, 300f)]
    [InlineData(130f, true, false, 300f, AdKind.Video, 300f)]
    [InlineData(130f, false, true, 0f, AdKind.Interstitial, 0f)]
    [InlineData(130f, false, false, 0f, null, 0f)]
    public void ABreakIsDueOnlyPastTheBudgetAndPrefersAVideoPastItsSpacing(
        float clock, bool videoReady, bool cardReady, float vidTime, AdKind? shown, float vidTimeAfter)
    {
        using var s = new FlowScene(3);
        var ads = new ScriptedAds { VideoReady = videoReady, CardReady = cardReady };
        s.Runtime.Services.Set<IAdService>(ads);
        s.Choose(0);
        RunClockTo(s, clock);
        // Set last, right before the call, because the field is static and may hold a value from
        // an earlier test. With 0 the video is preferred and moves it to 130 + 90 = 220. With 300
        // at clock 130 the card goes first, and a video shown only for want of a card leaves the
        // 300 alone.
        GameManager.vidTime = vidTime;

        s.Game.ShowAd();

        // A null in the row means no break, so the list must be empty. Otherwise it must hold
        // exactly the one kind.
        Assert.Equal(shown is { } k ? [k] : Array.Empty<AdKind>(), ads.Shown);
        Assert.Equal(vidTimeAfter, GameManager.vidTime, 2);
    }

    [Fact]
    public void PausedTimeDoesNotCountTowardsTheNextBreak()
    {
        using var s = new FlowScene(3);
        var ads = new ScriptedAds { VideoReady = true, CardReady = true };
        s.Runtime.Services.Set<IAdService>(ads);
        s.Choose(0);
        RunClockTo(s, 100f);
        s.Game.Paused(true);
        // 600 steps of 0.1 s are 60 s of real time. If they counted, the clock would reach 160,
        // where a break is due, as the rows above show for 130.
        for (var i = 0; i < 600; i++) s.Runtime.Step(0.1f);
        s.Game.Paused(false);

        s.Game.ShowAd();
        Assert.Empty(ads.Shown);
        Assert.InRange(s.Runtime.Clock.time, 99f, 101f);
    }

    [Fact]
    public void TheManagerStartsTheServiceOnceInTheMenuAndLoadsBothKindsWhenItIsConfigured()
    {
        using var s = new FlowScene(3);
        var ads = new ScriptedAds();
        s.Runtime.Services.Set<IAdService>(ads);
        // The scene is loaded again so that a manager starts up with the scripted service already
        // in place.
        s.Runtime.LoadSceneNow(GameManager.SceneName);
        s.Step();
        Assert.Equal(GameManager.AdOptions, ads.StartedWith);
        Assert.Equal(new AdServiceOptions(SubjectToGdpr: false, ConsentGiven: true, AgeRestrictedUser: false, UserId: null, ForwardUserId: false), ads.StartedWith);

        ads.RaiseConfigurationLoaded();
        Assert.Equal(["interstitial default", "video default"], ads.Loads);

        // A level's manager answers too, and the old scene's manager no longer does.
        s.Choose(1);
        ads.RaiseConfigurationLoaded();
        // Two loads from the menu's manager and two from the level's make 4. An old manager still
        // subscribed would bring it to 6.
        Assert.Equal(4, ads.Loads.Count);
    }

    /// <summary>
    /// Steps the clock forward by at most 0.1 s a frame and shortens the last step to land on the
    /// target. The margin of 0.05 ends the loop when rounding has left the clock a hair short. A
    /// clock already past the target is left as it is.
    /// </summary>
    private static void RunClockTo(FlowScene s, float clock)
    {
        while (s.Runtime.Clock.time < clock - 0.05f) s.Runtime.Step(MathF.Min(0.1f, clock - s.Runtime.Clock.time));
    }

    /// <summary>A break service whose readiness the test sets and which records what it was asked.</summary>
    private sealed class ScriptedAds : IAdService
    {
        public bool VideoReady;
        public bool CardReady;
        public readonly List<AdKind> Shown = new();
        public readonly List<string> Loads = new();
        public AdServiceOptions? StartedWith;

        public event Action? ConfigurationLoaded;
        /// <summary>
        /// These two events drop their subscribers, since no test here raises them. The empty
        /// accessors satisfy the interface without an unused field.
        /// </summary>
        public event Action<AdEvent>? AdWillDisplay { add { } remove { } }
        public event Action<AdEvent>? AdClosed { add { } remove { } }

        public void RaiseConfigurationLoaded() => ConfigurationLoaded?.Invoke();

        public void Initialize(AdServiceOptions options) => StartedWith = options;

        public void LoadInterstitial(string placement) => Loads.Add("interstitial " + placement);

        public void LoadVideo(string placement) => Loads.Add("video " + placement);

        /// <summary>
        /// Ready only for the game's own placement name, so asking with another name counts as
        /// nothing ready and shows up as a missing break.
        /// </summary>
        public bool IsInterstitialReady(string placement) => CardReady && placement == GameManager.AdPlacement;

        public bool IsVideoReady(string placement) => VideoReady && placement == GameManager.AdPlacement;

        /// <summary>
        /// Showing is only noted down. No display or close event follows, so the tests see the
        /// choice and not what comes after a break.
        /// </summary>
        public void ShowInterstitial(string placement) => Shown.Add(AdKind.Interstitial);

        public void ShowVideo(string placement) => Shown.Add(AdKind.Video);
    }
}
