/*
 * Plays the exploding-zombie bonus through the real game scene, from the offer button to the
 * explosion. Each test makes its own GameWorld, enters the set-up of a level, clicks buttons by
 * their scene path and reads the result from the objects, from RewardScript.isWalk and from the
 * placement's bonusLeft and bonusChosen. The preference walkShown decides the path: unset, the
 * first press opens a dialog, and set to 1, the press grants at once. Tests that need the short
 * path therefore set it before the click.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Flow;

/// <summary>The exploding-zombie bonus: explained once per install, granted once per level, placed for free, and it blows up.</summary>
public sealed class BonusTests
{
    private const string Offer = "Canvas/gameUI/setTeamUI/Bonus/Offer";
    private const string Card = "Canvas/gameUI/setTeamUI/Bonus/Card";
    private const string Dialog = "Canvas/gameUI/bonusDialog/Dialog";
    private const string Shade = "Canvas/gameUI/bonusDialog/Shade";

    /// <summary>
    /// Gives the screen point of a cell for PressAt, as seen by the main camera at this moment, so
    /// call it after the level's set-up is entered. Levels count from 1 here, as in the scene's
    /// names, but from 0 in EnterSetUp: EnterSetUp(0) goes with level 1.
    /// </summary>
    private static Vector2 CellPoint(GameWorld w, int level, int cell)
    {
        var p = Camera.main!.WorldToScreenPoint(w.Find($"LEVELS/Level{level}/SETAREA/Cell{cell}").transform.position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void TheFirstPressExplainsTheBonusInRedAndConfirmingGrantsIt()
    {
        using var w = new GameWorld();
        w.EnterSetUp(0);

        w.Click(Offer + "/Button");
        Assert.True(w.Find(Dialog).activeSelf);
        Assert.True(w.Find(Shade).activeSelf);
        // The explanation counts as shown when the dialog opens, before the player has confirmed
        // anything.
        Assert.Equal(1, w.Runtime.Preferences.GetInt("walkShown"));
        var text = w.Find(Dialog + "/Text").GetComponent<Text>()!;
        Assert.Equal("GET<color=#FF0000> EXPLODING ZOMBIE</color>", text.text);
        var runs = text.Lines().Single();
        // The colour tag opens before the space, so the space belongs to the red run: runs[0] is
        // the plain "GET" and runs[1] starts with a blank.
        Assert.Equal(" EXPLODING ZOMBIE", runs[1].text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), runs[1].color);
        Assert.False(w.Find(Card).activeSelf);

        w.Click(Dialog + "/Get");
        Assert.True(RewardScript.isWalk);
        Assert.False(w.Find(Dialog).activeSelf);
        Assert.False(w.Find(Shade).activeSelf);
        Assert.True(w.Find(Card).activeSelf);
        Assert.False(w.Find(Offer).activeSelf);
        Assert.False(w.Find(Offer + "/Button").activeSelf);
        Assert.Equal(1, w.Placement.bonusLeft);
        Assert.True(w.Placement.bonusChosen);
    }

    [Fact]
    public void ThePauseKeyClosesTheBonusDialogWithoutGrantingOrPausing()
    {
        using var w = new GameWorld();
        w.EnterSetUp(0);
        w.Click(Offer + "/Button");

        Hordeline.Engine.Input.PauseHook.Of(w.Runtime).Toggle();
        // The dialog is checked after a frame has run, so that the key press has been handled.
        w.Step();

        Assert.False(w.Find(Dialog).activeSelf);
        Assert.False(w.Find(Shade).activeSelf);
        Assert.False(w.Find(Card).activeSelf);
        Assert.False(w.Find("Canvas/gameUI/pausePanel").activeSelf);
        Assert.Equal(1f, w.Runtime.Clock.timeScale);
    }

    [Fact]
    public void InALaterLevelAPressGrantsAtOnceWithoutTheDialog()
    {
        using var w = new GameWorld();
        w.Runtime.Preferences.SetInt("walkShown", 1);
        w.EnterSetUp(1);

        w.Click(Offer + "/Button");
        Assert.False(w.Find(Dialog).activeSelf);
        Assert.True(w.Find(Card).activeSelf);
        Assert.False(w.Find(Offer).activeSelf);
        // The flag is set by confirming in the dialog, and this path never opens it.
        Assert.False(RewardScript.isWalk);
        Assert.Equal(1, w.Placement.bonusLeft);
    }

    [Fact]
    public void TheBonusZombieIsFreeGoesBeyondTheCapAndComesBackWhenTakenBack()
    {
        using var w = new GameWorld();
        w.Runtime.Preferences.SetInt("walkShown", 1);
        w.EnterSetUp(0);
        var p = w.Placement;
        // The cap is filled by hand, so an ordinary fighter would have no room and the placement
        // below shows that the bonus does not need any.
        p.unitsNmbr = p.unitsMax;
        w.Click(Offer + "/Button");

        var money = p.money;
        p.PressAt(CellPoint(w, 1, 1));
        w.Step();
        var bomb = Assert.Single(w.Runtime.Scene.FindObjectsOfType<BonusUnit>());
        Assert.Equal(money, p.money);
        Assert.Equal(p.unitsMax, p.unitsNmbr);
        Assert.Equal(0, p.bonusLeft);
        Assert.False(p.bonusChosen);
        // The bonus zombie is the only unit really on the field, and it is enough to let the
        // battle start.
        Assert.True(p.startBut!.interactable);
        Assert.Equal("PLACED", w.Find(Card + "/State").GetComponent<Text>()!.text);

        // A second press on the same cell takes the unit back. The bonus returns to the player and
        // the money stays the same, as nothing was paid.
        p.PressAt(CellPoint(w, 1, 1));
        w.Step();
        Assert.False(bomb.IsAlive());
        Assert.Equal(money, p.money);
        Assert.Equal(1, p.bonusLeft);
    }

    [Fact]
    public void InBattleTheBonusZombieWalksIntoTheHordeAndBlowsUp()
    {
        using var w = new GameWorld();
        w.Runtime.Preferences.SetInt("walkShown", 1);
        w.EnterSetUp(0);
        w.Click(Offer + "/Button");
        w.Placement.PressAt(CellPoint(w, 1, 2));
        w.Step();
        var bomb = Assert.Single(w.Runtime.Scene.FindObjectsOfType<BonusUnit>());
        // The charge is fetched before the battle, while the unit is sure to be there, and is then
        // watched through this reference.
        var charge = bomb.GetComponent<HumanAI>()!.gasExplode!;
        var start = bomb.transform.position;

        w.Click("Canvas/gameUI/setTeamUI/StartButton");
        // At most 1800 frames, 30 s at 60 frames a second, and the loop ends as soon as the charge
        // goes off.
        for (var i = 0; i < 60 * 30 && !charge.exploded; i++) w.Step();

        Assert.True(charge.exploded, "the bonus zombie's charge went off within 30 s");
        // The distance is from where the unit was placed to where the charge is now, so an
        // explosion on the starting cell would fail.
        Assert.True(Vector3.Distance(start, charge.transform.position) > 2f, "it walked towards the horde first");
    }
}
