namespace Hordeline.Engine.Animation;

/// <summary>
/// Calls <see cref="function"/> on every behaviour of the animator's object that has it, once each time a
/// pass of the clip reaches <see cref="time"/>.
/// </summary>
[ContentData]
public sealed class AnimationEvent
{
    public float time;
    public string function = "";
    public AnimationEventArgument argument;
    public int intValue;
    public float floatValue;
    public string stringValue = "";
    public bool boolValue;
}
