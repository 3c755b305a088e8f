using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The set-up bar's card of the granted bonus. Shown when the bonus is granted, it hands the placement one free
/// exploding zombie (once per scene, when it first wakes) and then says whether it is still to be placed.
/// </summary>
public sealed class BonusCard : Behaviour
{
    public SetCharacters? placement;
    public Button? button;
    public Text? state;

    protected override void Awake() => placement?.GiveBonus();

    protected override void Update()
    {
        if (placement is null) return;
        var left = placement.bonusLeft > 0;
        if (button != null) button.interactable = left;
        if (state != null) state.text = left ? "FREE" : "PLACED";
    }
}
