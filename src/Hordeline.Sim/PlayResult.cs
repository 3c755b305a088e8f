namespace Hordeline.Sim;

/// <summary>How one played battle ended: "won", "lost" or "undecided", its length in game seconds, and the counts `play` prints.</summary>
public sealed record PlayResult(
    string Outcome, float GameSeconds, int Placed, int Refused, int MoneyLeft, int Kills, int HumansLeft, int ZombiesLeft)
{
    public bool Won => Outcome == "won";
}
