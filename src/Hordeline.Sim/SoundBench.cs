using Hordeline.Engine.Content;
using System.Diagnostics;
using Hordeline.Engine.Audio;

namespace Hordeline.Sim;

/// <summary>Start-up cost of synthesising the whole sound bank from content/sounds (goal: under 300 ms).</summary>
internal static class SoundBench
{
    public static void Run()
    {
        var folder = Path.Combine(ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder found above the current one"), "sounds");
        // The first pass is what a player waits for at start-up (JIT included); the second is synthesis alone.
        var cold = Stopwatch.StartNew();
        SoundBank.LoadFolder(folder);
        var coldMs = cold.Elapsed.TotalMilliseconds;
        var sw = Stopwatch.StartNew();
        var bank = SoundBank.LoadFolder(folder);
        var ms = sw.Elapsed.TotalMilliseconds;
        var seconds = bank.Names.SelectMany(bank.List).Sum(c => c.length);
        BenchCommand.Print("clips", bank.ClipCount);
        BenchCommand.Print("audio seconds", seconds);
        BenchCommand.Print("first synthesis ms", coldMs);
        BenchCommand.Print("synthesis ms", ms);
    }
}
