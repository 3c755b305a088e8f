using System.Diagnostics;
using Hordeline.Engine.Content;
using Hordeline.Game;

namespace Hordeline.Sim;

/// <summary>
/// Cost of synthesising the whole sound bank from content/sounds, as the game makes it: once per content library,
/// on the first sound asked for (goal: under 300 ms). Loading the files is not counted.
/// </summary>
internal static class SoundBench
{
    public static void Run()
    {
        var folder = ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder found above the current one");
        // The first pass is what a player waits for (JIT included); the second, on a fresh library, is synthesis alone.
        var first = GameBoot.LoadContent(folder);
        var cold = Stopwatch.StartNew();
        _ = first.Sounds;
        var coldMs = cold.Elapsed.TotalMilliseconds;
        var library = GameBoot.LoadContent(folder);
        var sw = Stopwatch.StartNew();
        var bank = library.Sounds;
        var ms = sw.Elapsed.TotalMilliseconds;
        var seconds = bank.Names.SelectMany(bank.List).Sum(c => c.length);
        BenchCommand.Print("clips", bank.ClipCount);
        BenchCommand.Print("audio seconds", seconds);
        BenchCommand.Print("first synthesis ms", coldMs);
        BenchCommand.Print("synthesis ms", ms);
    }
}
