/*
 * Tells ScriptRunner which action to perform for a parsed step.
 */
namespace Hordeline.Engine.Scripting;

public enum ScriptStepKind
{
    Wait,
    ClickPath,
    ClickLabel,
    Press,
    Drag,
    Release,
    Tap,
    Hold,
    Wheel,
    Screenshot,
    Quit,
}
