using System.Diagnostics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Services;
using Hordeline.Game;

namespace Hordeline.Sim;

/// <summary>
/// `bench load`: the game's own loading, as a player meets it. The cold content load and the start-up to the first
/// frame (the first in the process, so compiling counts); the reload that every change of level is, into levels
/// across the list and back to the menu; and the frames of a battle on level 1 at its first kill and at its win
/// (progress saved, the won panel shown), which must not hitch.
/// </summary>
internal static class LoadBench
{
    private const float Frame = 1f / 60f;
    private const int Rounds = 5;

    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hordeline-bench-load-" + Environment.ProcessId);
        try
        {
            var sw = Stopwatch.StartNew();
            var library = GameBoot.LoadContent(ContentFolder.Require());
            if (library.Report.HasErrors) throw new InvalidOperationException(library.Report.ToString());
            var coldContent = sw.Elapsed.TotalMilliseconds;
            using var runtime = Boot(library, dir);
            runtime.Step(Frame);
            var startUp = sw.Elapsed.TotalMilliseconds;

            var warmContent = Median(Enumerable.Range(0, 3).Select(_ => Time(() => GameBoot.LoadContent(ContentFolder.Require()))));

            var levelCount = GameManager.Instance!.levels.Count;
            var picks = new[] { 0, levelCount / 4, levelCount / 2, 3 * levelCount / 4, levelCount - 1 };
            var reloads = new List<double>();
            var menus = new List<double>();
            for (var round = 0; round < Rounds; round++)
                foreach (var level in picks)
                {
                    GameManager.Instance!.StartLevel(level);
                    reloads.Add(Time(() => runtime.Step(Frame)));
                    GameManager.Instance!.MainMenu();
                    menus.Add(Time(() => runtime.Step(Frame)));
                }

            var (kill, win, panel, frames) = BattleFrames(library, dir);

            BenchCommand.Print("levels", levelCount);
            BenchCommand.Print("content load cold ms", coldContent);
            BenchCommand.Print("content load warm ms", warmContent);
            BenchCommand.Print("reload to menu ms", Median(menus));
            BenchCommand.Print("battle frames", frames);
            BenchCommand.Print("first kill frame ms", kill);
            BenchCommand.Print("win frame ms", win);
            BenchCommand.Print("won panel frame ms", panel);
            BenchCommand.Print("start-up to first frame ms", startUp);
            BenchCommand.Print("reload into a level ms", Median(reloads));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static Runtime Boot(ContentLibrary library, string dir) =>
        GameBoot.Start(library, new RecordingAudioBackend(capacity: 1000), new HeadlessApplicationHost(),
            new RuntimeOptions { Seed = 1, DataFolder = Path.Combine(dir, "data"), WritePreferencesInBackground = true }).Runtime;

    /// <summary>Level 1 with a shotgun on every cell it can pay for: the costliest frame at the first kill, at the win and at the won panel.</summary>
    private static (double kill, double win, double panel, int frames) BattleFrames(ContentLibrary library, string dir)
    {
        using var runtime = Boot(library, Path.Combine(dir, "battle"));
        runtime.Step(Frame);
        GameManager.Instance!.StartLevel(0);
        runtime.Step(Frame);
        var gm = GameManager.Instance!;
        for (var f = 0; f < 1200 && !GameManager.sceneSet; f++) runtime.Step(Frame);
        var area = gm.levels[GameManager.curLevel].transform.Find("SETAREA")!;
        foreach (var cell in area.gameObject.GetComponentsInChildren<Engine.Physics.Collider>().Select(c => c.gameObject).Distinct().ToList())
            gm.setChars!.PlaceOn(cell, (int)Weapon.Shotgun);
        runtime.Step(Frame);
        gm.StartGamePlay();
        CharacterMANAGER.Instance!.StartLevel();

        var kills = 0;
        CharacterMANAGER.EnemyDied += () => kills++;
        double kill = 0, win = 0, panel = 0;
        var frames = 0;
        for (; frames < 60 * 120; frames++)
        {
            var killsBefore = kills;
            var wonBefore = gm.levelCompleted;
            var ms = Time(() => runtime.Step(Frame));
            if (killsBefore == 0 && kills > 0) kill = ms;
            if (!wonBefore && gm.levelCompleted) win = ms;
            if (gm.levelCompletedUI is { activeInHierarchy: true })
            {
                panel = ms;
                break;
            }
        }
        return (kill, win, panel, frames);
    }

    private static double Time(Action action)
    {
        var sw = Stopwatch.StartNew();
        action();
        return sw.Elapsed.TotalMilliseconds;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
