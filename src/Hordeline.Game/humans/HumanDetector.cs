using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>A flag on a child of a fighter that its animations may raise while a swing is live; nothing reads it.</summary>
public sealed class HumanDetector : Behaviour
{
    public Transform? human;
    public bool hitting;

    protected override void Start() => human = transform.parent;

    public void IsHitting(bool on) => hitting = on;
}
