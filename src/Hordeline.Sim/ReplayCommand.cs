/*
 * Takes one replay from file to verdict: arguments first, then the replay, the content and the
 * check for an outdated recording, and only then the battle itself. Each refusal after the
 * arguments is thrown as a ReplayException and ends in one catch, which prints a single line and
 * returns 1. The JSON line goes to the output writer only after a battle has run to its end, while
 * warnings and refusals go to the error writer.
 */
using System.Text.Json;
using Hordeline.Engine.Content;
using Hordeline.Game;

namespace Hordeline.Sim;

/// <summary>
/// `replay FILE [--force] [--trace FILE]`: plays a saved battle headless and prints one JSON line saying whether it
/// went as recorded (outcome, kills and the digest of every hit). A replay recorded on other content or by another
/// version of the game is refused with the reason, unless --force plays it anyway to see whether it still holds.
/// Exit 0 when it matches, 1 when it does not or cannot be played, 2 for wrong arguments.
/// </summary>
public static class ReplayCommand
{
    public const string Usage = "usage: Hordeline.Sim replay FILE [--force] [--trace FILE]";

    public static int Run(string[] args) => Execute(args, Console.Out, Console.Error);

    /// <summary>
    /// A dataFolder given by the caller is used as it stands and left in place; with null the run
    /// gets a uniquely named temporary folder that is deleted afterwards.
    /// </summary>
    public static int Execute(string[] args, TextWriter output, TextWriter errors, string? dataFolder = null)
    {
        string? file = null;
        string? tracePath = null;
        var force = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--force":
                    force = true;
                    break;
                // The guard sends a trailing --trace to the default case, which reports it as
                // incomplete. Whatever follows --trace is taken as its path, even text that starts
                // with dashes.
                case "--trace" when i + 1 < args.Length:
                    tracePath = args[++i];
                    break;
                // Only the first plain argument becomes the file; a second one falls through to
                // the default case and ends with exit code 2.
                case var a when !a.StartsWith("--", StringComparison.Ordinal) && file is null:
                    file = a;
                    break;
                default:
                    errors.WriteLine($"replay: unknown or incomplete argument '{args[i]}'");
                    errors.WriteLine(Usage);
                    return 2;
            }
        }
        if (file is null)
        {
            errors.WriteLine("replay: which replay file?");
            errors.WriteLine(Usage);
            return 2;
        }

        try
        {
            var replay = ReplayStore.Load(file);
            var folder = ContentFolder.Find() ?? throw new ReplayException("no content folder found above the current folder or the program");
            var content = GameBoot.LoadContent(folder);
            if (content.Report.HasErrors) throw new ReplayException($"the content in {folder} has {content.Report.Errors.Count} error(s); run `check`");
            var outdated = ReplayRun.Outdated(replay, content);
            if (outdated != null && !force) throw new ReplayException($"refused: {outdated} (--force plays it anyway)");
            if (outdated != null) errors.WriteLine($"replay: warning: {outdated}; playing it anyway");

            // Declared outside the inner try, so the run is disposed before the writer is closed.
            // An existing trace file is overwritten.
            using var trace = tracePath is null ? null : new StreamWriter(tracePath, append: false);
            var data = dataFolder ?? Path.Combine(Path.GetTempPath(), "hordeline-replay-" + Guid.NewGuid().ToString("N"));
            try
            {
                using var run = ReplayRun.Start(content, replay, data, beforeSetUp: r =>
                {
                    if (trace != null) r.Services.Set(new BattleTrace(trace, r.Clock));
                });
                run.RunToEnd();
                var report = run.Report!;
                output.WriteLine(JsonSerializer.Serialize(new
                {
                    replay = Path.GetFileName(file),
                    level = replay.level,
                    seed = replay.seed,
                    recorded = replay.outcome,
                    replayed = report.outcome,
                    kills = report.kills,
                    recorded_kills = replay.kills,
                    digest_matches = report.digest == replay.digest,
                    on_frame_grid = run.OnFrameGrid,
                    matches = run.Matches,
                }));
                // The exit code follows run.Matches, not the digest_matches field alone.
                return run.Matches ? 0 : 1;
            }
            finally
            {
                // The run was disposed on leaving the try block, so the folder is deleted after
                // it. The existence check covers a start that failed before creating it.
                if (dataFolder is null && Directory.Exists(data)) Directory.Delete(data, recursive: true);
            }
        }
        catch (ReplayException e)
        {
            errors.WriteLine("replay: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine("replay: " + e.Message);
            return 1;
        }
    }
}
