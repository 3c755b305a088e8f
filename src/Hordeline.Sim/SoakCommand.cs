/*
 * Expands levels, teams and seeds into a flat list of battles and plays it on several threads. Run
 * parses the arguments, loads the content once to check it and count the levels, then hands that
 * library and the list to a Soak. Each worker there claims the next index, borrows a content
 * library, plays the battle and records the outcome, while the calling thread polls for battles
 * past the hang limit. The counters, the idle libraries and the table of running battles are
 * shared and are changed under one lock; only the battle index is advanced by Interlocked instead.
 */
using System.Diagnostics;
using System.Globalization;
using Hordeline.Engine.Content;
using Hordeline.Game;

namespace Hordeline.Sim;

/// <summary>
/// `soak [--levels A-B] [--seeds N] [--team KIND:COUNT,...]... [--jobs J] [--hang S]`: plays every level with every
/// seed and team, J battles at a time in this process (each with its own runtime, content and preferences), and
/// prints each battle that crashed, hung (ran longer than S seconds of wall time) or was undecided at the time
/// limit, then the totals and the longest wall time. Exit 1 when any battle crashed, hung or was undecided.
/// </summary>
internal static class SoakCommand
{
    public const string Usage = "usage: Hordeline.Sim soak [--levels A-B] [--seeds N] [--team KIND:COUNT,...]... [--jobs J] [--hang S]";

    /// <summary>Teams that between them bring every kind: all ten, melee only, guns only, blasts and fire.</summary>
    public static readonly string[] DefaultTeams =
    [
        "Shotgun:2,Hammer:2,FThrower:1,Rocket:1,SMG:1,Sniper:1,Suicider:1,AK47:1,Shovel:1,Knives:1",
        "Hammer:4,Shovel:2,Knives:2",
        "Shotgun:2,AK47:2,Sniper:2",
        "Rocket:2,SMG:2,FThrower:2,Suicider:1",
    ];

    private const int MaxSeeds = 100;
    private const int MaxJobs = 64;

    /// <summary>
    /// Returns 2 for wrong arguments and 1 for missing or broken content. The level range is
    /// checked against the scene only after the content has loaded, so that refusal with 2 comes
    /// later than the others.
    /// </summary>
    public static int Run(string[] args)
    {
        Options options;
        try
        {
            options = Parse(args);
        }
        catch (PlayUsageException e)
        {
            Console.Error.WriteLine("soak: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var folder = ContentFolder.Find();
        if (folder is null)
        {
            Console.Error.WriteLine("soak: no content folder found above the current folder or the program");
            return 1;
        }
        var first = GameBoot.LoadContent(folder);
        if (first.Report.HasErrors)
        {
            Console.Error.WriteLine(first.Report.Format(Environment.CurrentDirectory));
            Console.Error.WriteLine($"soak: the content has {first.Report.Errors.Count} error(s)");
            return 1;
        }
        var levelCount = LevelCount(first);
        // Without --levels the range runs from 1 to the number of levels in the scene.
        var (from, to) = options.Levels ?? (1, levelCount);
        if (to > levelCount)
        {
            Console.Error.WriteLine($"soak: --levels {from}-{to}: the scene has {levelCount} level(s)");
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // The seed varies fastest, then the team, then the level. With the default 4 teams and 5
        // seeds each level adds 20 battles, with seeds 1 to 5.
        var battles = new List<Battle>();
        for (var level = from; level <= to; level++)
            foreach (var team in options.Teams)
                for (var seed = 1UL; seed <= (ulong)options.Seeds; seed++)
                    battles.Add(new Battle(level, team.Text, team.Members, seed));
        return new Soak(folder, first, options, battles).Run();
    }

    /// <summary>
    /// Searches the roots of the first scene, inactive objects included, and returns the count from
    /// the first GameManager found, or 0 when there is none.
    /// </summary>
    private static int LevelCount(ContentLibrary library)
    {
        // The scene as built at load: the game manager's list, capped at the last level the game knows.
        foreach (var root in library.BuildScene(GameBoot.FirstScene))
            if (root.GetComponentInChildren<GameManager>(includeInactive: true) is { } gm)
                return gm.PlayableLevelCount;
        return 0;
    }

    /// <summary>
    /// Each option needs a value, so the loop consumes arguments in pairs. A repeated --team adds
    /// another team, while repeating any other option replaces the earlier value.
    /// </summary>
    private static Options Parse(string[] args)
    {
        (int, int)? levels = null;
        var seeds = 5;
        var teams = new List<(string, IReadOnlyList<(Weapon, int)>)>();
        var jobs = Math.Max(1, Environment.ProcessorCount);
        var hang = 120.0;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name is not ("--levels" or "--seeds" or "--team" or "--jobs" or "--hang")) throw new PlayUsageException($"unknown argument '{name}'");
            if (i + 1 >= args.Length) throw new PlayUsageException($"{name} needs a value");
            var value = args[++i];
            switch (name)
            {
                case "--levels":
                    levels = ParseLevels(value);
                    break;
                case "--seeds":
                    seeds = Whole(name, value, 1, MaxSeeds);
                    break;
                case "--team":
                    // The team's own reader, so a soak refuses what play refuses.
                    teams.Add((value, PlayOptions.ParseTeam(value)));
                    break;
                case "--jobs":
                    jobs = Whole(name, value, 1, MaxJobs);
                    break;
                default:
                    // The range test is written as a negated pattern so that NaN, which parses as
                    // a double but fails every comparison, is refused along with infinity and
                    // values outside 1 to 3600.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out hang) || !(hang is >= 1 and <= 3600))
                        throw new PlayUsageException($"--hang '{value}' is not a number of seconds from 1 to 3600");
                    break;
            }
        }
        // The default teams are used only when no --team was given, and they go through the same
        // parser as typed ones.
        if (teams.Count == 0)
            foreach (var team in DefaultTeams) teams.Add((team, PlayOptions.ParseTeam(team)));
        return new Options(levels, seeds, teams, jobs, hang);
    }

    /// <summary>
    /// A single number stands for both ends: "3" gives (3, 3) and "2-5" gives (2, 5). The text is
    /// split at the first dash, so "-3" fails on its empty first half and "1-2-3" on "2-3".
    /// </summary>
    private static (int, int) ParseLevels(string text)
    {
        var dash = text.IndexOf('-');
        var a = dash < 0 ? text : text[..dash];
        var b = dash < 0 ? text : text[(dash + 1)..];
        var from = Whole("--levels", a, 1, 1000);
        var to = Whole("--levels", b, 1, 1000);
        if (to < from) throw new PlayUsageException($"--levels '{text}': the last level is before the first");
        return (from, to);
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and separators are refused. A number
    /// too large for an int fails to parse and gets the same message as one out of range.
    /// </summary>
    private static int Whole(string name, string text, int min, int max) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new PlayUsageException($"{name} '{text}' is not a whole number from {min} to {max}");

    /// <summary>
    /// Levels is null when no range was asked for; Run then fills it in from the scene.
    /// </summary>
    private sealed record Options((int, int)? Levels, int Seeds, IReadOnlyList<(string Text, IReadOnlyList<(Weapon, int)> Members)> Teams, int Jobs, double Hang);

    private sealed record Battle(int Level, string Team, IReadOnlyList<(Weapon, int)> Members, ulong Seed)
    {
        /// <summary>
        /// Replaces the record's generated text in the problem lines and totals, for example "level
        /// 3 seed 2 team Hammer:4".
        /// </summary>
        public override string ToString() => $"level {Level} seed {Seed} team {Team}";
    }

    /// <summary>One soak run: workers take battles in turn; a watchdog marks those running past the hang limit.</summary>
    private sealed class Soak(string folder, ContentLibrary first, Options options, List<Battle> battles)
    {
        /// <summary>
        /// Libraries not in use by a battle, starting with the one Run loaded for its checks. A
        /// worker pops one before a battle and pushes it back afterwards.
        /// </summary>
        private readonly Stack<ContentLibrary> _libraries = new([first]);
        private readonly object _lock = new();
        /// <summary>
        /// Keyed by worker number; an entry exists from just before a battle starts until its
        /// result is recorded.
        /// </summary>
        private readonly Dictionary<int, (Battle Battle, Stopwatch Clock)> _running = new();
        /// <summary>
        /// A battle stays in this set once marked, so one that finishes after the limit still
        /// counts as a hang as well as by its outcome.
        /// </summary>
        private readonly HashSet<Battle> _hung = new();
        /// <summary>
        /// Starts at -1 because workers increment before reading, which makes the first claimed
        /// index 0.
        /// </summary>
        private int _next = -1;
        private int _won;
        private int _lost;
        private int _undecided;
        private int _crashed;
        private (double Seconds, Battle? Battle) _longest;

        public int Run()
        {
            var wall = Stopwatch.StartNew();
            var scratch = Directory.CreateTempSubdirectory("hordeline-soak-").FullName;
            // No more threads are made than there are battles, each with a 16 MiB stack (16 << 20
            // bytes). They are background threads, so a stuck battle does not keep the process
            // alive after Run returns.
            var workers = Enumerable.Range(0, Math.Min(options.Jobs, battles.Count))
                .Select(w => new Thread(() => Work(w, scratch), maxStackSize: 16 << 20) { IsBackground = true }).ToArray();
            foreach (var t in workers) t.Start();
            // A hung battle cannot be stopped in-process: once every other battle is done, its worker is left behind.
            while (true)
            {
                var alive = workers.Count(t => t.IsAlive);
                lock (_lock)
                {
                    // Add returns true only the first time, so a hang is printed once although the
                    // check repeats about every 200 ms.
                    foreach (var (_, (battle, clock)) in _running)
                        if (clock.Elapsed.TotalSeconds > options.Hang && _hung.Add(battle))
                            Problem($"hang: {battle}: still running after {options.Hang:0} s of wall time");
                    // The wait ends when no worker is alive or when those still alive are all on
                    // hung battles. With one battle stuck and three workers still playing, 4 is
                    // not 1 and polling goes on; once the three have finished, 1 equals 1 and the
                    // loop stops.
                    if (alive == 0 || alive == _running.Values.Count(r => _hung.Contains(r.Battle))) break;
                }
                Thread.Sleep(200);
            }
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A hung battle may still hold its folder.
            }

            Console.WriteLine(FormattableString.Invariant($"battles: {battles.Count} ({battles.Select(b => b.Level).Distinct().Count()} levels x {options.Teams.Count} teams x {options.Seeds} seeds, {Math.Min(options.Jobs, battles.Count)} at a time)"));
            Console.WriteLine($"won: {_won}");
            Console.WriteLine($"lost: {_lost}");
            Console.WriteLine($"undecided: {_undecided}");
            Console.WriteLine($"crashes: {_crashed}");
            Console.WriteLine($"hangs: {_hung.Count}");
            Console.WriteLine(FormattableString.Invariant($"wall s: {wall.Elapsed.TotalSeconds:0.0}"));
            Console.WriteLine(FormattableString.Invariant($"longest wall s: {_longest.Seconds:0.00} ({_longest.Battle})"));
            // Lost battles are an ordinary result and do not affect the exit code.
            return _undecided + _crashed + _hung.Count > 0 ? 1 : 0;
        }

        private void Work(int worker, string scratch)
        {
            // The atomic increment gives each index to exactly one worker, and a worker ends when
            // its index reaches the end of the list.
            for (var i = Interlocked.Increment(ref _next); i < battles.Count; i = Interlocked.Increment(ref _next))
            {
                var battle = battles[i];
                var library = TakeLibrary();
                // Started after the library is taken, so loading content counts neither towards
                // the hang limit nor towards the longest time.
                var clock = Stopwatch.StartNew();
                lock (_lock) _running[worker] = (battle, clock);
                // Named by battle index, for example "b7", so battles running together do not
                // share preferences.
                var data = Path.Combine(scratch, "b" + i);
                PlayResult? result = null;
                string? crash = null;
                try
                {
                    result = PlayCommand.Battle(library, new PlayOptions(battle.Level, battle.Members, battle.Seed, null), data);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // The exception becomes text and the worker goes on to its next battle, so one
                    // crash does not end the soak.
                    crash = $"{e.GetType().Name}: {e.Message}";
                }
                // Read before taking the lock, so waiting for other workers is not counted.
                var seconds = clock.Elapsed.TotalSeconds;
                lock (_lock)
                {
                    _running.Remove(worker);
                    _libraries.Push(library);
                    if (seconds > _longest.Seconds) _longest = (seconds, battle);
                    if (crash != null)
                    {
                        _crashed++;
                        Problem($"crash: {battle}: {crash}");
                    }
                    else if (result!.Outcome == "won") _won++;
                    else if (result.Outcome == "lost") _lost++;
                    else
                    {
                        // Reached for any outcome other than "won" or "lost".
                        _undecided++;
                        Problem(FormattableString.Invariant($"undecided: {battle}: {result.HumansLeft} fighter(s) and {result.ZombiesLeft} zombie(s) left after {result.GameSeconds:0} s"));
                    }
                }
                try
                {
                    if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left for the scratch folder's own deletion.
                }
            }
        }

        // Each battle running at once has a library of its own: templates are built once per library and shared.
        private ContentLibrary TakeLibrary()
        {
            // The lock covers only the pop. Loading a new library happens outside it, so other
            // workers and the watchdog are not held up.
            lock (_lock)
                if (_libraries.Count > 0) return _libraries.Pop();
            var library = GameBoot.LoadContent(folder);
            if (library.Report.HasErrors) throw new InvalidOperationException(library.Report.ToString());
            return library;
        }

        /// <summary>
        /// Callers hold _lock, so anything added here must stay short.
        /// </summary>
        private static void Problem(string line) => Console.WriteLine(line);
    }
}
