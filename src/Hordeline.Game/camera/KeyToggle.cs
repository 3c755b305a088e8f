using Hordeline.Engine;
using Hordeline.Engine.Input;

namespace Hordeline.Game;

/// <summary>
/// Shows and hides <see cref="target"/> when <see cref="key"/> is pressed (the keys overlay, the frame-rate
/// readout). What the player switched on stays on across level changes for as long as the game runs.
/// </summary>
public sealed class KeyToggle : Behaviour
{
    private static readonly RuntimeLocal<HashSet<string>> ShownPerRuntime = new(_ => new HashSet<string>());

    public Key key;
    public GameObject? target;

    private HashSet<string> Shown => ShownPerRuntime.Of(Runtime!);

    private string Id => key + ":" + target?.name;

    protected override void Start()
    {
        if (target != null && Shown.Contains(Id)) target.SetActive(true);
    }

    // Through the bindings, which the host runs once a frame: a press counts once at any speed of the game.
    protected override void OnEnable() => KeyBindings.Of(Runtime!).Bind(key, this, Toggle);

    protected override void OnDisable() => KeyBindings.Of(Runtime!).UnbindAll(this);

    public void Toggle()
    {
        if (target is null) return;
        var show = !target.activeSelf;
        target.SetActive(show);
        if (show) Shown.Add(Id);
        else Shown.Remove(Id);
    }
}
