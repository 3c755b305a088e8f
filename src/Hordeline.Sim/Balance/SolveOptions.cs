/*
 * Turns the arguments of `solve` or `balance` into one record, starting from defaults and letting
 * each flag overwrite its own; a repeated flag keeps its last value. Parse walks the flags and
 * hands number texts to Whole, and lists to Range, which checks each number through Whole. Bad
 * input ends in a PlayUsageException naming the flag, so no partly read options are returned.
 */
using System.Globalization;

namespace Hordeline.Sim.Balance;

/// <summary>
/// What `solve` and `balance` were asked for. Ranges are "1-5" or lists "1,3,7" (or both, "1-3,7"); levels are
/// numbered from 1 as `play` numbers them.
/// </summary>
public sealed record SolveOptions(IReadOnlyList<int> Levels, IReadOnlyList<ulong> Seeds, int Jobs, bool AllKinds, int Budget, string? OutFolder)
{
    public const string SolveUsage = "usage: Hordeline.Sim solve --level N [--seeds 1-5] [--jobs J] [--all-kinds] [--budget BATTLES]";
    public const string BalanceUsage = "usage: Hordeline.Sim balance [--levels 1-29] [--seeds 1-5] [--jobs J] [--all-kinds] [--budget BATTLES] [--out DIR]";

    /// <summary>Battles one level's search may play unless told otherwise.</summary>
    public const int DefaultBudget = 600;

    /// <summary>Reads `solve` (one level, required) or `balance` (levels optional: null means every level) arguments.</summary>
    public static SolveOptions Parse(string[] args, bool balance)
    {
        List<int>? levels = null;
        IReadOnlyList<ulong> seeds = [1, 2, 3, 4, 5];
        var jobs = Environment.ProcessorCount;
        var allKinds = false;
        var budget = DefaultBudget;
        string? outFolder = null;
        var levelFlag = balance ? "--levels" : "--level";
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name == "--all-kinds")
            {
                allKinds = true;
                continue;
            }
            // Checked before a value is read, so `--level` under `balance`, or `--out` under
            // `solve`, is refused as unknown. It also leaves the level flag as the only name that
            // can reach the switch's default case.
            if (name != levelFlag && name is not ("--seeds" or "--jobs" or "--budget") && !(balance && name == "--out"))
                throw new PlayUsageException($"unknown argument '{name}'");
            if (i + 1 >= args.Length) throw new PlayUsageException($"{name} needs a value");
            // Steps past the value so the loop doesn't read it as a flag. In `--seeds --jobs 4`,
            // `--jobs` becomes the seeds' text and fails as a number.
            var value = args[++i];
            switch (name)
            {
                case "--seeds":
                    // Seeds may be 0 but not negative, so the cast to ulong keeps the value.
                    seeds = Range(name, value, 0).Select(n => (ulong)n).ToArray();
                    break;
                case "--jobs":
                    jobs = Whole(name, value, 1);
                    break;
                case "--budget":
                    budget = Whole(name, value, 1);
                    break;
                case "--out":
                    outFolder = value;
                    break;
                default:
                    levels = Range(name, value, 1);
                    // Counted after duplicates are dropped: "3,3" passes as one level, "3-4" does
                    // not.
                    if (!balance && levels.Count != 1) throw new PlayUsageException($"--level '{value}' is not one level number; `balance --levels` takes several");
                    break;
            }
        }
        if (!balance && levels is null) throw new PlayUsageException("--level is missing");
        // Omitted levels leave here as an empty list, not null.
        return new SolveOptions(levels ?? [], seeds, jobs, allKinds, budget, outFolder);
    }

    private static int Whole(string name, string text, int least)
    {
        // NumberStyles.None accepts digits only, so signs, spaces and separators fail, as does a
        // number too big for int.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < least)
            throw new PlayUsageException($"{name} '{text}' is not a whole number of {least} or more");
        return n;
    }

    private static List<int> Range(string name, string text, int least)
    {
        var values = new List<int>();
        foreach (var part in text.Split(','))
        {
            var dash = part.IndexOf('-');
            // A leading dash is not a range: "-3" goes whole to Whole, which refuses it. "1-3-5"
            // splits at the first dash and fails on "3-5".
            if (dash > 0)
            {
                var from = Whole(name, part[..dash], least);
                var to = Whole(name, part[(dash + 1)..], least);
                if (to < from) throw new PlayUsageException($"{name} '{part}' runs backwards");
                // Checked before the loop fills the list; one part can add at most 10,001 numbers.
                if (to - from > 10_000) throw new PlayUsageException($"{name} '{part}' is too long a range");
                for (var n = from; n <= to; n++) values.Add(n);
            }
            else values.Add(Whole(name, part, least));
        }
        // Overlaps collapse: "1-3,2,7" gives 1, 2, 3, 7.
        return values.Distinct().ToList();
    }
}
