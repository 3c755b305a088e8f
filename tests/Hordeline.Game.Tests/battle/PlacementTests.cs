/*
 * Covers the set-up phase, where money and a unit cap decide whether a press on a cell places a
 * fighter, and a press on a fighter takes it back for a refund. SetUp opens the first level in
 * that phase, and the helpers turn world positions into the screen points that PressAt expects.
 * Most tests set the placement state, press, step the world once and then compare money, used
 * cells, roster, sounds and interface.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.UI;
using Hordeline.Game.Tests.Flow;

namespace Hordeline.Game.Tests.Battle;

public sealed class PlacementTests
{
    private const string Area = "LEVELS/Level1/SETAREA/";

    /// <summary>
    /// The result holds only for the camera's pose at the time of the call, so points are worked
    /// out right before each press. The depth in Z is dropped.
    /// </summary>
    private static Vector2 ScreenOf(GameWorld w, Vector3 world)
    {
        var p = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 CellPoint(GameWorld w, int cell) => ScreenOf(w, w.Find(Area + "Cell" + cell).transform.position);

    private static GameWorld SetUp()
    {
        var w = new GameWorld();
        w.EnterSetUp(0);
        return w;
    }

    private static List<Transform> Placed(GameWorld w) =>
        w.Runtime.Scene.FindObjectsOfType<HumanAI>().Select(h => h.transform).ToList();

    private static bool Flashing(Text? counter) => counter!.GetComponent<UiFlash>()!.isPlaying;

    /// <summary>
    /// A press costs 40 and the cap is 3. With 100 and no units it places and leaves 60; 30 is too
    /// little money; 3 placed units reach the cap. When both limits fail, both counters flash but
    /// the refusal sound still plays once.
    /// </summary>
    [Theory]
    [InlineData(100, 0, true, false, false)]
    [InlineData(30, 0, false, true, false)]
    [InlineData(100, 3, false, false, true)]
    [InlineData(30, 3, false, true, true)]
    public void MoneyAndCapDecideAPress(int money, int alreadyPlaced, bool places, bool moneyFlash, bool unitsFlash)
    {
        using var w = SetUp();
        var p = w.Placement;
        p.money = money;
        p.unitsMax = 3;
        p.unitsNmbr = alreadyPlaced;
        p.curPrice = 40;
        p.PressAt(CellPoint(w, 1));
        w.Step();

        Assert.Equal(places, p.usedAreas.Count == 1);
        Assert.Equal(places ? money - 40 : money, p.money);
        Assert.Equal(places ? 1 : 0, w.Played("placeUnit"));
        Assert.Equal(places ? 0 : 1, w.Played("noMoneySpace"));
        Assert.Equal(moneyFlash, Flashing(p.moneyTxt));
        Assert.Equal(unitsFlash, Flashing(p.unitsTxt));
    }

    [Fact]
    public void TwoFortiesFromAHundredLeaveTwentyAndTheThirdIsRefused()
    {
        using var w = SetUp();
        var p = w.Placement;
        p.AssignMoneyUnits(100, 3);
        // The price has to be changed before SetCurModel, because selecting a kind is what copies
        // its price into curPrice.
        p.prices[0] = 40;
        p.SetCurModel(0);
        // The money goes 100, 60, 20, and the third press would need 40. Only 2 of 3 units are
        // placed by then, so the refusal comes from the money and not from the cap.
        for (var cell = 1; cell <= 3; cell++) { p.PressAt(CellPoint(w, cell)); w.Step(); }

        Assert.Equal(20, p.money);
        Assert.Equal("20", p.moneyTxt!.text);
        Assert.Equal("2/3", p.unitsTxt!.text);
        Assert.Equal(2, CharacterMANAGER.Instance!.humans.Count);
        Assert.True(w.Find(Area + "Cell3").activeSelf);
        Assert.Equal(1, w.Played("noMoneySpace"));
    }

    [Fact]
    public void TakingBackRefundsTheFightersOwnKindAndFreesItsCell()
    {
        using var w = SetUp();
        var p = w.Placement;
        var start = p.money;
        var fighterTxt = p.startBut!.transform.GetChild(0).GetComponent<Text>()!;
        // With no fighter placed the start button is disabled and its label faded to 0.65 alpha.
        // Both must change with the first fighter and change back when the last one is taken off.
        Assert.False(p.startBut.interactable);
        Assert.Equal(0.65f, fighterTxt.color.a, 3);

        p.SetCurModel(2);
        p.PressAt(CellPoint(w, 4));
        w.Step();
        Assert.True(p.startBut.interactable);
        Assert.Equal(1f, fighterTxt.color.a, 3);
        Assert.False(w.Find(Area + "Cell4").activeSelf);

        // Another kind is selected before the fighter is taken back, so a refund based on the
        // current selection instead of the fighter's own kind would miss the starting sum.
        p.SetCurModel(7);
        var placed = Placed(w)[0];
        // The press aims one unit above the fighter's position, to meet its body.
        p.PressAt(ScreenOf(w, placed.position + new Vector3(0f, 1f, 0f)));
        w.Step();

        Assert.Equal(start, p.money);
        Assert.Equal(0, p.unitsNmbr);
        Assert.Empty(p.usedAreas);
        Assert.True(w.Find(Area + "Cell4").activeSelf);
        Assert.False(placed.gameObject.IsAlive());
        Assert.Empty(CharacterMANAGER.Instance!.humans);
        Assert.False(p.startBut.interactable);
        Assert.Equal(0.65f, fighterTxt.color.a, 3);
        Assert.Equal(1, w.Played("removeUnit"));
        // Taking a fighter back empties the human list too, but it is not a death and must not
        // queue the check for a lost level.
        Assert.False(CharacterMANAGER.Instance!.IsInvoking("CheckIfFailed"));
    }

    [Fact]
    public void TheFreedCellIsTheFirstOfTheNearestAndNoneBeyondTheSearchLimit()
    {
        using var w = SetUp();
        var p = w.Placement;
        p.PressAt(CellPoint(w, 1));
        p.PressAt(CellPoint(w, 2));
        w.Step();
        var humans = Placed(w);
        var a = p.usedAreas[0];
        var b = p.usedAreas[1];

        // Exactly halfway between both cells: the first taken wins the tie.
        var second = humans[1];
        second.position = new Vector3(-2f, 0f, -3.5f);
        // Both cells are now 1 unit from the fighter, at x -3 and x -1 against its -2.
        a.transform.position = new Vector3(-3f, 0f, -3.5f);
        b.transform.position = new Vector3(-1f, 0f, -3.5f);
        w.Step();
        p.PressAt(ScreenOf(w, second.position + new Vector3(0f, 1f, 0f)));
        w.Step();
        Assert.True(a.activeSelf);
        Assert.False(b.activeSelf);
        Assert.Equal([b], p.usedAreas);

        // A cell a hundred units off is past the search's starting distance, so it stays taken.
        b.transform.position += new Vector3(100f, 0f, 0f);
        w.Step();
        p.PressAt(ScreenOf(w, humans[0].position + new Vector3(0f, 1f, 0f)));
        w.Step();
        Assert.Equal([b], p.usedAreas);
        Assert.False(b.activeSelf);
        // The fighter is removed even though no cell was near enough to be freed.
        Assert.Empty(Placed(w));
    }

    [Fact]
    public void APressOnNothingIsSilent()
    {
        using var w = SetUp();
        var p = w.Placement;
        var money = p.money;
        p.PressAt(new Vector2(640f, 715f));
        w.Step();
        Assert.Equal(money, p.money);
        // Looping sounds may already be playing before the press, so only one-shot sounds count as
        // a response.
        Assert.DoesNotContain(w.Sound.Played, sound => !sound.loop);
    }

    [Fact]
    public void ATapOnACellThroughTheInterfacePlacesAFighter()
    {
        using var w = SetUp();
        // Tap enters through the interface's input instead of calling PressAt, so it also shows
        // that nothing in the interface swallows the touch over this cell.
        w.Tap(CellPoint(w, 8));
        Assert.Single(w.Placement.usedAreas);
        Assert.Equal(1, w.Played("placeUnit"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void AKindOutsideTheCardsIsIgnored(int model)
    {
        using var w = SetUp();
        var p = w.Placement;
        p.SetCurModel(3);
        p.SetCurModel(model);
        Assert.Equal(3, p.curModel);
        Assert.Equal(p.prices[3], p.curPrice);
        Assert.True(p.selects[3].activeSelf);
        // The single sound belongs to the valid choice of 3; the refused index changes neither
        // selection, price, highlight nor sound.
        Assert.Equal(1, w.Played("selectUnit"));
    }
}
