/*
 * Turns the command line into one content check and an exit code. Bad arguments or a missing
 * folder end with 2 before anything is loaded. The content library is then loaded and checked as a
 * whole, and its report decides whether the level files are read at all, since they are judged
 * against that same library. Errors give 1 and a clean run gives 0; warnings are printed but leave
 * the code alone.
 */
using Hordeline.Engine.Content;
using Hordeline.Game;

namespace Hordeline.Sim;

/// <summary>
/// `check [--content DIR] [--levels DIR]`: loads every content file and prints each error as "file:line: message";
/// with --levels, also every player level file in DIR, checked against that content as the game's Custom page does.
/// Exit 1 on any error.
/// </summary>
internal static class CheckCommand
{
    public static int Run(string[] args)
    {
        string? folder = null;
        string? levels = null;
        for (var i = 0; i < args.Length; i++)
        {
            // The bound test sends a flag with no value after it to the usage error. The ++i
            // consumes the value, so the loop does not read it as a flag; a repeated flag keeps
            // its last value.
            if (args[i] == "--content" && i + 1 < args.Length) folder = args[++i];
            else if (args[i] == "--levels" && i + 1 < args.Length) levels = args[++i];
            else
            {
                Console.Error.WriteLine($"check: unknown argument '{args[i]}'; usage: Hordeline.Sim check [--content DIR] [--levels DIR]");
                return 2;
            }
        }
        if (levels != null && !Directory.Exists(levels))
        {
            Console.Error.WriteLine($"check: --levels '{levels}' is not a folder");
            return 2;
        }
        folder ??= ContentFolder.Find();
        if (folder is null)
        {
            Console.Error.WriteLine("check: no content folder found above the current folder or the app; pass --content DIR");
            return 2;
        }

        var library = ContentLibrary.Load(folder, GameContentTypes.Create(), GameBoot.FirstScene);
        var report = library.CheckEverything();
        if (report.HasErrors) Console.WriteLine(report.Format(Environment.CurrentDirectory));
        if (report.Warnings.Count > 0) Console.WriteLine(report.FormatWarnings(Environment.CurrentDirectory));
        Console.WriteLine($"checked {library.FileCount} file(s) in {Path.GetRelativePath(Environment.CurrentDirectory, library.Folder)}: {report.Errors.Count} error(s), {report.Warnings.Count} warning(s)");
        if (levels is null || report.HasErrors) return report.HasErrors ? 1 : 0;

        var custom = CustomLevels.ReadFolder(library, levels);
        foreach (var entry in custom.Entries)
            foreach (var error in entry.Errors)
                Console.WriteLine(error);
        // Playable decides the count and the exit code, not the number of lines printed above.
        var bad = custom.Entries.Count(e => !e.Playable);
        Console.WriteLine($"checked {custom.Entries.Count} level file(s) in {levels}: {bad} cannot be played, {custom.Entries.Count - bad} can");
        return bad > 0 ? 1 : 0;
    }
}
