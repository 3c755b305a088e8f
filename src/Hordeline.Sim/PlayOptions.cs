using System.Globalization;
using Hordeline.Game;

namespace Hordeline.Sim;

/// <summary>What `play` was asked for: the level as the player numbers it (1 is the first), the team in order, a seed, a trace file and a report file.</summary>
public sealed record PlayOptions(int Level, IReadOnlyList<(Weapon kind, int count)> Team, ulong Seed, string? TracePath, string? ReportPath = null)
{
    /// <summary>A player's own level file to play instead of a shipped level (then <see cref="Level"/> is 0).</summary>
    public string? LevelFile { get; init; }

    public const string Usage = "usage: Hordeline.Sim play (--level N | --level-file FILE) --team KIND:COUNT,... [--seed S] [--trace FILE] [--report FILE]";

    /// <summary>Most fighters of one kind in a team: far more than any level has cells, and each refused press costs a frame.</summary>
    public const int MaxCount = 100;

    /// <summary>Most items in a team.</summary>
    public const int MaxItems = 20;

    /// <summary>Reads the arguments; anything wrong throws <see cref="PlayUsageException"/> naming the argument and the fault.</summary>
    public static PlayOptions Parse(string[] args)
    {
        int? level = null;
        List<(Weapon, int)>? team = null;
        ulong seed = 1;
        string? trace = null;
        string? report = null;
        string? levelFile = null;
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name is not ("--level" or "--level-file" or "--team" or "--seed" or "--trace" or "--report"))
                throw new PlayUsageException($"unknown argument '{name}'");
            if (i + 1 >= args.Length) throw new PlayUsageException($"{name} needs a value");
            var value = args[++i];
            switch (name)
            {
                case "--level":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new PlayUsageException($"--level '{value}' is not a level number (1 is the first level)");
                    level = n;
                    break;
                case "--level-file":
                    if (value.Trim().Length == 0) throw new PlayUsageException("--level-file needs the path of a level file, not an empty one");
                    levelFile = value;
                    break;
                case "--team":
                    team = ParseTeam(value);
                    break;
                case "--seed":
                    if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out seed))
                        throw new PlayUsageException($"--seed '{value}' is not a whole number of 0 or more");
                    break;
                case "--report":
                    if (value.Trim().Length == 0) throw new PlayUsageException("--report needs the path of a file, not an empty one");
                    report = value;
                    break;
                default:
                    if (value.Trim().Length == 0) throw new PlayUsageException("--trace needs the path of a file, not an empty one");
                    trace = value;
                    break;
            }
        }
        if (level is null && levelFile is null) throw new PlayUsageException("--level or --level-file is missing");
        if (level != null && levelFile != null) throw new PlayUsageException("give --level or --level-file, not both");
        if (team is null) throw new PlayUsageException("--team is missing");
        return new PlayOptions(level ?? 0, team, seed, trace, report) { LevelFile = levelFile };
    }

    /// <summary>Reads a team as --team takes it (KIND:COUNT,...); a fault throws <see cref="PlayUsageException"/>.</summary>
    internal static List<(Weapon, int)> ParseTeam(string text)
    {
        var team = new List<(Weapon, int)>();
        var items = text.Split(',');
        if (items.Length > MaxItems) throw new PlayUsageException($"--team has {items.Length} items; at most {MaxItems}");
        for (var i = 0; i < items.Length; i++)
        {
            var item = items[i].Trim();
            var where = $"--team item {i + 1} '{item}'";
            var colon = item.IndexOf(':');
            if (colon <= 0) throw new PlayUsageException($"{where} is not KIND:COUNT");
            var kindText = item[..colon];
            if (!TryKind(kindText, out var kind))
                throw new PlayUsageException($"{where}: unknown fighter kind '{kindText}'; the kinds are {string.Join(", ", Enum.GetNames<Weapon>())}");
            var countText = item[(colon + 1)..];
            if (!int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                throw new PlayUsageException($"{where}: count '{countText}' is not a whole number of 1 or more");
            if (count > MaxCount) throw new PlayUsageException($"{where}: count {count} is more than {MaxCount}");
            team.Add((kind, count));
        }
        return team;
    }

    // Names only: a number would pass Enum.TryParse and quietly pick whatever kind has that value.
    private static bool TryKind(string text, out Weapon kind)
    {
        kind = default;
        if (text.Length == 0 || char.IsDigit(text[0]) || text[0] is '-' or '+') return false;
        return Enum.TryParse(text, ignoreCase: true, out kind) && Enum.IsDefined(kind);
    }
}
