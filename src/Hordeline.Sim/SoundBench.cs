using System.Diagnostics;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;

namespace Hordeline.Sim;

/// <summary>
/// Cost of synthesising the whole sound bank from content/sounds (goal: under 300 ms), reading the recipes included.
/// The first pass is what a player waits for at start-up, JIT and all; the second is synthesis alone.
/// </summary>
internal static class SoundBench
{
    public static void Run()
    {
        var content = ContentFolder.Find() ?? throw new DirectoryNotFoundException("no content folder found above the current one");
        var folder = Path.Combine(content, ContentLibrary.SoundsFolder);
        var cold = Stopwatch.StartNew();
        SoundBank.LoadFolder(folder);
        var coldMs = cold.Elapsed.TotalMilliseconds;
        var warm = Stopwatch.StartNew();
        var bank = SoundBank.LoadFolder(folder);
        var ms = warm.Elapsed.TotalMilliseconds;
        var seconds = bank.Names.SelectMany(bank.List).Sum(c => c.length);
        BenchCommand.Print("clips", bank.ClipCount);
        BenchCommand.Print("audio seconds", seconds);
        BenchCommand.Print("first synthesis ms", coldMs);
        BenchCommand.Print("synthesis ms", ms);
    }
}
