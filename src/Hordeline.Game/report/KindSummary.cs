namespace Hordeline.Game;

/// <summary>The fighters of one kind added up: the report's table rows and chart bars.</summary>
public sealed record KindSummary(Weapon kind, int fighters, int money, int kills, float damage, float damageTaken, int survivors)
{
    public float DamagePerCoin => money > 0 ? damage / money : 0f;
}
