namespace Hordeline.Engine.Animation;

/// <summary>
/// A named value the game sets and transitions test. Names are unique per type, so one controller may
/// have a trigger and a bool of the same name.
/// </summary>
[ContentData]
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;

    /// <summary>Starting value: a bool is true when non-zero, an int is rounded; ignored for triggers.</summary>
    public float defaultValue;
}
