namespace Hordeline.Sim.Balance;

/// <summary>A team's battles over the seeds: wins, and summed over the seeds the fighters left, kills and zombies left.</summary>
public sealed record TeamScore(Team Team, int Money, int Seeds, int Wins, int FightersLeft, int Kills, int ZombiesLeft)
{
    /// <summary>A team wins the level when it wins most of the seeds.</summary>
    public bool IsWinning => Wins * 2 > Seeds;

    public bool LosesEverySeed => Wins == 0;

    public static TeamScore Of(Team team, int money, IReadOnlyList<PlayResult> battles) => new(team, money, battles.Count,
        battles.Count(b => b.Won), battles.Sum(b => b.HumansLeft), battles.Sum(b => b.Kills), battles.Sum(b => b.ZombiesLeft));
}
