/*
 * Searches one level for its teams and prints what was found; the balance command uses the same
 * session and printing for many levels. Execute parses the arguments, opens a Session, solves the
 * level and writes the result to the output, with progress and speed on the error stream.
 * Session.Open loads the content once, reads the level facts from it and creates the battle pool.
 * Session.Solve then runs the searches on a few threads that share this pool, so the session must
 * stay open until it returns.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Hordeline.Engine.Content;
using Hordeline.Game;
using Spectre.Console;

namespace Hordeline.Sim.Balance;

/// <summary>
/// `solve --level N [--seeds 1-5] [--jobs J] [--all-kinds] [--budget BATTLES]`: searches the level's teams (see
/// <see cref="TeamSearch"/>) and prints the cheapest winning team, the best team and the strongest team that loses
/// every seed, as one JSON line each and a table, then the battles it played. Progress and speed go to the error stream.
/// </summary>
public static class SolveCommand
{
    public static int Run(string[] args) => Execute(args, Console.Out, Console.Error);

    /// <summary>0 when the search ran, 2 for arguments that cannot be carried out (a level the game lacks), 1 for broken content.</summary>
    public static int Execute(string[] args, TextWriter output, TextWriter errors, string? contentFolder = null)
    {
        try
        {
            var options = SolveOptions.Parse(args, balance: false);
            var session = Session.Open(contentFolder, options, errors);
            if (session is null) return 1;
            using (session)
            {
                var level = session.Level(options.Levels[0]);
                // Started after the session is open, so loading the content does not count in the
                // battles per second.
                var wall = Stopwatch.StartNew();
                var result = session.Solve([level], errors)[0];
                Print(result, output);
                errors.WriteLine(Speed(result.Battles, wall.Elapsed, options.Jobs));
            }
            return 0;
        }
        catch (PlayUsageException e)
        {
            // Bad arguments and a level the scene lacks both arrive here, the latter from
            // Session.Level. Other exceptions, such as a failed search, pass on to the caller.
            errors.WriteLine("solve: " + e.Message);
            errors.WriteLine(SolveOptions.SolveUsage);
            return 2;
        }
    }

    /// <summary>
    /// The floor of 1e-9 s avoids dividing by zero. 1200 battles in 60 s read as 20.0 battles/s.
    /// </summary>
    public static string Speed(long battles, TimeSpan wall, int jobs) => string.Create(CultureInfo.InvariantCulture,
        $"{battles} battles in {wall.TotalSeconds:0.0} s on {jobs} job(s): {battles / Math.Max(wall.TotalSeconds, 1e-9):0.0} battles/s");

    /// <summary>
    /// The JSON lines come first, one per role and one for the search as a whole, then a blank line
    /// and the table for people.
    /// </summary>
    public static void Print(SolveResult r, TextWriter output)
    {
        foreach (var (role, score) in Roles(r))
            output.WriteLine(JsonSerializer.Serialize(Line(r, role, score)));
        output.WriteLine(JsonSerializer.Serialize(new
        {
            level = r.Level.Level, money = r.Level.Money, cap = r.Level.MaxFighters, seeds = r.Seeds,
            kinds = r.Level.OpenKinds.Select(k => k.ToString()).ToArray(), teams_tried = r.Tried.Count, battles = r.Battles, budget = r.Budget,
        }));

        output.WriteLine();
        output.WriteLine($"level {r.Level.Level}: money {r.Level.Money}, cap {r.Level.MaxFighters}, {r.Seeds} seed(s), kinds {string.Join(" ", r.Level.OpenKinds)}");
        // DefaultIfEmpty is needed because Min throws on an empty sequence, which is what a level
        // with no open kinds would give.
        if (r.Tried.Count == 0)
            output.WriteLine($"  no team fits: the cheapest open kind costs {r.Level.OpenKinds.Select(r.Level.PriceOf).DefaultIfEmpty(0).Min()} and the level has {r.Level.Money} money and room for {r.Level.MaxFighters}");
        // Negative widths align left, positive ones right. They must match the widths in the row
        // format below or the columns drift apart.
        output.WriteLine($"  {"",-15} {"team",-36} {"wins",5} {"money",6} {"share",6} {"left",5}");
        foreach (var (role, s) in Roles(r))
            output.WriteLine(s is null
                ? $"  {role,-15} {"(none found)",-36}"
                : string.Create(CultureInfo.InvariantCulture, $"  {role,-15} {s.Team.Key,-36} {s.Wins + "/" + s.Seeds,5} {s.Money,6} {Share(s, r.Level),6:P0} {s.FightersLeft,5}"));
        output.WriteLine($"  {r.Tried.Count} team(s) tried in {r.Battles} battle(s) of a budget of {r.Budget}");
    }

    /// <summary>
    /// This one list fixes the role names and their order for both the JSON lines and the table.
    /// </summary>
    public static IEnumerable<(string Role, TeamScore? Score)> Roles(SolveResult r) =>
        [("cheapest_win", r.CheapestWin), ("best", r.Best), ("strongest_loss", r.StrongestLoss)];

    /// <summary>
    /// A fraction, not a percentage: 450 of 600 gives 0.75. The cast keeps the division from
    /// dropping the fraction, and a level without money gives 0 instead of dividing by zero.
    /// </summary>
    public static double Share(TeamScore s, LevelFacts level) => level.Money > 0 ? (double)s.Money / level.Money : 0;

    /// <summary>
    /// A role without a team still gets a line, with team set to null, so a reader finds the same
    /// three roles for each level.
    /// </summary>
    private static object Line(SolveResult r, string role, TeamScore? s) => s is null
        ? new { level = r.Level.Level, role, team = (string?)null }
        : new
        {
            level = r.Level.Level, role, team = (string?)s.Team.Key, wins = (int?)s.Wins, seeds = (int?)s.Seeds, money = (int?)s.Money,
            money_share = (double?)Math.Round(Share(s, r.Level), 3), fighters_left = (int?)s.FightersLeft, kills = (int?)s.Kills,
        };

    /// <summary>The content, the levels' facts and the battle pool shared by the searches of one command.</summary>
    internal sealed class Session : IDisposable
    {
        private readonly IReadOnlyList<LevelFacts> _levels;
        private readonly SolveOptions _options;
        /// <summary>
        /// Owned by the session, which disposes it.
        /// </summary>
        private readonly BattlePool _pool;

        private Session(IReadOnlyList<LevelFacts> levels, SolveOptions options, BattlePool pool)
        {
            _levels = levels;
            _options = options;
            _pool = pool;
        }

        public IReadOnlyList<LevelFacts> Levels => _levels;

        /// <summary>
        /// Content with errors is reported here and gives null, which the commands turn into exit
        /// code 1. A missing folder throws instead and ends as a usage error with code 2.
        /// </summary>
        public static Session? Open(string? contentFolder, SolveOptions options, TextWriter errors)
        {
            var folder = contentFolder ?? ContentFolder.Find() ?? throw new PlayUsageException("no content folder found above the current folder or the program");
            var library = GameBoot.LoadContent(folder);
            if (library.Report.HasErrors)
            {
                errors.WriteLine(library.Report.Format(Environment.CurrentDirectory));
                errors.WriteLine($"the content in {folder} has {library.Report.Errors.Count} error(s); run `check` for the list");
                return null;
            }
            // The facts are read before the pool exists, so the menu runtime is finished with the
            // library when the pool gets it as its first copy. That saves the pool one load.
            var levels = LevelFacts.ReadAll(library);
            return new Session(levels, options, new BattlePool(folder, options.Jobs, library));
        }

        /// <summary>
        /// Level numbers start at 1, so level 5 is at index 4. With all kinds asked for, the result
        /// is a changed copy of the record and the session's own list keeps the unlocked kinds.
        /// </summary>
        public LevelFacts Level(int number)
        {
            // Checked apart from the range, whose message would otherwise offer levels "1 to 0".
            if (_levels.Count == 0) throw new PlayUsageException($"the scene has no levels, so level {number} cannot be solved");
            if (number < 1 || number > _levels.Count)
                throw new PlayUsageException($"level {number} does not exist: the scene has {_levels.Count} level(s), 1 to {_levels.Count}");
            var level = _levels[number - 1];
            return _options.AllKinds ? level with { OpenKinds = LevelFacts.AllKinds } : level;
        }

        /// <summary>Level searches that run side by side; each plays its batches on the shared pool, which keeps to J battles.</summary>
        private const int SearchesAtOnce = 4;

        /// <summary>Searches the levels, a few side by side, with a progress bar on the error stream; results in the levels' order.</summary>
        public List<SolveResult> Solve(IReadOnlyList<LevelFacts> levels, TextWriter errors)
        {
            // One slot per level. A search thread writes only the slot whose index it drew, so the
            // arrays need no lock, and they are read after the threads have been joined.
            var results = new SolveResult?[levels.Count];
            var failures = new Exception?[levels.Count];
            var console = AnsiConsole.Create(new AnsiConsoleSettings { Out = new AnsiConsoleOutput(errors) });
            console.Progress()
                .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
                .Start(ctx =>
                {
                    // The bar's full length is the whole budget: 3 levels with a budget of 400
                    // make 1200 steps.
                    var task = ctx.AddTask(levels.Count == 1 ? $"level {levels[0].Level}" : $"{levels.Count} levels", maxValue: (double)levels.Count * _options.Budget);
                    // Set before a search starts, because the pool calls it after each battle, on
                    // the thread that played it.
                    _pool.BattleDone = () => task.Increment(1);
                    var next = -1;
                    void Search()
                    {
                        // next starts at -1, so the first draw gives 0. The atomic increment hands
                        // each index to one thread, and a thread that finishes a short search
                        // takes the next level at once.
                        for (var i = Interlocked.Increment(ref next); i < levels.Count; i = Interlocked.Increment(ref next))
                        {
                            try
                            {
                                results[i] = new TeamSearch(levels[i], _options.Seeds, _options.Budget, _pool).Run();
                                // A search that stops before its budget is spent moves the bar on by what it left.
                                task.Increment(_options.Budget - results[i]!.Battles);
                            }
                            catch (Exception e)
                            {
                                // Kept for later, since an exception that leaves a thread's method
                                // would end the process. The other levels are still searched.
                                failures[i] = e;
                            }
                        }
                    }
                    // These threads mostly wait for the pool, so their number is separate from the
                    // number of jobs. Fewer levels than SearchesAtOnce get one thread each.
                    var threads = Enumerable.Range(0, Math.Min(SearchesAtOnce, levels.Count)).Select(_ => new Thread(Search)).ToArray();
                    foreach (var t in threads) t.Start();
                    foreach (var t in threads) t.Join();
                    // The bar ends with this block, so battles played later must not move it.
                    _pool.BattleDone = null;
                });
            // The first failed level in list order is thrown, whichever failed first in time, and
            // the results of the other levels are then not returned.
            for (var i = 0; i < levels.Count; i++)
                if (failures[i] is { } e) throw new InvalidOperationException($"level {levels[i].Level}: {e.Message}", e);
            // Without a failure each slot has been filled, so no null is left here.
            return results.Select(r => r!).ToList();
        }

        public void Dispose() => _pool.Dispose();
    }
}
