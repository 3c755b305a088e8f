/*
 * Times numbered phases of work. Mark sets the start, each Lap(i) stores the milliseconds since
 * the previous Mark or Lap under phase i (0 to 7), and Report prints the figures for phases that
 * have samples.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
namespace Hordeline.Desktop.Rendering;
internal static class Probe
{
    [DllImport("libGL.so.1")] public static extern void glFinish();
    public static readonly Stopwatch Clock = Stopwatch.StartNew();
    public static readonly List<double>[] Phases = Enumerable.Range(0, 8).Select(_ => new List<double>()).ToArray();
    private static double _last;
    public static bool Finish = Environment.GetEnvironmentVariable("HL_FINISH") == "1";
    public static string Skip = Environment.GetEnvironmentVariable("HL_SKIP") ?? "";
    public static void Mark() => _last = Clock.Elapsed.TotalMilliseconds;
    /// <summary>
    /// With Finish set, pending draws are flushed and waited for first, so their cost lands in this
    /// phase.
    /// </summary>
    public static void Lap(int i) { if (Finish) { Raylib_cs.Rlgl.DrawRenderBatchActive(); glFinish(); } var now = Clock.Elapsed.TotalMilliseconds; Phases[i].Add(now - _last); _last = now; }
    public static void Report()
    {
        for (var i = 0; i < Phases.Length; i++)
        {
            if (Phases[i].Count == 0) continue;
            var l = Phases[i].OrderBy(x => x).ToList();
            // An even count takes the upper middle sample: the third of four.
            Console.WriteLine($"phase {i}: median {l[l.Count / 2]:0.00} mean {l.Average():0.00}");
        }
    }
}
