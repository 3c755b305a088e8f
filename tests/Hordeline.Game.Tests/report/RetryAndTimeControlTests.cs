/*
 * Checks fighting again with the same team, and the keys that change the speed or pause.
 * FoughtOnce plays a battle to its end and asks TeamRetry for another go, and OnTheField then
 * reads the team back from the scene. Other cases put a TeamRetryRequest into the session before
 * set-up, so that placing meets too little money, the unit cap or a missing cell. Press sends one
 * key stroke through the key bindings and GameSpeed.
 */
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Input;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Report;

public sealed class RetryAndTimeControlTests
{
    private static readonly (Weapon, string)[] Team = [(Weapon.Shotgun, "Cell3"), (Weapon.Hammer, "Cell4"), (Weapon.Knives, "Cell7")];

    /// <summary>Kind and cell of every placed fighter, in the order they joined.</summary>
    private static List<(Weapon, string)> OnTheField(WatchedBattle b) =>
        CharacterMANAGER.Instance!.humans.Select(h =>
        {
            // The cell is taken to be the used one nearest to the fighter, which holds while the
            // team still stands where it was placed, before the battle starts.
            var cell = b.World.Placement.usedAreas.OrderBy(c => System.Numerics.Vector3.DistanceSquared(c.transform.position, h.position)).First();
            return (h.GetComponent<HumanAI>()!.unit, cell.name);
        }).ToList();

    private static WatchedBattle FoughtOnce(bool retryNewSeed = false)
    {
        var b = new WatchedBattle();
        b.SetUp(0);
        b.Place(Team);
        b.Start(31);
        b.Fight(4f);
        var retry = TeamRetry.Instance!;
        if (retryNewSeed) retry.RetryNewSeed();
        else retry.Retry();
        // These frames let the level be set up again and the team be placed before a test looks.
        // The caller disposes the battle.
        b.World.Step(3);
        return b;
    }

    [Fact]
    public void RetryPlacesTheSameTeamOnTheSameCellsAndKeepsTheSeed()
    {
        using var b = FoughtOnce();

        Assert.False(GameManager.started);
        Assert.Equal(Team, OnTheField(b));
        var placement = b.World.Placement;
        // The level's 150 less 45 for the shotgun, 20 for the hammer and 30 for the knives leaves
        // 55, so the team is paid for once, out of fresh money.
        Assert.Equal(150 - 45 - 20 - 30, placement.money);
        Assert.Equal(3, placement.unitsNmbr);
        Assert.True(placement.startBut!.interactable);
        Assert.Equal(31UL, b.Session.levelSeed);
        Assert.False(b.World.Find("Canvas/gameUI/RetryNotice/Text").activeSelf);

        // Started without a chosen seed, the battle must take the one that the session kept.
        b.Start(seed: null);
        Assert.Equal(31UL, b.Report.seed);
    }

    [Fact]
    public void RetryWithANewSeedKeepsTheTeamButNotTheSeed()
    {
        using var b = FoughtOnce(retryNewSeed: true);

        Assert.Equal(Team, OnTheField(b));
        Assert.NotEqual(31UL, b.Session.levelSeed);
    }

    [Theory]
    [InlineData(0, 2, "money")]   // level 1 has 150 money: three rocket fighters cost 240
    [InlineData(1, 6, "cap")]     // level 2 takes 6 fighters
    public void RetryRefusesWhatMoneyOrCapNoLongerAllowAndSaysSo(int level, int placedExpected, string reason)
    {
        using var b = new WatchedBattle();
        // In the money case the first rocket (80) and the hammer (20) leave 50 of 150, so the
        // second rocket is refused. In the cap case eight hammers meet a cap of 6, so two are
        // refused.
        var team = level == 0
            ? new List<TeamSlot> { new(Weapon.Rocket, "Cell1"), new(Weapon.Hammer, "Cell2"), new(Weapon.Rocket, "Cell3") }
            : Enumerable.Range(1, 8).Select(i => new TeamSlot(Weapon.Hammer, "Cell" + i)).ToList();
        // Has to be in the session before SetUp, since the team is placed from it once the level
        // is up.
        b.Session.retry = new TeamRetryRequest(team);
        b.SetUp(level);
        b.World.Step(2);

        var retry = TeamRetry.Instance!;
        Assert.Equal(placedExpected, retry.placed);
        Assert.All(retry.refused, r => Assert.Equal(reason, r.reason));
        // Assert.All passes on an empty list, so the count is what proves that something was
        // refused.
        Assert.Equal(team.Count - placedExpected, retry.refused.Count);
        Assert.Equal(placedExpected, CharacterMANAGER.Instance!.humans.Count);
        var notice = b.World.Find("Canvas/gameUI/RetryNotice/Text");
        Assert.True(notice.activeSelf);
        Assert.Contains(reason == "money" ? "not enough money" : "unit cap reached", notice.GetComponent<Text>()!.text);
    }

    [Fact]
    public void ACellAlreadyTakenOrMissingIsRefusedNotDoubled()
    {
        using var b = new WatchedBattle();
        b.Session.retry = new TeamRetryRequest([new(Weapon.Hammer, "Cell2"), new(Weapon.Knives, "Cell2"), new(Weapon.Hammer, "NoSuchCell")]);
        b.SetUp(0);
        b.World.Step(2);

        Assert.Equal(1, TeamRetry.Instance!.placed);
        // The first slot gets Cell2. A taken cell and an unknown one are refused with the same
        // reason.
        Assert.Equal(["no cell", "no cell"], TeamRetry.Instance.refused.Select(r => r.reason));
    }

    private static void Press(WatchedBattle b, Key key)
    {
        var keys = KeyboardInput.Of(b.Runtime);
        keys.Update(k => k == key);
        KeyBindings.Of(b.Runtime).Run(keys);
        GameSpeed.Of(b.Runtime).Advance(b.Runtime, 1f / 60f);
        // Releasing the key lets the next Press of the same key count as a new stroke, which the
        // Space pairs below need.
        keys.Update(_ => false);
        GameSpeed.Of(b.Runtime).Advance(b.Runtime, 1f / 60f);
    }

    [Fact]
    public void KeysPickASpeedAndSpacePausesAndResumesTheBattleOnly()
    {
        using var b = new WatchedBattle();
        b.SetUp(0);
        b.Place(Team);
        var controls = b.World.Find("Canvas/gameUI/TimeControls").GetComponent<TimeControls>()!;
        var label = controls.label!;

        Press(b, Key.Digit5);
        Assert.Equal(1f, GameSpeed.Of(b.Runtime).speed);   // not during set-up
        Assert.False(controls.bar!.activeSelf);

        b.Start(3);
        b.World.Step();
        Assert.True(controls.bar.activeSelf);
        Press(b, Key.Digit4);
        Assert.Equal(2f, GameSpeed.Of(b.Runtime).speed);
        Assert.Equal("2×", label.text);

        // A volume set by hand shows that resuming brings back the value from before the pause,
        // not a fixed one.
        AudioSystem.Of(b.Runtime).masterVolume = 0.5f;
        Press(b, Key.Space);
        Assert.Equal(0f, b.Runtime.Clock.timeScale);
        Assert.Equal("Paused", label.text);
        Assert.Equal(0f, AudioSystem.Of(b.Runtime).masterVolume);
        Press(b, Key.Space);
        // The clock's scale returns to 1 although the speed is 2: GameSpeed keeps the speed apart
        // from timeScale, so a pause does not lose it.
        Assert.Equal(1f, b.Runtime.Clock.timeScale);
        Assert.Equal(0.5f, AudioSystem.Of(b.Runtime).masterVolume);
        Assert.Equal(2f, GameSpeed.Of(b.Runtime).speed);

        // The pause panel's pause belongs to the panel: Space does not resume under it.
        b.Game.TogglePause();
        Press(b, Key.Space);
        Assert.Equal(0f, b.Runtime.Clock.timeScale);
        b.Game.TogglePause();
        Assert.Equal(1f, b.Runtime.Clock.timeScale);

        Press(b, Key.Digit1);
        Assert.Equal("¼×", label.text);
        // Restarting while at a quarter speed shows that the choice does not carry over into the
        // new battle.
        b.Game.Restart();
        b.World.Step();
        Assert.Equal(1f, GameSpeed.Of(b.Runtime).speed);
    }
}
