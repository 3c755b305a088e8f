namespace Hordeline.Engine.Services;

/// <summary>How the player left the rating prompt.</summary>
public enum RatingOutcome
{
    Declined,
    RemindLater,
    Rate,
    Dismissed,
}

/// <summary>The one-time "rate the game" prompt with Rate, No Thanks and Later buttons.</summary>
public interface IRatingPrompt
{
    void Show(string title, string message, string storeLink, Action<RatingOutcome> closed);
}
