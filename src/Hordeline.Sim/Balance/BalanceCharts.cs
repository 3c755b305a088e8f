/*
 * Draws the results of the level searches as two PNG bar charts for the balance report. Write
 * builds each plot from the same result list and saves it under a fixed file name, which the
 * report's markdown uses for its image links. The folder must exist before the call.
 */
using Hordeline.Game;
using ScottPlot;

namespace Hordeline.Sim.Balance;

/// <summary>The report's two pictures: the difficulty curve (the cheapest win's share of each level's money) and how often each kind wins.</summary>
public static class BalanceCharts
{
    public const string DifficultyFile = "balance-difficulty.png";
    public const string KindsFile = "balance-kinds.png";
    private const int Width = 1000;
    private const int Height = 420;

    /// <summary>Writes both charts into <paramref name="folder"/>.</summary>
    public static void Write(IReadOnlyList<SolveResult> results, string folder)
    {
        Difficulty(results).SavePng(Path.Combine(folder, DifficultyFile), Width, Height);
        Kinds(results).SavePng(Path.Combine(folder, KindsFile), Width, Height);
    }

    private static Plot Difficulty(IReadOnlyList<SolveResult> results)
    {
        var plot = new Plot();
        var bars = new List<Bar>();
        foreach (var r in results)
        {
            // A level nothing wins is drawn full height in red: the search found no winning team within the budget.
            var won = r.CheapestWin is { } win;
            // A cheapest win of 450 on a level with 600 money gives a bar of 75. The colour is
            // what tells a level without a win from one whose cheapest win takes all the money, as
            // both bars reach 100.
            bars.Add(new Bar
            {
                Position = r.Level.Level,
                Value = won ? 100 * SolveCommand.Share(r.CheapestWin!, r.Level) : 100,
                FillColor = won ? Colors.SteelBlue : Colors.IndianRed,
            });
        }
        plot.Add.Bars(bars);
        plot.Add.HorizontalLine(100, 1, Colors.Gray, LinePattern.Dashed);
        plot.Title("Difficulty: the cheapest winning team's share of the level's money (red: no win found)");
        plot.XLabel("level");
        plot.YLabel("share of the money (%)");
        // One tick per result, placed at its level number, so a run over levels 3 and 7 labels
        // just those two.
        plot.Axes.Bottom.SetTicks(results.Select(r => (double)r.Level.Level).ToArray(), results.Select(r => r.Level.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        // The fixed range keeps charts of different runs comparable and leaves room above the
        // dashed line at 100.
        plot.Axes.SetLimitsY(0, 110);
        return plot;
    }

    private static Plot Kinds(IReadOnlyList<SolveResult> results)
    {
        var plot = new Plot();
        var kinds = LevelFacts.AllKinds;
        // A bar's position is the kind's index in AllKinds, and the tick labels below rely on the
        // same order. A level adds one to a kind's bar however many of its winning teams hold that
        // kind.
        var bars = kinds.Select((kind, i) => new Bar
        {
            Position = i,
            Value = results.Count(r => BalanceReport.WinningKinds(r).Contains(kind)),
            FillColor = Colors.SeaGreen,
        }).ToList();
        plot.Add.Bars(bars);
        plot.Title("Kinds in a winning team: levels where the kind is in at least one winning team tried");
        plot.YLabel("levels");
        plot.Axes.Bottom.SetTicks(kinds.Select((_, i) => (double)i).ToArray(), kinds.Select(k => k.ToString()).ToArray());
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        // The floor of 1 keeps the axis from shrinking to half a level when there are no results.
        // With 29 results the top is 29.5.
        plot.Axes.SetLimitsY(0, Math.Max(1, results.Count) + 0.5);
        return plot;
    }
}
