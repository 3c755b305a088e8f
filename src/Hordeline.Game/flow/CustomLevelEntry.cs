using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>
/// One file of the player's levels folder as the Custom list shows it: its name, and either the level ready to be
/// placed (with its title, money and cap) or every error that keeps it from opening, as "file:line: message".
/// </summary>
public sealed record CustomLevelEntry(string File, string Title, int Money, int Units, GameObject? Template, IReadOnlyList<string> Errors)
{
    public bool Playable => Template != null;
}
