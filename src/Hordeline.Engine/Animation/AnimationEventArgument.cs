namespace Hordeline.Engine.Animation;

/// <summary>What an animation event passes to its method.</summary>
public enum AnimationEventArgument
{
    None,
    Int,
    Float,
    String,
    Bool,
}
