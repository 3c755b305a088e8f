using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>Settings of the installed game that are not the player's preferences, from content/game/settings.json.</summary>
[ContentData]
public sealed class GameSettings
{
    public const string DataName = "game/settings";

    /// <summary>The game's page, which the rate button and the rating prompt open; empty opens nothing.</summary>
    public string storeLink = "";
}
