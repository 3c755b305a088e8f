namespace Hordeline.Engine.UI;

/// <summary>Receives a press that lands on its element (or a child that does not take presses itself).</summary>
public interface IPressHandler
{
    void OnPress(PointerEvent e);
}
