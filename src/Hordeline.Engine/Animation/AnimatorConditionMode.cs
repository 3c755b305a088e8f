namespace Hordeline.Engine.Animation;

/// <summary>
/// How a condition tests its parameter. If and IfNot test bools and triggers; Greater and Less (strict)
/// test ints and floats; Equals and NotEqual compare an int or float with the threshold exactly.
/// </summary>
public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
