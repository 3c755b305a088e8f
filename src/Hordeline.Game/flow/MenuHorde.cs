using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>
/// Sets the menu backdrop's zombies on its defenders as soon as the menu shows, so the title screen has a fight
/// behind it; in a level the start button does this instead.
/// </summary>
public sealed class MenuHorde : Behaviour
{
    /// <summary>Seconds after the menu shows; long enough for every zombie to have run its first frame.</summary>
    public float delay = 0.2f;

    protected override void Start() => Invoke(nameof(Wake), delay);

    public void Wake()
    {
        if (GameManager.curLevel < 0) CharacterMANAGER.Instance?.StartLevel();
    }
}
