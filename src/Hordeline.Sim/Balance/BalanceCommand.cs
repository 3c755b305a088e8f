using System.Diagnostics;

namespace Hordeline.Sim.Balance;

/// <summary>
/// `balance [--levels 1-29] [--seeds 1-5] [--jobs J] [--all-kinds] [--budget BATTLES] [--out DIR]`: runs `solve` for
/// every level asked (all by default) and writes balance.md with its two charts into DIR (the current folder by default).
/// The searches of several levels run side by side on one pool of J battles, so the cores stay busy.
/// </summary>
public static class BalanceCommand
{
    public static int Run(string[] args) => Execute(args, Console.Out, Console.Error);

    public static int Execute(string[] args, TextWriter output, TextWriter errors, string? contentFolder = null, bool charts = true)
    {
        try
        {
            var options = SolveOptions.Parse(args, balance: true);
            var session = SolveCommand.Session.Open(contentFolder, options, errors);
            if (session is null) return 1;
            using (session)
            {
                var numbers = options.Levels.Count > 0 ? options.Levels : Enumerable.Range(1, session.Levels.Count).ToList();
                var levels = numbers.Select(session.Level).ToList();
                var folder = Path.GetFullPath(options.OutFolder ?? ".");
                Directory.CreateDirectory(folder);
                var wall = Stopwatch.StartNew();
                var results = session.Solve(levels, errors);
                foreach (var r in results) SolveCommand.Print(r, output);
                var report = Path.Combine(folder, BalanceReport.FileName);
                File.WriteAllText(report, BalanceReport.Markdown(results, options, charts));
                if (charts) BalanceCharts.Write(results, folder);
                errors.WriteLine($"wrote {report}{(charts ? $" and its charts {BalanceCharts.DifficultyFile}, {BalanceCharts.KindsFile}" : "")}");
                errors.WriteLine(SolveCommand.Speed(results.Sum(r => (long)r.Battles), wall.Elapsed, options.Jobs));
            }
            return 0;
        }
        catch (PlayUsageException e)
        {
            errors.WriteLine("balance: " + e.Message);
            errors.WriteLine(SolveOptions.BalanceUsage);
            return 2;
        }
    }
}
