using System.Globalization;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// A level button that stays locked until the level before it has been won. The first level's button does not
/// carry it, since nothing has been won on a fresh install.
/// </summary>
public sealed class SetLevel : Behaviour
{
    public int level;

    /// <summary>The picture of an unlocked button.</summary>
    public SpriteImage? open;

    protected override void Start()
    {
        var button = GetComponent<Button>()
            ?? throw new InvalidOperationException($"level button '{name}' has no Button");
        var prefs = Runtime!.Preferences;
        if (!prefs.HasKey("levelCompleted") || prefs.GetInt("levelCompleted") < level - 1)
        {
            button.interactable = false;
            return;
        }
        button.interactable = true;
        if (GetComponent<Image>() is { } picture) picture.sprite = open;
        if (transform.childCount == 0 || transform.GetChild(0).GetComponent<Text>() is not { } label)
            throw new InvalidOperationException($"level button '{name}' has no text on its first child");
        label.text = (level + 1).ToString(CultureInfo.InvariantCulture);
    }
}
