namespace Hordeline.Sim.Balance;

/// <summary>What the search found on one level, and what it cost.</summary>
public sealed record SolveResult(LevelFacts Level, int Seeds, int Battles, int Budget,
    TeamScore? CheapestWin, TeamScore? Best, TeamScore? StrongestLoss, IReadOnlyList<TeamScore> Tried);
