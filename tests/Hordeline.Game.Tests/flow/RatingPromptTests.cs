/*
 * Checks the rating dialog reached from the won panel and from the menu, with a headless host that
 * records the links it is asked to open. WonThirdLevel brings a world to the won panel, where the
 * first click on Next opens the dialog and a second one, after the dialog is closed, goes on to
 * the next level. The preference "rated" is already stored while the dialog is still open.
 */
using Hordeline.Engine.Services;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Flow;

/// <summary>The one-time rating dialog after the third win, and the rate button, on the real scene.</summary>
public sealed class RatingPromptTests
{
    private const string Dialog = "Canvas/ratePrompt/Dialog";
    private const string NextButton = "Canvas/gameUI/levelCompletedUI/Box/Next";

    /// <summary>
    /// Index 2 is the third level. The two seconds let the won panel come up, since Next is clicked
    /// on it afterwards. The caller disposes the world.
    /// </summary>
    private static GameWorld WonThirdLevel(HeadlessApplicationHost host)
    {
        var w = new GameWorld(GameWorld.WithServices(host));
        w.EnterSetUp(2);
        w.Game.LevelCompleted();
        w.Run(2f);
        return w;
    }

    private static string TextOf(GameWorld w, string path) => w.Find(path).GetComponent<Text>()!.text;

    [Fact]
    public void TheThirdWinAsksOnceStoringRatedBeforeTheChoiceAndStaysOnTheWonPanel()
    {
        using var w = WonThirdLevel(new HeadlessApplicationHost());

        w.Click(NextButton);
        Assert.True(w.Find(Dialog).activeSelf);
        Assert.Equal("Do you like the game?", TextOf(w, Dialog + "/Box/Title"));
        Assert.Equal("Please, take a moment to rate it!", TextOf(w, Dialog + "/Box/Message"));
        // Read before any choice is clicked, so the question counts as asked however the player
        // answers.
        Assert.Equal(1, w.Runtime.Preferences.GetInt("rated"));
        Assert.Equal(2, GameManager.curLevel);
        Assert.True(w.Find("Canvas/gameUI/levelCompletedUI").activeSelf);

        w.Click(Dialog + "/Box/Choices/Later");
        Assert.False(w.Find(Dialog).activeSelf);
        w.Click(NextButton);
        Assert.Equal(3, GameManager.curLevel);
        Assert.True(GameManager.gameRated);

        // Winning the third level again never asks again.
        w.EnterSetUp(2);
        w.Game.LevelCompleted();
        // Read straight after LevelCompleted, with no time run, so the decision not to ask is made
        // by then.
        Assert.False(w.Game.showRate);
    }

    [Theory]
    [InlineData("Choices/Rate", true)]
    [InlineData("Choices/NoThanks", false)]
    [InlineData("Choices/Later", false)]
    public void EachChoiceClosesTheDialogAndLetsTimeRunAndOnlyRateOpensTheStore(string button, bool opensStore)
    {
        var host = new HeadlessApplicationHost();
        using var w = WonThirdLevel(host);
        w.Click(NextButton);
        // Time is stopped by hand, so a time scale of 1 afterwards has to come from the click that
        // closes the dialog.
        w.Runtime.Clock.timeScale = 0f;

        w.Click(Dialog + "/Box/" + button);

        Assert.False(w.Find(Dialog).activeSelf);
        Assert.Equal(1f, w.Runtime.Clock.timeScale);
        // Comparing the whole list also catches a link that is opened twice.
        Assert.Equal(opensStore ? ["https://hordeline.example/rate"] : [], host.OpenedLinks);
    }

    [Fact]
    public void AClickBesideTheDialogDismissesIt()
    {
        using var w = WonThirdLevel(new HeadlessApplicationHost());
        w.Click(NextButton);
        w.Runtime.Clock.timeScale = 0f;
        // A point near the screen's corner, away from the dialog's box.
        w.Tap(new System.Numerics.Vector2(20f, 20f));
        Assert.False(w.Find(Dialog).activeSelf);
        Assert.Equal(1f, w.Runtime.Clock.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMenusRateButtonOpensTheStoreOrShowsTheLinkWhenNothingCanOpenIt(bool canOpen)
    {
        var host = new HeadlessApplicationHost { CanOpenLinks = canOpen };
        using var w = new GameWorld(GameWorld.WithServices(host));

        w.Click("Canvas/mainmenuUI/mainScreen/Rate");

        // The host records the request even when it cannot open links, so this line holds in both
        // cases and the dialog's state tells them apart.
        Assert.Equal(["https://hordeline.example/rate"], host.OpenedLinks);
        Assert.Equal(1, w.Runtime.Preferences.GetInt("rated"));
        Assert.Equal(!canOpen, w.Find(Dialog).activeSelf);
        if (canOpen) return;
        // The same dialog serves here with its link box shown in place of the choices, so the
        // player can still read the address.
        Assert.True(w.Find(Dialog + "/Box/LinkBox").activeSelf);
        Assert.False(w.Find(Dialog + "/Box/Choices").activeSelf);
        Assert.Equal("https://hordeline.example/rate", TextOf(w, Dialog + "/Box/LinkBox/Link"));
        w.Click(Dialog + "/Box/LinkBox/Ok");
        Assert.False(w.Find(Dialog).activeSelf);
    }
}
