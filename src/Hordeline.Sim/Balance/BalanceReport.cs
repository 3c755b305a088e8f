/*
 * Turns the results of the level searches into the text of the balance report. Markdown writes the
 * command with its seeds and budget, a legend, a table row per result in the order given and, if
 * asked, links to the two chart files. It only builds the string; the caller saves it and draws
 * the charts. WinningKinds is shared with the kinds chart, so table and picture count alike.
 */
using System.Globalization;
using System.Text;
using Hordeline.Game;

namespace Hordeline.Sim.Balance;

/// <summary>The balance report as markdown: one row per level, and the two charts beside it. Nothing in it depends on the machine or the time.</summary>
public static class BalanceReport
{
    public const string FileName = "balance.md";

    /// <summary>The kinds that appear in some winning team the search tried.</summary>
    public static IReadOnlySet<Weapon> WinningKinds(SolveResult r) => r.Tried.Where(s => s.IsWinning).SelectMany(s => s.Team.Kinds).ToHashSet();

    /// <summary>
    /// Numbers are formatted with the invariant culture and line ends are a plain \n, so the same
    /// results give the same text on each system. Pass charts as true only if the pictures are
    /// written to the same folder, because the links are bare file names.
    /// </summary>
    public static string Markdown(IReadOnlyList<SolveResult> results, SolveOptions options, bool charts)
    {
        var md = new StringBuilder();
        md.Append("# Balance report\n\n");
        md.Append(CultureInfo.InvariantCulture, $"Written by `Hordeline.Sim balance --seeds {Ranges(options.Seeds.Select(s => (int)s))} --budget {options.Budget}{(options.AllKinds ? " --all-kinds" : "")}`: ");
        md.Append("for each level a search of the teams within its money and unit cap");
        md.Append(options.AllKinds ? ", with every kind" : ", with the kinds the unlock table has opened by then");
        md.Append(CultureInfo.InvariantCulture, $". A team wins a level when it wins most of the {options.Seeds.Count} seed(s). ");
        md.Append("*Cheapest win* is the winning team that spends least (its share of the money in brackets); *best* wins the most seeds (none when no team wins one), ");
        md.Append("then spends least, then keeps most fighters; *strongest loss* is the dearest team that loses every seed. ");
        md.Append("Wins are out of the seeds; teams read as `play --team` takes them.\n\n");
        md.Append("| level | money | cap | cheapest win | best | strongest loss | kinds in a winning team | battles |\n");
        md.Append("|---:|---:|---:|---|---|---|---|---:|\n");
        foreach (var r in results)
        {
            // The three team columns can each be empty by themselves: a level may have a best team
            // that wins some seeds and still no winning team.
            var win = r.CheapestWin is { } c
                ? string.Create(CultureInfo.InvariantCulture, $"`{c.Team.Key}` {c.Money} ({SolveCommand.Share(c, r.Level):P0}), {c.Wins}/{c.Seeds}")
                : "none found";
            var best = r.Best is { } b ? string.Create(CultureInfo.InvariantCulture, $"`{b.Team.Key}` {b.Money}, {b.Wins}/{b.Seeds}") : "—";
            var loss = r.StrongestLoss is { } l ? string.Create(CultureInfo.InvariantCulture, $"`{l.Team.Key}` {l.Money}") : "none found";
            var kinds = WinningKinds(r);
            // Filtering AllKinds by the set, instead of listing the set, gives the names a fixed
            // order from row to row.
            var kindText = kinds.Count == 0 ? "—" : string.Join(", ", LevelFacts.AllKinds.Where(kinds.Contains));
            md.Append(CultureInfo.InvariantCulture, $"| {r.Level.Level} | {r.Level.Money} | {r.Level.MaxFighters} | {win} | {best} | {loss} | {kindText} | {r.Battles} |\n");
        }
        if (charts)
        {
            md.Append("\n## Difficulty curve\n\n");
            md.Append(CultureInfo.InvariantCulture, $"![The cheapest winning team's share of the money per level]({BalanceCharts.DifficultyFile})\n\n");
            md.Append("## Kinds that win\n\n");
            md.Append(CultureInfo.InvariantCulture, $"![Levels where each kind is in a winning team]({BalanceCharts.KindsFile})\n");
        }
        return md.ToString();
    }

    /// <summary>"1-3,7" for 1, 2, 3, 7.</summary>
    public static string Ranges(IEnumerable<int> values)
    {
        // Runs are found between neighbours, so the values must be sorted first; the caller's
        // sequence stays as it is.
        var sorted = values.Order().ToList();
        var parts = new List<string>();
        for (var i = 0; i < sorted.Count;)
        {
            // j moves to the last value of the run that starts at i. For 1, 2, 3, 7 it stops at
            // index 2 and gives "1-3", then i becomes 3 and "7" stands alone. A repeated value
            // ends a run, so 1, 1, 2 gives "1,1-2", and an empty input gives an empty string.
            var j = i;
            while (j + 1 < sorted.Count && sorted[j + 1] == sorted[j] + 1) j++;
            parts.Add(j == i ? sorted[i].ToString(CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"{sorted[i]}-{sorted[j]}"));
            i = j + 1;
        }
        return string.Join(",", parts);
    }
}
