namespace Hordeline.Game;

/// <summary>Settings of the installed game that are not the player's preferences.</summary>
public sealed class GameSettings
{
    /// <summary>The store page the rate button opens; empty opens nothing.</summary>
    public string StoreLink { get; init; } = "";
}
