using System.Diagnostics;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Content;
using Hordeline.Engine.Physics;
using Hordeline.Game;

namespace Hordeline.Sim;

/// <summary>
/// A battle-sized horde: 200 zombies of the twelve shipped kinds hunting 40 humans across a field with walls,
/// all woken together at battle start so their 2 s searches land in the same frames. Prints the cost of one
/// target search, the frame cost of the search frames and the average frame, as shares of the frame.
/// </summary>
internal static class HordeBench
{
    private const int Zombies = 200;
    private const int Humans = 40;
    private const int Frames = 600;

    public static void Run()
    {
        // The first battle pays for compiling every path; the second is the one measured.
        Battle(print: false);
        Battle(print: true);
    }

    private static void Battle(bool print)
    {
        var library = ContentLibrary.Load(ContentFolder.Require(), GameContentTypes.Create());
        if (library.Report.HasErrors) throw new InvalidOperationException(library.Report.ToString());
        var kinds = library.TemplateNames.Where(n => n.StartsWith("templates/zombies/", StringComparison.Ordinal)).Order().ToArray();

        var dir = Path.Combine(Path.GetTempPath(), "hordeline-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = dir, Seed = 3 });
        GameManager.curLevel = 0;
        GameManager.started = false;
        var zombies = new List<EnemyAI>();
        runtime.RegisterScene("bench", scene =>
        {
            scene.CreateObject("Roster").AddComponent<CharacterMANAGER>();
            var ground = scene.CreateObject("ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
            for (var i = 0; i < 12; i++)
            {
                var wall = scene.CreateObject("wall");
                wall.transform.position = new Vector3(i * 6 - 33, 1.5f, 10);
                wall.AddComponent<BoxCollider>().size = new Vector3(2, 3, 0.4f);
            }
            // Placed in no particular order, as a player places them.
            var order = new System.Random(7).GetItems(Enumerable.Range(0, Humans).ToArray(), Humans).Distinct().ToList();
            order.AddRange(Enumerable.Range(0, Humans).Except(order));
            foreach (var i in order)
            {
                var human = scene.CreateObject("human");
                human.layer = Layers.Human;
                human.transform.position = new Vector3(i * 2 - Humans, 0, 0);
                var body = human.AddComponent<CapsuleCollider>();
                body.radius = 0.3f;
                body.height = 1.8f;
                body.center = new Vector3(0, 0.9f, 0);
                human.AddComponent<DummyUnit>();
            }
            for (var i = 0; i < Zombies; i++)
            {
                var at = new Vector3(i % 40 * 1.6f - 32, 0, 20 + i / 40 * 1.6f);
                var z = scene.Instantiate(library.GetTemplate(kinds[i % kinds.Length]), at, Rotation.Euler(0, 180, 0));
                zombies.Add(z.GetComponent<EnemyAI>()!);
            }
        });
        runtime.LoadSceneNow("bench");
        runtime.Step(1f / 60f);

        // One search on its own, for its cost alone.
        var sw = Stopwatch.StartNew();
        for (var r = 0; r < 10; r++)
            foreach (var z in zombies) z.GetClosest();
        var searchUs = sw.Elapsed.TotalMilliseconds * 1000.0 / (10 * zombies.Count);

        GameManager.started = true;
        CharacterMANAGER.Instance!.StartLevel();
        var times = new double[Frames];
        for (var f = 0; f < Frames; f++)
        {
            sw.Restart();
            runtime.Step(1f / 60f);
            times[f] = sw.Elapsed.TotalMilliseconds;
        }
        // Every 2 s (120 frames) all searches run together.
        var searchFrames = Enumerable.Range(0, Frames).Where(f => f % 120 == 0).Select(f => times[f]).ToArray();
        var walking = zombies.Count(z => z.delFunc == z.Walk || z.delFunc == z.Attack);

        if (!print) return;
        BenchCommand.Print("zombies hunting", walking);
        BenchCommand.Print("search us", searchUs);
        BenchCommand.Print("search frame share", searchFrames.Max() / BenchCommand.FrameMs);
        BenchCommand.Print("frame p50 share", Percentile(times, 0.5) / BenchCommand.FrameMs);
        BenchCommand.Print("frame p99 share", Percentile(times, 0.99) / BenchCommand.FrameMs);
        BenchCommand.Print("frame share", times.Average() / BenchCommand.FrameMs);
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];
    }
}
