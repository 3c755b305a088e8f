namespace Hordeline.Engine.UI;

/// <summary>
/// One binding of an interface event to an action, as scene data declares it (a button's click calling a
/// method of a behaviour). The content loader's binding type implements it; code can add its own.
/// <paramref name="argument"/> is the event's value (the scroll position for a value change) or null.
/// </summary>
public interface IInvokable
{
    void Invoke(object? argument);
}
