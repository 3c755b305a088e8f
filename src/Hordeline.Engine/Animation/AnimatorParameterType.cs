namespace Hordeline.Engine.Animation;

/// <summary>Kinds of animator parameters. A trigger stays set until a transition consumes it or it is reset.</summary>
public enum AnimatorParameterType
{
    Trigger,
    Bool,
    Int,
    Float,
}
