namespace Hordeline.Engine.UI;

/// <summary>Receives a press released over the same element without a drag having taken it away.</summary>
public interface IClickHandler
{
    void OnClick(PointerEvent e);
}
