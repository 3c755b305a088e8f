using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Sim;

/// <summary>
/// A horde's moves and rays alone, on one core: 2,000 character controllers closing on one point over a ground with
/// rows of walls, so they press into a crowd; each walker moves once a frame, casts one feeler ray ahead at knee height
/// past the crowd's layer, and every 20th frame ten sight lines at eye height to points round the field (as a horde's
/// searches do together). Processor time of each kind of call, best of three runs after one to warm up; the same
/// scene every run (fixed seed), so two builds can be set side by side.
/// </summary>
internal static class CrowdBench
{
    private const int Walkers = 2000;
    private const int Frames = 300;
    private const float Frame = 1f / 60f;
    private const int CrowdLayer = 8;

    public static void Run()
    {
        Scene();
        var best = (move: double.MaxValue, feeler: double.MaxValue, sight: double.MaxValue, blocked: 0.0);
        for (var i = 0; i < 3; i++)
        {
            var r = Scene();
            best = (Math.Min(best.move, r.move), Math.Min(best.feeler, r.feeler), Math.Min(best.sight, r.sight), r.blocked);
        }
        BenchCommand.Print("walkers", Walkers);
        BenchCommand.Print("frames", Frames);
        BenchCommand.Print("sight lines blocked share", best.blocked);
        BenchCommand.Print("feeler ray cpu us", best.feeler);
        BenchCommand.Print("sight line cpu us", best.sight);
        BenchCommand.Print("controller move cpu us", best.move);
    }

    private static (double move, double feeler, double sight, double blocked) Scene()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hordeline-bench-crowd-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = dir, Seed = 3 });
        runtime.RegisterScene("crowd", _ => { });
        runtime.LoadSceneNow("crowd");
        var physics = runtime.Physics();
        var scene = runtime.Scene;
        var rng = new RandomSource(4);
        PhysicsBench.StaticBox(scene, new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var walls = new List<(Vector3 centre, Vector3 size)>();
        for (var row = 0; row < 4; row++)
        for (var i = 0; i < 12; i++)
            walls.Add((new Vector3(i * 6f - 33f, 1f, row * 9f - 14f), new Vector3(3f, 2f, 0.5f)));
        foreach (var (centre, size) in walls) PhysicsBench.StaticBox(scene, centre, size);

        // A grid round the centre, leaving out the places the walls stand on.
        var walkers = new List<CharacterController>();
        for (var ring = 0; walkers.Count < Walkers; ring++)
        for (var i = -ring; i <= ring && walkers.Count < Walkers; i++)
        for (var j = -ring; j <= ring && walkers.Count < Walkers; j++)
        {
            if (Math.Max(Math.Abs(i), Math.Abs(j)) != ring) continue;
            var feet = new Vector3(i * 1.3f + rng.Range(-0.2f, 0.2f), 0, j * 1.3f + rng.Range(-0.2f, 0.2f));
            if (walls.Any(w => MathF.Abs(feet.X - w.centre.X) < w.size.X / 2 + 0.4f && MathF.Abs(feet.Z - w.centre.Z) < w.size.Z / 2 + 0.4f))
                continue;
            var go = scene.CreateObject($"walker{walkers.Count}");
            go.layer = CrowdLayer;
            go.transform.position = feet;
            var cc = go.AddComponent<CharacterController>();
            cc.radius = 0.35f;
            cc.height = 1.8f;
            cc.center = new Vector3(0, 0.9f, 0);
            walkers.Add(cc);
        }
        runtime.Step(Frame);

        var feelerMask = ~LayerMask.Of(LayerMask.IgnoreRaycastLayer, CrowdLayer);
        var sightMask = LayerMask.Of(0);
        double move = 0, feeler = 0, sight = 0;
        int lines = 0, blocked = 0, feelers = 0;
        for (var f = 0; f < Frames; f++)
        {
            var t0 = ProcessorClock.Milliseconds;
            foreach (var cc in walkers)
            {
                var p = cc.transform.position;
                var to = new Vector3(-p.X, 0, -p.Z);
                if (to.LengthSquared() > 1e-4f) cc.Move(Vector3.Normalize(to) * (1.4f * Frame) + new Vector3(0, -0.01f, 0));
            }
            var t1 = ProcessorClock.Milliseconds;
            foreach (var cc in walkers)
            {
                var p = cc.transform.position;
                var ahead = new Vector3(-p.X, 0, -p.Z);
                if (ahead.LengthSquared() < 1e-4f) continue;
                physics.Raycast(p + new Vector3(0, 0.4f, 0), ahead, 1.2f, feelerMask);
                feelers++;
            }
            var t2 = ProcessorClock.Milliseconds;
            if (f % 20 == 0)
                foreach (var cc in walkers)
                {
                    var eye = cc.transform.position + Vector3.UnitY;
                    for (var k = 0; k < 10; k++)
                    {
                        var at = new Vector3(rng.Range(-60f, 60f), 1f, rng.Range(-60f, 60f));
                        if (physics.Linecast(eye, at, sightMask)) blocked++;
                        lines++;
                    }
                }
            var t3 = ProcessorClock.Milliseconds;
            runtime.Step(Frame);
            move += t1 - t0;
            feeler += t2 - t1;
            sight += t3 - t2;
        }
        return (move * 1000 / (Frames * (double)Walkers), feeler * 1000 / feelers, sight * 1000 / lines, blocked / (double)lines);
    }
}
