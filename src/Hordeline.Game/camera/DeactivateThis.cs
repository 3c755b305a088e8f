using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>Hides its object <see cref="time"/> seconds of game time after it first runs.</summary>
public sealed class DeactivateThis : Behaviour
{
    public float time;

    protected override void Start() => Invoke(nameof(Deactivate), time);

    public void Deactivate() => gameObject.SetActive(false);
}
