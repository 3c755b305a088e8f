namespace Hordeline.Engine.UI;

/// <summary>Receives every move of a pointer that pressed on its element, once it has moved past the drag threshold.</summary>
public interface IDragStepHandler
{
    void OnDragStep(PointerEvent e);
}
