/*
 * Holds one state, which plays either a fixed clip or one picked by a parameter value.
 */
namespace Hordeline.Engine.Animation;

internal sealed class BoundState
{
    public required string Name { get; init; }
    public required BoundClip? Clip { get; init; }

    /// <summary>Index of the parameter that picks among <see cref="Choices"/>, or -1.</summary>
    public required int ChoiceParameter { get; init; }
    public required (float Value, BoundClip Clip)[] Choices { get; init; }
    public required float Speed { get; init; }
    public BoundTransition[] Transitions { get; set; } = [];

    /// <summary>
    /// Takes the choice nearest to the value; on a tie the earlier one stays, so 0.5 between
    /// choices 0 and 1 picks whichever is listed first.
    /// </summary>
    public BoundClip Pick(float parameterValue)
    {
        if (ChoiceParameter < 0) return Clip!;
        var best = Choices[0];
        foreach (var c in Choices)
            if (MathF.Abs(c.Value - parameterValue) < MathF.Abs(best.Value - parameterValue)) best = c;
        return best.Clip;
    }
}
