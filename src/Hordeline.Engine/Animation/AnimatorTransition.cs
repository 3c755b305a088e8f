namespace Hordeline.Engine.Animation;

/// <summary>
/// A move to another state when all conditions hold (and, with an exit time, once the state's normalised
/// time reaches it). Firing consumes every trigger the conditions name.
/// </summary>
[ContentData]
public sealed class AnimatorTransition
{
    public string destination = "";
    public List<AnimatorCondition> conditions = new();
    public bool hasExitTime;

    /// <summary>Normalised time of the source state; below 1 on a looping clip it is met once per loop.</summary>
    public float exitTime = 1f;

    /// <summary>Seconds of cross-fade from the current pose into the destination.</summary>
    public float duration = 0.15f;

    /// <summary>Normalised time the destination starts at.</summary>
    public float offset;

    /// <summary>Any-state transitions only: may fire while the destination is already the current state.</summary>
    public bool canTransitionToSelf;
}
