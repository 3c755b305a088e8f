namespace Hordeline.Game;

/// <summary>A retry waiting for the next set-up: the team to place and the seed to fight with (null for a new one).</summary>
public sealed record TeamRetryRequest(IReadOnlyList<TeamSlot> team, ulong? seed);
