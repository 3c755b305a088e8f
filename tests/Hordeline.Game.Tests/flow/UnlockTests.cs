/*
 * Checks which levels and fighter cards the stored progress opens, and how the sound switch writes
 * and follows its preference. The value under levelCompleted is the zero-based index of the last
 * level won, while level buttons are numbered from one, so a stored 1 opens level 3 and a stored 2
 * opens level 4. Tests that change the store of a running world reload the scene and step once
 * before they look at the result.
 */
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Flow;

public sealed class UnlockTests
{
    private const string Pages = "Canvas/mainmenuUI/levelsScreen/LevelList/Pages/";
    private const string Cards = "Canvas/gameUI/setTeamUI/Cards/";

    /// <summary>
    /// The number counts from one, unlike EnterSetUp, which takes 0 for the first level.
    /// </summary>
    private static Button LevelButton(GameWorld w, int number) => w.Find(Pages + "Slot" + number + "/Button").GetComponent<Button>()!;

    /// <summary>
    /// The slot is the enum's integer value, so reordering Weapon changes which card is found.
    /// </summary>
    private static GameObject Card(GameWorld w, Weapon kind) => w.Find(Cards + "Slot" + (int)kind + "/Card");

    [Fact]
    public void AFreshInstallOpensOnlyTheFirstLevelAndTheStarterKinds()
    {
        using var w = new GameWorld();
        w.Click("Canvas/mainmenuUI/mainScreen/Play");
        Assert.True(LevelButton(w, 1).interactable);
        Assert.False(LevelButton(w, 2).interactable);
        for (var number = 2; number <= w.Game.levels.Count; number++)
            Assert.False(LevelButton(w, number).interactable, $"level {number} is open on a fresh install");

        w.EnterSetUp(0);
        foreach (var kind in Enum.GetValues<Weapon>())
        {
            var card = Card(w, kind);
            // On a fresh install the presence of this component is what marks a kind as locked; a
            // starter kind has none. The button and the card's first child must both agree with
            // it.
            var locked = card.GetComponent<CheckUnitAvalability>() != null;
            Assert.Equal(!locked, card.GetComponent<Button>()!.interactable);
            Assert.Equal(!locked, card.transform.GetChild(0).gameObject.activeSelf);
        }
        // The loop only compares each card with its own lock, so the number of starter kinds is
        // pinned here.
        Assert.Equal(3, Enum.GetValues<Weapon>().Count(k => Card(w, k).GetComponent<Button>()!.interactable));
    }

    // Progress files another program (or an older game) wrote oddly: the third level won all the same.
    [Theory]
    [InlineData("""{"levelCompleted": "2"}""")]
    [InlineData("""{"levelCompleted": 0, "levelCompleted": 2}""")]
    [InlineData("""{"levelCompleted": 2, "sounds": [1]}""")]
    public void OddlyWrittenProgressStillOpensTheLevelsWon(string prefs)
    {
        using var data = new TempFolder();
        // Written before the world is created, so that the game starts from this file.
        File.WriteAllText(data.File(Engine.Storage.Preferences.FileName), prefs);
        using var w = new GameWorld(dataFolder: data.Path);

        w.Click("Canvas/mainmenuUI/mainScreen/Play");

        // Each row must read as 2: a number in quotes, a repeated key whose last value counts, and
        // a good value beside a malformed one. That is the third level won, so level 4 opens and
        // level 5 stays shut.
        Assert.True(LevelButton(w, 4).interactable);
        Assert.False(LevelButton(w, 5).interactable);
    }

    [Fact]
    public void WinningALevelOpensTheNextAndFlashesItsNewKindOnce()
    {
        using var w = new GameWorld();
        // The second level is won, which opens the third.
        w.Runtime.Preferences.SetInt("levelCompleted", 1);
        w.Runtime.LoadSceneNow(GameManager.SceneName);
        w.Step();
        w.Click("Canvas/mainmenuUI/mainScreen/Play");
        var third = LevelButton(w, 3);
        Assert.True(third.interactable);
        Assert.Equal("3", third.transform.GetChild(0).GetComponent<Text>()!.text);
        Assert.Same(w.Find(Pages + "Slot3/Button").GetComponent<SetLevel>()!.open, third.GetComponent<Image>()!.sprite);
        Assert.False(LevelButton(w, 4).interactable);

        w.EnterSetUp(2);
        var card = Card(w, Weapon.AK47);
        // The card's level is a zero-based index as well, so the stored 1 is just enough to unlock
        // it.
        Assert.Equal(1, card.GetComponent<CheckUnitAvalability>()!.level);
        Assert.True(card.GetComponent<Button>()!.interactable);
        Assert.True(card.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(Card(w, Weapon.Shovel).GetComponent<Button>()!.interactable);
        // Entering the set-up already records the introduction, before the flash has begun.
        Assert.Equal(1, w.Runtime.Preferences.GetInt("introduced1"));
        var flash = card.GetComponent<UiFlash>()!;
        // The flash begins after a delay: still off at 0.4 s, running by 0.6 s.
        w.Run(0.4f);
        Assert.False(flash.enabled);
        w.Run(0.2f);
        Assert.True(flash.enabled);
        Assert.True(flash.isPlaying);

        // The kind is now marked as introduced, so even a full second, well past the delay seen
        // above, must bring no flash.
        w.EnterSetUp(2);
        w.Run(1f);
        Assert.False(Card(w, Weapon.AK47).GetComponent<UiFlash>()!.enabled);
        Assert.True(Card(w, Weapon.AK47).GetComponent<Button>()!.interactable);
    }

    [Fact]
    public void TheSoundSwitchTurnsOffThenOnFromAFreshInstall()
    {
        using var w = new GameWorld();
        var check = w.Find("Canvas/mainmenuUI/mainScreen/Sound/Check").GetComponent<Image>()!;
        Assert.True(check.enabled);
        Assert.False(w.Runtime.Preferences.HasKey("sounds"));

        w.Click("Canvas/mainmenuUI/mainScreen/Sound");
        // The default of -1 tells a missing key from a stored 0. A fresh install has no key and
        // counts as on, so the first click must store 0.
        Assert.Equal(0, w.Runtime.Preferences.GetInt("sounds", -1));
        Assert.Equal(0f, AudioSystem.Of(w.Runtime).masterVolume);
        Assert.False(check.enabled);

        w.Click("Canvas/mainmenuUI/mainScreen/Sound");
        Assert.Equal(1, w.Runtime.Preferences.GetInt("sounds", -1));
        Assert.Equal(1f, AudioSystem.Of(w.Runtime).masterVolume);
        Assert.True(check.enabled);
    }

    [Fact]
    public void AStoredSoundOffMutesTheNextSceneAndShowsOnTheSwitch()
    {
        using var w = new GameWorld();
        w.Runtime.Preferences.SetInt("sounds", 0);
        // The preference is set behind the switch's back; the reload is what has to apply it to
        // both the volume and the check mark.
        w.Runtime.LoadSceneNow(GameManager.SceneName);
        w.Step();
        Assert.Equal(0f, AudioSystem.Of(w.Runtime).masterVolume);
        Assert.False(w.Find("Canvas/mainmenuUI/mainScreen/Sound/Check").GetComponent<Image>()!.enabled);
    }
}
