using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Physics;
using Hordeline.Engine.Services;
using Hordeline.Game;

namespace Hordeline.Sim;

/// <summary>
/// `bench battle [--zombies Z] [--fighters F] [--frames N] [--seed S]`: a real battle on a stress field built here. The
/// game boots as always and opens level 1; the field then takes that level's place: a wide ground with a row of
/// walls, Z zombies of the twelve shipped kinds in its "ENEMIES" group and F fighters placed as a player would
/// (a fifth of them melee, in front; the six gun kinds behind). The start is the start button's: the group wakes,
/// the roster starts every search. Prints the frame's mean, p50, p99 and worst cost in milliseconds and the share
/// of each part of the frame.
/// </summary>
internal static class BattleBench
{
    private const float Frame = 1f / 60f;
    private const int SetUpFrames = 30;
    private const double SlowFrameMs = 33;
    private const int Columns = 50;
    private const float ZombieSpacing = 1.4f;
    private const float FighterSpacing = 2f;
    private const int FighterColumns = 20;

    private static readonly Weapon[] Melee = [Weapon.Hammer, Weapon.Knives, Weapon.Shovel];
    private static readonly Weapon[] Guns = [Weapon.Shotgun, Weapon.AK47, Weapon.Sniper, Weapon.SMG, Weapon.FThrower, Weapon.Rocket];

    public static void Run(string[] args)
    {
        var zombies = 2000;
        var fighters = 200;
        var frames = 600;
        ulong seed = 1;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var value = int.Parse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--zombies": zombies = value; break;
                case "--fighters": fighters = value; break;
                case "--frames": frames = value; break;
                case "--seed": seed = (ulong)value; break;
                default: throw new ArgumentException($"bench battle: unknown argument '{args[i]}'");
            }
        }

        var library = GameBoot.LoadContent(ContentFolder.Require());
        if (library.Report.HasErrors) throw new InvalidOperationException(library.Report.ToString());
        // The same battle runs twice before it is measured, so the measured one does not pay for compiling: it calls
        // what they called (the same seed fights the same battle), and the runtime has had the time to optimise it.
        // Twice, because code that runs once or a few times a battle (a kill: ~50 at 2000/200) reaches its last tier
        // only in the second. A short small battle before them adds a burst of first runs, since code that runs in
        // one burst at the start (2,000 first runs) climbs one tier of the runtime's tiered compiler per burst.
        Battle(library, Math.Max(1, zombies / 4), Math.Max(1, fighters / 4), 60, seed, print: false);
        Battle(library, zombies, fighters, frames, seed, print: false);
        Battle(library, zombies, fighters, frames, seed, print: false);
        Battle(library, zombies, fighters, frames, seed, print: true);
    }

    private static void Battle(ContentLibrary library, int zombieCount, int fighterCount, int frames, ulong seed, bool print)
    {
        var dir = Path.Combine(Path.GetTempPath(), "hordeline-bench-battle-" + Environment.ProcessId);
        var boot = GameBoot.Start(library, new RecordingAudioBackend(capacity: 1000), new HeadlessApplicationHost(),
            new RuntimeOptions { Seed = seed, DataFolder = dir });
        using var runtime = boot.Runtime;
        runtime.Step(Frame);
        GameManager.Instance!.StartLevel(0);
        runtime.Step(Frame);

        var gm = GameManager.Instance!;
        var scene = runtime.Scene;
        var field = BuildField(scene, library, zombieCount);
        // Level 1 steps aside, with the horde it set out for the set-up.
        gm.levels[GameManager.curLevel].SetActive(false);
        gm.levels[GameManager.curLevel] = field;
        CharacterMANAGER.Instance!.ClearList();
        PlaceFighters(scene, gm.setChars!, fighterCount);
        for (var f = 0; f < SetUpFrames; f++) runtime.Step(Frame);
        // Collected before the start press: the warm-up battles' runtimes are garbage, and the field just built is
        // young (in the game a level is built at its reload and its set-up lasts as long as the player likes). The
        // battle's own collections stay in the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The start press runs between frames here (in the window it runs inside the frame of the press): timed apart.
        var press = Stopwatch.StartNew();
        var pressPaused = GC.GetTotalPauseDuration();
        gm.StartGamePlay();
        var roster = CharacterMANAGER.Instance!;
        roster.StartLevel();
        var pressMs = press.Elapsed.TotalMilliseconds;
        var pressPauseMs = (GC.GetTotalPauseDuration() - pressPaused).TotalMilliseconds;

        var parts = Enum.GetValues<FrameCost>();
        var times = new double[frames];
        // Each frame's own split and collections, so the worst frames can be told apart from the usual ones.
        var frameParts = new double[frames, parts.Length];
        var frameCollections = new int[frames, 3];
        var framePauses = new double[frames];
        var frameCompiles = new double[frames];
        var before = new double[parts.Length];
        var after = new double[parts.Length];
        var sw = new Stopwatch();
        var routinesAt300 = 0;
        var triggerPairsAt300 = 0;
        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var allocatedBefore = GC.GetTotalAllocatedBytes();
        var pauseBefore = GC.GetTotalPauseDuration();
        var compileBefore = System.Runtime.JitInfo.GetCompilationTime();
        runtime.Profile.Start();
        for (var f = 0; f < frames; f++)
        {
            var gcBefore = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
            var pausedBefore = GC.GetTotalPauseDuration();
            var compiledBefore = System.Runtime.JitInfo.GetCompilationTime();
            runtime.Profile.CopyMilliseconds(before);
            sw.Restart();
            runtime.Step(Frame);
            times[f] = sw.Elapsed.TotalMilliseconds;
            runtime.Profile.CopyMilliseconds(after);
            for (var p = 0; p < parts.Length; p++) frameParts[f, p] = after[p] - before[p];
            frameCollections[f, 0] = GC.CollectionCount(0) - gcBefore.Item1;
            frameCollections[f, 1] = GC.CollectionCount(1) - gcBefore.Item2;
            frameCollections[f, 2] = GC.CollectionCount(2) - gcBefore.Item3;
            framePauses[f] = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
            frameCompiles[f] = (System.Runtime.JitInfo.GetCompilationTime() - compiledBefore).TotalMilliseconds;
            if (f == Math.Min(300, frames) - 1)
            {
                routinesAt300 = runtime.Routines.ActiveCount;
                triggerPairsAt300 = runtime.Physics().TriggerPairCount;
            }
        }
        runtime.Profile.Stop();
        process.Refresh();
        var cpuMs = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        var allocatedKb = (GC.GetTotalAllocatedBytes() - allocatedBefore) / 1024.0 / frames;
        var pauseMs = (GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds;
        var compileMs = (System.Runtime.JitInfo.GetCompilationTime() - compileBefore).TotalMilliseconds;
        if (!print) return;

        BenchCommand.Print("zombies", zombieCount);
        BenchCommand.Print("fighters", fighterCount);
        BenchCommand.Print("frames", frames);
        BenchCommand.Print("zombies left", roster.enemies.Count);
        BenchCommand.Print("fighters left", roster.humans.Count);
        BenchCommand.Print("routines after 300 frames", routinesAt300);
        BenchCommand.Print("trigger pairs after 300 frames", triggerPairsAt300);
        BenchCommand.Print("standalone triggers", runtime.Physics().StandaloneTriggerCount);
        var total = times.Sum();
        foreach (var part in Enum.GetValues<FrameCost>())
            BenchCommand.Print($"share {part}", runtime.Profile.Milliseconds(part) / total);
        BenchCommand.Print("start press ms", pressMs);
        BenchCommand.Print("start press gc pause ms", pressPauseMs);
        BenchCommand.Print("allocated kb per frame", allocatedKb);
        BenchCommand.Print("gc pause ms", pauseMs);
        // Compiling on any thread while the battle was measured (tiering up hot code in the background counts: on one core it takes the game's time).
        BenchCommand.Print("jit ms", compileMs);
        PrintWorstFrames(times, frameParts, frameCollections, framePauses, frameCompiles, parts);
        // On a shared machine the wall clock also counts time the process waited for a core; the processor time does not.
        BenchCommand.Print("cpu ms per frame", cpuMs);
        BenchCommand.Print("frame max ms", times.Max());
        BenchCommand.Print("frame p50 ms", Percentile(times, 0.5));
        BenchCommand.Print("frame p99 ms", Percentile(times, 0.99));
        // The p99 of 600 frames is the sixth worst: every frame over the 33 ms goal counts against it.
        BenchCommand.Print($"frames over {SlowFrameMs} ms", times.Count(t => t > SlowFrameMs));
        BenchCommand.Print("frame mean ms", times.Average());
    }

    /// <summary>The stress field: ground, a broken row of walls between the sides, and the horde in its "ENEMIES" group.</summary>
    private static GameObject BuildField(Scene scene, ContentLibrary library, int zombieCount)
    {
        var field = scene.CreateObject("StressField");
        var ground = scene.CreateObject("Ground", field.transform);
        ground.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        ground.transform.position = new Vector3(0, -0.5f, 0);
        var wall = library.GetTemplate("templates/scenery/wall");
        for (var x = -40f; x <= 40f; x += 8f)
            scene.Instantiate(wall, new Vector3(x, 0, 12), Quaternion.Identity, field.transform);

        var enemies = scene.CreateObject("ENEMIES", field.transform);
        enemies.SetActive(false);
        var kinds = library.TemplateNames.Where(n => n.StartsWith("templates/zombies/", StringComparison.Ordinal)).Order().ToArray();
        var facing = Rotation.Euler(0, 180, 0);
        for (var i = 0; i < zombieCount; i++)
        {
            var at = new Vector3((i % Columns - Columns / 2) * ZombieSpacing, 0, 22 + i / Columns * ZombieSpacing);
            scene.Instantiate(library.GetTemplate(kinds[i % kinds.Length]), at, facing, enemies.transform);
        }
        return field;
    }

    /// <summary>A fifth melee in the front rows, the gun kinds behind, as a player would place them.</summary>
    private static void PlaceFighters(Scene scene, SetCharacters setChars, int count)
    {
        var melee = (int)Math.Round(count * 0.2);
        for (var i = 0; i < count; i++)
        {
            var kind = i < melee ? Melee[i % Melee.Length] : Guns[(i - melee) % Guns.Length];
            var at = new Vector3((i % FighterColumns - FighterColumns / 2) * FighterSpacing, 0, -(i / FighterColumns) * FighterSpacing);
            scene.Instantiate(setChars.models[(int)kind], at, Quaternion.Identity);
        }
    }

    /// <summary>
    /// The five costliest frames, each with its parts over a millisecond, the collections it paid for and the time spent
    /// compiling (both count in the part they fell in).
    /// </summary>
    private static void PrintWorstFrames(double[] times, double[,] frameParts, int[,] collections, double[] pauses, double[] compiles, FrameCost[] parts)
    {
        var worst = Enumerable.Range(0, times.Length).OrderByDescending(f => times[f]).Take(5);
        foreach (var f in worst)
        {
            var split = string.Join(", ", Enumerable.Range(0, parts.Length)
                .Where(p => frameParts[f, p] >= 1)
                .OrderByDescending(p => frameParts[f, p])
                .Select(p => FormattableString.Invariant($"{parts[p]} {frameParts[f, p]:0.#}")));
            Console.WriteLine(FormattableString.Invariant(
                $"worst frame {f}: {times[f]:0.#} ms ({split}; gc {collections[f, 0]}/{collections[f, 1]}/{collections[f, 2]}, paused {pauses[f]:0.#}; jit {compiles[f]:0.#})"));
        }
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Floor(p * sorted.Length))];
    }
}
