/*
 * Dispatches the program's first argument to the matching command and returns that command's exit
 * code to the caller.
 */
namespace Hordeline.Sim;

/// <summary>The simulator's command table: each command is a class of its own.</summary>
internal static class SimCommands
{
    /// <summary>
    /// The keys also make up the usage text, so a new entry appears there by itself.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Commands = new()
    {
        ["bench"] = BenchCommand.Run,
        ["script"] = ScriptCommand.Run,
        ["check"] = CheckCommand.Run,
        ["play"] = PlayCommand.Run,
        ["replay"] = ReplayCommand.Run,
        ["soak"] = SoakCommand.Run,
        ["solve"] = Balance.SolveCommand.Run,
        ["balance"] = Balance.BalanceCommand.Run,
    };

    public static int Run(string[] args)
    {
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine($"usage: Hordeline.Sim <{string.Join("|", Commands.Keys)}> ...");
            return 2;
        }
        // The command name is cut off, so each command parses only its own arguments.
        return command(args[1..]);
    }
}
