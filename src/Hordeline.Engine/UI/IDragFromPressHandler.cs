namespace Hordeline.Engine.UI;

/// <summary>
/// A drag handler that follows the pointer from its press, with no drag threshold: an on-screen stick must answer
/// the first pixel of movement, where a list waits to tell a drag from a tap.
/// </summary>
public interface IDragFromPressHandler : IDragStepHandler;
