using System.Globalization;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// Team set-up: spends the level's money on fighters placed on the cells of the placement area, within the unit
/// cap, and takes them back for a full refund. It sits on the full-screen press surface under the cards.
/// </summary>
public sealed class SetCharacters : Behaviour, IPressHandler
{
    /// <summary>Squared distance within which a placed fighter's cell is found.</summary>
    public const float CellReach = 9999f;
    private static readonly Color GreyedLabel = new(1f, 1f, 1f, 0.65f);

    public List<GameObject> models = new();
    public int curModel;
    public int curPrice;
    public Camera? cam;
    public LayerMask lmask;
    public int money;
    public int unitsMax;
    public int unitsNmbr;
    public Text? moneyTxt;
    public Text? unitsTxt;
    public List<int> prices = new();
    public List<GameObject> usedAreas = new();
    public List<GameObject> selects = new();
    public Button? startBut;
    public Text? startTxt;
    public AudioSource? camAudio;

    /// <summary>The bonus's exploding zombie: placed for free and beyond the unit cap, once per bonus granted.</summary>
    public GameObject? bonusModel;

    /// <summary>The bonus card's marker, shown while the bonus is the chosen kind.</summary>
    public GameObject? bonusSelect;

    /// <summary>Bonus zombies granted and not yet placed.</summary>
    public int bonusLeft;

    public bool bonusChosen;

    private int _bonusPlaced;

    protected override void Start()
    {
        if (startBut != null)
        {
            startBut.interactable = false;
            startTxt = startBut.transform.childCount > 0 ? startBut.transform.GetChild(0).GetComponent<Text>() : null;
            if (startTxt != null) startTxt.color = GreyedLabel;
        }
        camAudio = Camera.main?.GetComponent<AudioSource>();
    }

    public void AssignMoneyUnits(int money, int units)
    {
        if (moneyTxt != null) moneyTxt.text = money.ToString(CultureInfo.InvariantCulture);
        if (unitsTxt != null) unitsTxt.text = "0/" + units;
        this.money = money;
        unitsMax = units;
        curModel = 0;
        curPrice = prices.Count > 0 ? prices[0] : 0;
    }

    public void SetCurModel(int model)
    {
        // A kind outside the cards is ignored outright: indexing the markers with it would fail.
        if (model < 0 || model >= prices.Count || model >= selects.Count) return;
        ChooseBonus(false);
        curPrice = prices[model];
        if (curModel >= 0 && curModel < selects.Count) selects[curModel].SetActive(false);
        selects[model].SetActive(true);
        curModel = model;
        Play(PlayCrashes.Instance?.selectUnit);
    }

    /// <summary>The bonus grants one more free exploding zombie and makes it the chosen kind.</summary>
    public void GiveBonus()
    {
        bonusLeft += 1;
        SelectBonus();
    }

    /// <summary>The bonus card: the next cell pressed gets the free exploding zombie.</summary>
    public void SelectBonus()
    {
        if (bonusLeft <= 0 || bonusModel == null) return;
        ChooseBonus(true);
        Play(PlayCrashes.Instance?.selectUnit);
    }

    private void ChooseBonus(bool chosen)
    {
        bonusChosen = chosen;
        bonusSelect?.SetActive(chosen);
        if (chosen && curModel >= 0 && curModel < selects.Count) selects[curModel].SetActive(false);
    }

    private void AllowStart(bool allowed)
    {
        if (startBut is null || startBut.interactable == allowed) return;
        startBut.interactable = allowed;
        if (startTxt != null) startTxt.color = allowed ? Color.white : GreyedLabel;
    }

    public void SetMoney(int price)
    {
        AllowStart(true);
        unitsNmbr += 1;
        if (unitsTxt != null) unitsTxt.text = unitsNmbr + "/" + unitsMax;
        money -= price;
        if (moneyTxt != null) moneyTxt.text = money.ToString(CultureInfo.InvariantCulture);
        Play(PlayCrashes.Instance?.placeUnit);
    }

    public void OnPress(PointerEvent e) => PressAt(e.position);

    /// <summary>Places a fighter on the cell under a screen point, or takes back the fighter there.</summary>
    public void PressAt(Vector2 screenPoint)
    {
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(screenPoint);
        if (!Physics.Raycast(ray.origin, ray.direction, out var hit, float.PositiveInfinity, lmask)) return;
        var hitObject = hit.collider.gameObject;
        var fighter = hit.collider.GetComponentInParent<HumanAI>();
        if (hitObject.layer == Layers.Human) TakeBack(fighter != null ? fighter.gameObject : hitObject);
        else TryPlace(hitObject);
    }

    /// <summary>
    /// Places a fighter of kind <paramref name="kind"/> on a free cell of the area by the rules of a press (money and
    /// cap, with the same sounds and flashes), as a retried team is placed. Null when placed, else why not: "money",
    /// "cap", "money+cap", or "no cell" for a cell that is taken or not one of the area's.
    /// </summary>
    public string? PlaceOn(GameObject? cell, int kind)
    {
        if (kind < 0 || kind >= models.Count || kind >= prices.Count) return "no kind";
        if (cell is null || !cell.activeInHierarchy || cell.GetComponent<Engine.Physics.Collider>() is null) return "no cell";
        if (kind != curModel || bonusChosen) SetCurModel(kind);
        // A kind without a card marker is still a kind the area sells.
        if (curModel != kind || bonusChosen)
        {
            ChooseBonus(false);
            curModel = kind;
            curPrice = prices[kind];
        }
        var price = prices[kind];
        var enoughMoney = money >= price;
        var room = unitsNmbr < unitsMax;
        TryPlace(cell);
        return enoughMoney && room ? null : !enoughMoney && !room ? "money+cap" : !enoughMoney ? "money" : "cap";
    }

    private void TakeBack(GameObject placed)
    {
        if (placed.GetComponent<BonusUnit>() != null)
        {
            // A bonus zombie costs nothing and takes no room: taking it back gives the bonus back.
            _bonusPlaced -= 1;
            bonusLeft += 1;
        }
        else
        {
            unitsNmbr -= 1;
            if (unitsTxt != null) unitsTxt.text = unitsNmbr + "/" + unitsMax;
            var fighter = placed.GetComponent<HumanAI>()
                ?? throw new InvalidOperationException($"placed fighter '{placed.name}' on layer {Layers.Human} has no HumanAI to refund");
            var unit = (int)fighter.unit;
            money += prices[unit];
            if (moneyTxt != null) moneyTxt.text = money.ToString(CultureInfo.InvariantCulture);
        }
        if (unitsNmbr + _bonusPlaced == 0) AllowStart(false);

        GameObject? cell = null;
        var best = CellReach;
        foreach (var area in usedAreas)
        {
            var d = Vector3.DistanceSquared(area.transform.position, placed.transform.position);
            if (d < best)
            {
                best = d;
                cell = area;
            }
        }
        CharacterMANAGER.Instance?.RemoveHuman(placed.transform);
        if (cell != null)
        {
            cell.SetActive(true);
            usedAreas.Remove(cell);
        }
        Destroy(placed);
        Play(PlayCrashes.Instance?.removeUnit);
    }

    private void TryPlace(GameObject cell)
    {
        if (bonusChosen)
        {
            PlaceBonus(cell);
            return;
        }
        var enoughMoney = money >= curPrice;
        var room = unitsNmbr < unitsMax;
        if (enoughMoney && room)
        {
            var facing = Rotation.LookRotation(cam!.transform.right, Vector3.UnitY);
            Instantiate(models[curModel], cell.transform.position, facing);
            usedAreas.Add(cell);
            cell.SetActive(false);
            SetMoney(curPrice);
            return;
        }
        Play(PlayCrashes.Instance?.noMoneySpace);
        if (!room) Flash(unitsTxt);
        if (!enoughMoney) Flash(moneyTxt);
    }

    private void PlaceBonus(GameObject cell)
    {
        if (bonusLeft <= 0 || bonusModel == null)
        {
            Play(PlayCrashes.Instance?.noMoneySpace);
            return;
        }
        var facing = Rotation.LookRotation(cam!.transform.right, Vector3.UnitY);
        Instantiate(bonusModel, cell.transform.position, facing);
        usedAreas.Add(cell);
        cell.SetActive(false);
        bonusLeft -= 1;
        _bonusPlaced += 1;
        AllowStart(true);
        Play(PlayCrashes.Instance?.placeUnit);
        if (bonusLeft == 0)
        {
            ChooseBonus(false);
            if (curModel >= 0 && curModel < selects.Count) selects[curModel].SetActive(true);
        }
    }

    private static void Flash(Text? counter) => counter?.GetComponent<UiFlash>()?.SetTrigger("set");

    private void Play(AudioClip? clip)
    {
        if (clip != null) camAudio?.PlayOneShot(clip);
    }
}
