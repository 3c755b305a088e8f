/*
 * Measures frame time with a steady supply of particle effects taken from the shipped content. The
 * scene starts with the lasting emitters, and the local Frame function adds the short-lived ones
 * before each step. Two seconds run first to let the particle population build up, then 600 frames
 * are timed. The time covers spawning and counting as well as simulation.
 */
using Hordeline.Engine.Content;
using System.Diagnostics;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Effects;

namespace Hordeline.Sim;

/// <summary>
/// Particle simulation in a busy battle: 20 flamethrowers, 30 burning bodies, a blast every half second and a
/// blood spurt every frame, stepped for ten seconds of 60 Hz frames.
/// </summary>
internal static class EffectsBench
{
    public static void Run()
    {
        var library = ContentLibrary.Load(ContentFolder.Require(), new ContentTypes());
        GameObject Effect(string name) => library.GetTemplate("effects/" + name);
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(Path.GetTempPath(), "hordeline-bench-" + Environment.ProcessId) });
        runtime.RegisterScene("bench", scene =>
        {
            for (var i = 0; i < 20; i++) scene.Instantiate(Effect("flameJet"), new Vector3(i * 2f, 1f, 0f), Quaternion.Identity);
            for (var i = 0; i < 30; i++) scene.Instantiate(Effect("torch"), new Vector3(i * 1.5f, 0f, 8f), Quaternion.Identity);
        });
        runtime.LoadSceneNow("bench");
        var explosion = Effect("explosion");
        var blood = Effect("bloodSpurt");
        var effects = EffectsSystem.Of(runtime);

        var frames = 0;
        var peak = 0;
        void Frame()
        {
            // Blasts fall on frames 0, 30, 60 and so on, and the remainder moves them along x: 0,
            // 30, 20, 10, then 0 again.
            if (frames % 30 == 0) runtime.Scene.Instantiate(explosion, new Vector3(frames % 40, 0, 4), Quaternion.Identity);
            runtime.Scene.Instantiate(blood, new Vector3(frames % 20, 1, 2), Quaternion.Identity);
            runtime.Step(1f / 60f);
            frames++;
            var count = 0;
            foreach (var e in effects.Emitters) count += e.particleCount;
            // The peak covers the warm-up frames too, as both loops go through this function.
            peak = Math.Max(peak, count);
        }

        for (var i = 0; i < 120; i++) Frame();
        var sw = Stopwatch.StartNew();
        const int measured = 600;
        for (var i = 0; i < measured; i++) Frame();
        var frameMs = sw.Elapsed.TotalMilliseconds / measured;

        BenchCommand.Print("emitters", effects.Emitters.Count);
        BenchCommand.Print("peak particles", peak);
        BenchCommand.Print("frame ms", frameMs);
        BenchCommand.Print("frame share", frameMs / BenchCommand.FrameMs);
    }
}
