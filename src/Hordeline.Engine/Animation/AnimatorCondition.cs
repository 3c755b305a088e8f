namespace Hordeline.Engine.Animation;

/// <summary>One test of a transition; every condition of a transition must hold for it to fire.</summary>
[ContentData]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode;
    public float threshold;

    /// <summary>Only needed when a trigger and a bool share the parameter's name; otherwise found from the mode.</summary>
    public AnimatorParameterType? type;
}
