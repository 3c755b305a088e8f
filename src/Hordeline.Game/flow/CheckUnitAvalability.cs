using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// A fighter card that unlocks once a given level has been won, and flashes the first time it is seen unlocked.
/// Cards of the kinds open from the start do not carry it.
/// </summary>
public sealed class CheckUnitAvalability : Behaviour
{
    public int level;

    /// <summary>The picture of an unlocked card.</summary>
    public SpriteImage? img;

    protected override void Start()
    {
        var button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"fighter card '{name}' has no Button");
        var prefs = Runtime!.Preferences;
        if (prefs.HasKey("levelCompleted") && prefs.GetInt("levelCompleted") >= level)
        {
            var introduced = "introduced" + level;
            if (!prefs.HasKey(introduced))
            {
                prefs.SetInt(introduced, 1);
                Invoke(nameof(FlashCard), 0.5f);
            }
            button.interactable = true;
            if (GetComponent<Image>() is { } picture) picture.sprite = img;
            if (transform.childCount == 0)
                throw new InvalidOperationException($"fighter card '{name}' has no first child to show when unlocked");
            transform.GetChild(0).gameObject.SetActive(true);
        }
        else button.interactable = false;
    }

    public void FlashCard()
    {
        var flash = GetComponent<UiFlash>()
            ?? throw new InvalidOperationException($"fighter card '{name}' has no UiFlash to play");
        flash.enabled = true;
    }
}
