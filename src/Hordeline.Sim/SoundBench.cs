using System.Diagnostics;
using Hordeline.Engine.Content;

namespace Hordeline.Sim;

/// <summary>
/// Cost of making the whole sound bank from content/sounds (goal: under 300 ms): a content folder holding only the
/// recipes is read and synthesised, so the timer sees the recipes and nothing else. The first pass is what a player
/// waits for at start-up, JIT and all; the second is the steady cost.
/// </summary>
internal static class SoundBench
{
    public static void Run()
    {
        var content = ContentFolder.Require();
        var folder = Directory.CreateTempSubdirectory("hordeline-bench-sound-");
        try
        {
            var sounds = Directory.CreateDirectory(Path.Combine(folder.FullName, ContentLibrary.SoundsFolder));
            foreach (var file in Directory.GetFiles(Path.Combine(content, ContentLibrary.SoundsFolder), "*.json"))
                File.Copy(file, Path.Combine(sounds.FullName, Path.GetFileName(file)));

            var coldMs = Time(folder.FullName, out _);
            var ms = Time(folder.FullName, out var library);
            var bank = library.Sounds;
            var seconds = bank.Names.SelectMany(bank.List).Sum(c => c.length);
            BenchCommand.Print("clips", bank.ClipCount);
            BenchCommand.Print("audio seconds", seconds);
            BenchCommand.Print("first synthesis ms", coldMs);
            BenchCommand.Print("synthesis ms", ms);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static double Time(string folder, out ContentLibrary library)
    {
        var sw = Stopwatch.StartNew();
        library = ContentLibrary.Load(folder, new ContentTypes());
        _ = library.Sounds;
        return sw.Elapsed.TotalMilliseconds;
    }
}
