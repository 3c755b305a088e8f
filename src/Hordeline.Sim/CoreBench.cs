/*
 * Times two separate costs on one runtime. Run first steps a scene of tickers and sleepers and
 * averages 600 frames after 120 unmeasured ones. It then calls Churn repeatedly with a template of
 * twelve empty components and reports the median round. The first scene stays loaded during the
 * churn, so each round's single step also passes over it.
 */
using System.Collections;
using System.Diagnostics;
using Hordeline.Engine;

namespace Hordeline.Sim;

/// <summary>The engine's own cost: 10,000 ticking behaviours plus 5,000 sleeping routines, and instantiate/destroy churn.</summary>
internal static class CoreBench
{
    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected override void Update() => Ticks++;
    }

    private sealed class Sleeper : Behaviour
    {
        /// <summary>
        /// The 1000 s wait far outlasts the 720 frames stepped, about 12 s of game time, so no
        /// sleeper wakes and the cost is that of keeping them waiting.
        /// </summary>
        protected override void Start() => StartCoroutine(Sleep());

        private IEnumerator Sleep()
        {
            while (true) yield return new WaitForSeconds(1000f);
        }
    }

    private sealed class Part : Behaviour;

    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hordeline-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = dir });
        runtime.RegisterScene("bench", scene =>
        {
            for (var i = 0; i < 10_000; i++) scene.CreateObject("ticker" + i).AddComponent<Ticker>();
            for (var i = 0; i < 5_000; i++) scene.CreateObject("sleeper" + i).AddComponent<Sleeper>();
        });
        runtime.LoadSceneNow("bench");
        for (var i = 0; i < 120; i++) runtime.Step(1f / 60f);

        const int frames = 600;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) runtime.Step(1f / 60f);
        var frameMs = sw.Elapsed.TotalMilliseconds / frames;

        var template = new GameObject("unit");
        for (var i = 0; i < 12; i++) template.AddComponent<Part>();
        // Enough rounds for the JIT to settle on optimised code; the median ignores stray collections.
        for (var warm = 0; warm < 40; warm++) Churn(runtime, template);
        var rounds = Enumerable.Range(0, 15).Select(_ => Churn(runtime, template)).Order().ToArray();
        // Index 7 of the 15 sorted rounds.
        var churnMs = rounds[rounds.Length / 2];

        BenchCommand.Print("frame ms", frameMs);
        BenchCommand.Print("instantiate and destroy 1000 ms", churnMs);
        BenchCommand.Print("frame share", frameMs / BenchCommand.FrameMs);
    }

    private static double Churn(Runtime runtime, GameObject template)
    {
        var sw = Stopwatch.StartNew();
        var made = new GameObject[1000];
        for (var i = 0; i < made.Length; i++) made[i] = runtime.Scene.Instantiate(template);
        foreach (var go in made) runtime.Scene.Destroy(go);
        // Kept inside the timed span so that any work Destroy leaves to the next step is counted;
        // zero time passes in the game.
        runtime.Step(0f);
        return sw.Elapsed.TotalMilliseconds;
    }
}
