/*
 * Records events in arrival order, so tests can compare whole sequences.
 */
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Tests.UI;

/// <summary>Writes down every pointer event it gets, as "press", "drag dx,dy", "release", "click".</summary>
internal sealed class PressRecorder : Behaviour, IPressHandler, IDragStepHandler, IReleaseHandler, IClickHandler
{
    public readonly List<string> Log = new();
    /// <summary>
    /// Holds the full event of each drag step, for checking positions the text log leaves out. Its
    /// entries match the "drag" lines of Log in order.
    /// </summary>
    public readonly List<PointerEvent> Drags = new();

    public void OnPress(PointerEvent e) => Log.Add("press");

    public void OnDragStep(PointerEvent e)
    {
        // Invariant formatting keeps the expected strings independent of the machine's culture.
        Log.Add(FormattableString.Invariant($"drag {e.delta.X},{e.delta.Y}"));
        Drags.Add(e);
    }

    public void OnRelease(PointerEvent e) => Log.Add("release");

    public void OnClick(PointerEvent e) => Log.Add("click");
}
