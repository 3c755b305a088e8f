namespace Hordeline.Engine.Animation;

/// <summary>One clip of a state that picks its clip by a parameter: taken when the parameter is nearest this value.</summary>
[ContentData]
public sealed class AnimatorStateChoice
{
    public float value;
    public string clip = "";
}
