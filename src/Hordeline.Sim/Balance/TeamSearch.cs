using Hordeline.Game;

namespace Hordeline.Sim.Balance;

/// <summary>
/// Searches one level's teams for the cheapest that wins, the best, and the strongest that loses every seed. It
/// starts from sensible teams (each kind alone, once and as many as fit; cheap mixes), then improves by local
/// moves (add one fighter, remove one, swap one for another kind) until no move helps or the budget of battles is
/// spent. Candidates are tried in batches of a fixed size, so the path taken, and so the answer, is the same
/// whatever the number of battles run at once.
/// </summary>
public sealed class TeamSearch
{
    /// <summary>Candidates played before the search decides its next move.</summary>
    public const int BatchSize = 8;

    private readonly LevelFacts _level;
    private readonly IReadOnlyList<ulong> _seeds;
    private readonly int _budget;
    private readonly BattlePool _pool;
    private readonly Dictionary<Team, TeamScore> _scores = new();
    private readonly List<TeamScore> _order = new();

    public TeamSearch(LevelFacts level, IReadOnlyList<ulong> seeds, int budget, BattlePool pool)
    {
        if (seeds.Count == 0) throw new ArgumentException("at least one seed is needed", nameof(seeds));
        _level = level;
        _seeds = seeds;
        _budget = budget;
        _pool = pool;
    }

    /// <summary>Battles played by this search.</summary>
    public int Battles { get; private set; }

    public IReadOnlyList<TeamScore> Tried => _order;

    public SolveResult Run()
    {
        var start = StartingTeams().Where(t => t.Fits(_level)).Distinct().ToList();
        if (start.Count == 0) return Result();
        Evaluate(start);

        // First toward the cheapest win, then toward the best team, each from the best tried so far by its measure.
        Climb(CheapKey);
        Climb(BestKey);
        return Result();
    }

    private SolveResult Result() => new(_level, _seeds.Count, Battles, _budget,
        CheapestWin: _order.Where(s => s.IsWinning).OrderBy(s => s.Money).ThenByDescending(s => s.Wins).ThenByDescending(s => s.FightersLeft).ThenBy(s => s.Team.Key, StringComparer.Ordinal).FirstOrDefault(),
        // With no seed won at all there is no best team to speak of: the strongest loss tells how close it came.
        Best: _order.Where(s => s.Wins > 0).OrderByDescending(BestKey).ThenBy(s => s.Team.Key, StringComparer.Ordinal).FirstOrDefault(),
        StrongestLoss: _order.Where(s => s.LosesEverySeed).OrderByDescending(s => s.Money).ThenByDescending(s => s.Kills).ThenBy(s => s.ZombiesLeft).ThenBy(s => s.Team.Key, StringComparer.Ordinal).FirstOrDefault(),
        Tried: _order);

    /// <summary>Each open kind alone, once and as many as fit; the cheapest kinds round the table; one of each kind while money lasts.</summary>
    private IEnumerable<Team> StartingTeams()
    {
        var open = _level.OpenKinds.OrderBy(_level.PriceOf).ThenBy(k => k).ToArray();
        foreach (var kind in open)
        {
            yield return Team.Of((kind, 1));
            var most = Math.Min(_level.MaxFighters, _level.Money / Math.Max(1, _level.PriceOf(kind)));
            if (most > 1) yield return Team.Of((kind, most));
        }
        for (var width = 2; width <= Math.Min(3, open.Length); width++)
            yield return Fill(open.Take(width).ToArray());
        yield return Fill(open);
        yield return Fill(open.Reverse().ToArray());
    }

    /// <summary>Adds one of each kind in turn, skipping what no longer fits, until nothing more does.</summary>
    private Team Fill(Weapon[] kinds)
    {
        var team = new Team(new int[LevelFacts.AllKinds.Count]);
        for (var added = true; added;)
        {
            added = false;
            foreach (var kind in kinds)
            {
                var bigger = team.With(kind, 1);
                if (!bigger.Fits(_level)) continue;
                team = bigger;
                added = true;
            }
        }
        return team;
    }

    private void Climb(Func<TeamScore, IComparable> key)
    {
        var current = _order.OrderByDescending(key).ThenBy(s => s.Team.Key, StringComparer.Ordinal).First();
        while (Battles < _budget)
        {
            var fresh = Moves(current).Where(t => t.Fits(_level) && !_scores.ContainsKey(t)).Distinct().ToList();
            // A winning team looks for cheaper ones first; a losing one for stronger.
            fresh = (current.IsWinning ? fresh.OrderBy(t => t.Cost(_level)) : fresh.OrderByDescending(t => t.Cost(_level)))
                .ThenBy(t => t.Key, StringComparer.Ordinal).ToList();
            TeamScore? better = null;
            for (var i = 0; i < fresh.Count && better is null && Battles < _budget; i += BatchSize)
            {
                var batch = Evaluate(fresh.Skip(i).Take(BatchSize).ToList());
                var top = batch.OrderByDescending(key).ThenBy(s => s.Team.Key, StringComparer.Ordinal).FirstOrDefault();
                if (top != null && key(top).CompareTo(key(current)) > 0) better = top;
            }
            if (better is null) return;
            current = better;
        }
    }

    private IEnumerable<Team> Moves(TeamScore from)
    {
        var team = from.Team;
        foreach (var kind in _level.OpenKinds)
        {
            yield return team.With(kind, 1);
            if (team[kind] > 0) yield return team.With(kind, -1);
        }
        foreach (var gone in team.Kinds.ToArray())
            foreach (var kind in _level.OpenKinds)
                if (kind != gone) yield return team.With(gone, -1).With(kind, 1);
    }

    /// <summary>Plays the teams on every seed, as far as the budget allows, and returns their scores.</summary>
    private List<TeamScore> Evaluate(List<Team> teams)
    {
        var affordable = Math.Max(0, (_budget - Battles) / _seeds.Count);
        if (teams.Count > affordable) teams = teams.Take(affordable).ToList();
        if (teams.Count == 0) return [];
        var battles = teams.SelectMany(t => _seeds.Select(seed => (_level.Level, t, seed))).ToList();
        var results = _pool.Play(battles);
        Battles += battles.Count;
        var scores = new List<TeamScore>();
        for (var i = 0; i < teams.Count; i++)
        {
            var score = TeamScore.Of(teams[i], teams[i].Cost(_level), results.Skip(i * _seeds.Count).Take(_seeds.Count).ToList());
            _scores[teams[i]] = score;
            _order.Add(score);
            scores.Add(score);
        }
        return scores;
    }

    /// <summary>Toward the cheapest win: any winning team beats every losing one; among winners the cheaper, among losers the closer.</summary>
    private static IComparable CheapKey(TeamScore s) => s.IsWinning
        ? (1, -s.Money, s.Wins, s.FightersLeft, 0)
        : (0, s.Wins, s.Kills, -s.ZombiesLeft, -s.Money);

    /// <summary>The candidates' order: wins over the seeds, then less money spent, then more fighters left.</summary>
    private static IComparable BestKey(TeamScore s) => (s.Wins, -s.Money, s.FightersLeft);
}
