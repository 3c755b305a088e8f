/*
 * Holds one transition with its names resolved: Destination indexes the controller's States, while
 * Triggers holds the parameter indices of the triggers its conditions test.
 */
namespace Hordeline.Engine.Animation;

internal sealed class BoundTransition
{
    public required int Destination { get; init; }
    public required BoundCondition[] Conditions { get; init; }
    public required int[] Triggers { get; init; }
    public required bool HasExitTime { get; init; }
    public required float ExitTime { get; init; }
    public required float Duration { get; init; }
    public required float Offset { get; init; }
    public required bool CanTransitionToSelf { get; init; }
}
