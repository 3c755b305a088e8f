using Hordeline.Engine.Content;
using Hordeline.Game;

namespace Hordeline.Sim;

/// <summary>`check [--content DIR]`: loads every content file and prints each error as "file:line: message"; exit 1 on any.</summary>
internal static class CheckCommand
{
    public static int Run(string[] args)
    {
        string? folder = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length) folder = args[++i];
            else
            {
                Console.Error.WriteLine($"check: unknown argument '{args[i]}'; usage: Hordeline.Sim check [--content DIR]");
                return 2;
            }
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
        return report.HasErrors ? 1 : 0;
    }
}
