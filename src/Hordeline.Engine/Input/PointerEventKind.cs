/*
 * Tells a PointerEvent's reader what happened; PointerInput gives only drags a non-zero delta.
 */
namespace Hordeline.Engine.Input;

public enum PointerEventKind
{
    Press,
    Drag,
    Release,
}
