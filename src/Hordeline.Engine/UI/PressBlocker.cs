namespace Hordeline.Engine.UI;

/// <summary>
/// Swallows presses on its element. An element without handlers lets a press fall through to what lies behind;
/// a modal panel carries this so presses on it never reach the placement or turning surfaces.
/// </summary>
public sealed class PressBlocker : Behaviour, IPressHandler
{
    public void OnPress(PointerEvent e) { }
}
