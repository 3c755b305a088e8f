namespace Hordeline.Game;

/// <summary>A retry waiting for the next set-up: the team to place again.</summary>
public sealed record TeamRetryRequest(IReadOnlyList<TeamSlot> team);
