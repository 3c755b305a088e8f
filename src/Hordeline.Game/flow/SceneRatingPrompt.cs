using Hordeline.Engine.Services;

namespace Hordeline.Game;

/// <summary>The rating prompt service: the current scene's <see cref="RatePrompt"/> dialog; without one the prompt is dismissed at once.</summary>
public sealed class SceneRatingPrompt : IRatingPrompt
{
    public void Show(string title, string message, string storeLink, Action<RatingOutcome> closed)
    {
        if (RatePrompt.Instance is { } prompt) prompt.Open(title, message, storeLink, closed);
        else closed(RatingOutcome.Dismissed);
    }
}
