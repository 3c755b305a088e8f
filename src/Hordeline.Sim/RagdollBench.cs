/*
 * Measures what a frame costs as a crowd of zombies goes from standing, through waves of ragdoll
 * deaths, to lying frozen. Run calls Measure twice and prints the second result as shares of
 * BenchCommand.FrameMs. Measure builds a scene in a runtime of its own, then times the phases in a
 * fixed order on that one horde, since each phase starts from the state the last one left. Zombie
 * assembles one body, Frames times single steps and Median condenses the samples.
 */
using System.Diagnostics;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Physics;
using Hordeline.Game;

namespace Hordeline.Sim;

/// <summary>
/// A horde dying: 240 standing zombies (a controller each, eleven disabled bone boxes), of which 6 become ragdolls
/// every quarter second for 10 s (a grenade into a crowd, again and again), pushed from in front. Frame costs while
/// the horde stands, in the frames of the deaths, while bodies fall (up to about 72 at once, each frozen within 3 s)
/// and once every body lies frozen.
/// </summary>
internal static class RagdollBench
{
    private const float Frame = 1f / 60f;
    private const int Zombies = 240;
    private const int PerWave = 6;

    public static void Run()
    {
        // The result of this pass is dropped, so that JIT compilation and other first-use costs
        // stay out of the printed figures.
        Measure();
        var (standing, falling, fallingPeak, frozen, waveFrame) = Measure();
        BenchCommand.Print("standing horde frame share", standing / BenchCommand.FrameMs);
        BenchCommand.Print("frozen bodies frame share", frozen / BenchCommand.FrameMs);
        BenchCommand.Print("frame with 6 deaths share", waveFrame / BenchCommand.FrameMs);
        BenchCommand.Print("falling frame p50 share", falling / BenchCommand.FrameMs);
        BenchCommand.Print("falling frame p99 share", fallingPeak / BenchCommand.FrameMs);
    }

    private static (double standing, double falling, double fallingPeak, double frozen, double waveFrame) Measure()
    {
        // The process id keeps benches running at the same time in separate folders; both passes
        // of one run share a folder.
        var dir = Path.Combine(Path.GetTempPath(), "hordeline-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = dir, Seed = 3 });
        runtime.RegisterScene("bench", _ => { });
        runtime.LoadSceneNow("bench");
        var scene = runtime.Scene;
        var ground = scene.CreateObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(120, 1, 120);
        var horde = new List<ToRagdoll>();
        // Twenty to a row, 2.5 apart: x runs from -25 to 22.5 and, over 12 rows, z from -15 to
        // 12.5, well inside the ground.
        for (var i = 0; i < Zombies; i++)
            horde.Add(Zombie(scene, new Vector3((i % 20) * 2.5f - 25f, 0, (i / 20) * 2.5f - 15f)));
        // Untimed steps let the new scene settle before the standing horde is measured.
        for (var i = 0; i < 30; i++) runtime.Step(Frame);

        var standing = Median(Frames(runtime, 120));
        var falling = new List<double>();
        var waves = new List<double>();
        // 240 / 6 gives 40 waves. Each takes 1 + 14 = 15 frames, a quarter second of game time,
        // and Skip moves on by six so no zombie is picked twice.
        for (var wave = 0; wave * PerWave < Zombies; wave++)
        {
            // The timer starts before the RagdollThis calls, so a wave's cost covers the switch to
            // ragdolls as well as the step after it.
            var t0 = Stopwatch.GetTimestamp();
            foreach (var r in horde.Skip(wave * PerWave).Take(PerWave))
                r.RagdollThis(r.transform.position + new Vector3(0, 1.5f, -4f), 35f);
            runtime.Step(Frame);
            waves.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            falling.AddRange(Frames(runtime, 14));
        }
        // 200 frames are about 3.3 s, longer than a body takes to freeze, so the next measurement
        // sees only frozen ones.
        falling.AddRange(Frames(runtime, 200));
        var frozen = Median(Frames(runtime, 120));
        falling.Sort();
        // With 40 * 14 + 200 = 760 samples, p50 is index 380 and p99 index 752; both need the sort
        // above.
        return (standing, falling[falling.Count / 2], falling[(int)(falling.Count * 0.99)], frozen, Median(waves));
    }

    private static List<double> Frames(Runtime runtime, int count)
    {
        var costs = new List<double>(count);
        for (var i = 0; i < count; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            runtime.Step(Frame);
            costs.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return costs;
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's list in order. An even count gives the upper middle value
    /// (index 60 of 120), and an empty list throws.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static ToRagdoll Zombie(Scene scene, Vector3 at)
    {
        var go = scene.CreateObject("zombie");
        go.layer = Layers.Zombie;
        go.transform.position = at;
        var controller = go.AddComponent<CharacterController>();
        controller.radius = 0.3f;
        controller.height = 1.8f;
        controller.center = new Vector3(0, 0.9f, 0);
        HumanoidRigBuilder.Build(go);
        var r = go.AddComponent<ToRagdoll>();
        // Needs the rig built first: a bone name that FindDeep cannot find ends in a null
        // reference here.
        GameObject Part(string bone, Vector3 size, float down)
        {
            var b = go.transform.FindDeep(bone)!.gameObject;
            b.layer = Layers.BodyPart;
            var box = b.AddComponent<BoxCollider>();
            box.size = size;
            // With down at 1 the box hangs from the bone's origin (a 0.45 thigh is centred at
            // -0.225), at -1 it rises from it, and at 0 it is centred on it.
            box.center = new Vector3(0, -down * size.Y / 2f, 0);
            box.enabled = false;
            return b;
        }
        r.hip = Part(HumanoidRig.Hip, new Vector3(0.26f, 0.2f, 0.18f), 0f);
        r.lThigh = Part(HumanoidRig.ThighL, new Vector3(0.13f, 0.45f, 0.13f), 1f);
        r.lKnee = Part(HumanoidRig.ShinL, new Vector3(0.11f, 0.42f, 0.11f), 1f);
        r.rThigh = Part(HumanoidRig.ThighR, new Vector3(0.13f, 0.45f, 0.13f), 1f);
        r.rKnee = Part(HumanoidRig.ShinR, new Vector3(0.11f, 0.42f, 0.11f), 1f);
        r.spine = Part(HumanoidRig.Spine, new Vector3(0.28f, 0.45f, 0.18f), -1f);
        r.head = Part(HumanoidRig.Head, new Vector3(0.2f, 0.22f, 0.2f), -1f);
        r.lUparm = Part(HumanoidRig.UpperArmL, new Vector3(0.09f, 0.3f, 0.09f), 1f);
        r.lForearm = Part(HumanoidRig.ForearmL, new Vector3(0.08f, 0.28f, 0.08f), 1f);
        r.rUparm = Part(HumanoidRig.UpperArmR, new Vector3(0.09f, 0.3f, 0.09f), 1f);
        r.rForearm = Part(HumanoidRig.ForearmR, new Vector3(0.08f, 0.28f, 0.08f), 1f);
        return r;
    }
}
