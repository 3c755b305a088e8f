/*
 * Tests one parameter value against a mode and threshold; Parameter is only an index, so the
 * caller must look up the value it passes to Holds.
 */
namespace Hordeline.Engine.Animation;

internal readonly record struct BoundCondition(int Parameter, AnimatorConditionMode Mode, float Threshold)
{
    public bool Holds(float value) => Mode switch
    {
        AnimatorConditionMode.If => value != 0f,
        AnimatorConditionMode.IfNot => value == 0f,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        AnimatorConditionMode.Equals => value == Threshold,
        _ => value != Threshold,
    };
}
