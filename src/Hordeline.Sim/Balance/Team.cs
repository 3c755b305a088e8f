using Hordeline.Game;

namespace Hordeline.Sim.Balance;

/// <summary>A team as a count per fighter kind, placed as `play` places it: kind by kind in the kinds' order.</summary>
public sealed class Team : IEquatable<Team>
{
    private readonly int[] _counts;

    public Team(IReadOnlyList<int> counts)
    {
        if (counts.Count != LevelFacts.AllKinds.Count) throw new ArgumentException($"a team has {LevelFacts.AllKinds.Count} counts, one per kind", nameof(counts));
        if (counts.Any(c => c < 0)) throw new ArgumentException("a team's counts are 0 or more", nameof(counts));
        _counts = counts.ToArray();
        Key = string.Join(",", LevelFacts.AllKinds.Where(k => _counts[(int)k] > 0).Select(k => $"{k}:{_counts[(int)k]}"));
    }

    public static Team Of(params (Weapon Kind, int Count)[] parts)
    {
        var counts = new int[LevelFacts.AllKinds.Count];
        foreach (var (kind, count) in parts) counts[(int)kind] += count;
        return new Team(counts);
    }

    /// <summary>The team as `play --team` takes it, e.g. "Hammer:2,AK47:1"; empty for no fighters.</summary>
    public string Key { get; }

    public int this[Weapon kind] => _counts[(int)kind];

    public int Size => _counts.Sum();

    public IEnumerable<Weapon> Kinds => LevelFacts.AllKinds.Where(k => _counts[(int)k] > 0);

    public int Cost(LevelFacts level) => LevelFacts.AllKinds.Sum(k => _counts[(int)k] * level.PriceOf(k));

    /// <summary>Whether the level allows it: at least one fighter, only open kinds, within the money and the cap.</summary>
    public bool Fits(LevelFacts level) =>
        Size >= 1 && Size <= level.MaxFighters && Cost(level) <= level.Money && Kinds.All(level.OpenKinds.Contains);

    public Team With(Weapon kind, int change)
    {
        var counts = _counts.ToArray();
        counts[(int)kind] += change;
        return new Team(counts);
    }

    public IReadOnlyList<(Weapon kind, int count)> AsPlayTeam() => Kinds.Select(k => (k, _counts[(int)k])).ToArray();

    public bool Equals(Team? other) => other is not null && other.Key == Key;

    public override bool Equals(object? obj) => Equals(obj as Team);

    public override int GetHashCode() => Key.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Key;
}
