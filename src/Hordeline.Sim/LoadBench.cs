using System.Diagnostics;
using System.Globalization;
using System.Text;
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
/// (progress saved, the won panel shown), which must not hitch. With `--zombies N`, also a level of N zombies (the
/// shipped kinds in turn, standing in its "HORDE" during the set-up as on the campaign's later levels, or asleep in its
/// "ENEMIES" with `--group ENEMIES`) opened the way a player opens one of their own: a file in the data folder's
/// levels/, read at start, chosen from the list (the reload that builds and sets it up) and started.
/// </summary>
internal static class LoadBench
{
    private const float Frame = 1f / 60f;
    private const int Rounds = 5;

    public static void Run(string[] args)
    {
        var zombies = 0;
        var group = "HORDE";
        for (var i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"bench load: {args[i]} needs a value");
            switch (args[i])
            {
                case "--zombies": zombies = int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture); break;
                case "--group":
                    group = Value();
                    if (group is not ("HORDE" or "ENEMIES")) throw new ArgumentException($"bench load: --group is HORDE or ENEMIES, not '{group}'");
                    break;
                default: throw new ArgumentException($"bench load: unknown argument '{args[i]}'");
            }
        }
        var dir = Path.Combine(Path.GetTempPath(), "hordeline-bench-load-" + Environment.ProcessId);
        try
        {
            var cpu = ProcessorClock.Milliseconds;
            var sw = Stopwatch.StartNew();
            var library = GameBoot.LoadContent(ContentFolder.Require());
            if (library.Report.HasErrors) throw new InvalidOperationException(library.Report.ToString());
            var coldContent = sw.Elapsed.TotalMilliseconds;
            var coldContentCpu = ProcessorClock.Milliseconds - cpu;
            using var runtime = Boot(library, dir);
            runtime.Step(Frame);
            var startUp = sw.Elapsed.TotalMilliseconds;
            var startUpCpu = ProcessorClock.Milliseconds - cpu;

            var warm = Enumerable.Range(0, 3).Select(_ => Measure(() => GameBoot.LoadContent(ContentFolder.Require()))).ToList();

            var levelCount = GameManager.Instance!.levels.Count;
            var picks = new[] { 0, levelCount / 4, levelCount / 2, 3 * levelCount / 4, levelCount - 1 };
            var reloads = new List<(double Wall, double Cpu)>();
            var menus = new List<double>();
            for (var round = 0; round < Rounds; round++)
                foreach (var level in picks)
                {
                    GameManager.Instance!.StartLevel(level);
                    reloads.Add(Measure(() => runtime.Step(Frame)));
                    GameManager.Instance!.MainMenu();
                    menus.Add(Time(() => runtime.Step(Frame)));
                }

            var (kill, win, panel, frames) = BattleFrames(library, dir);
            var horde = zombies > 0 ? HordeLevel(library, Path.Combine(dir, "horde"), zombies, group) : [];

            BenchCommand.Print("levels", levelCount);
            BenchCommand.Print("content load cold ms", coldContent);
            BenchCommand.Print("content load cold cpu ms", coldContentCpu);
            BenchCommand.Print("content load warm ms", Median(warm.Select(w => w.Wall)));
            BenchCommand.Print("content load warm cpu ms", Median(warm.Select(w => w.Cpu)));
            BenchCommand.Print("reload to menu ms", Median(menus));
            BenchCommand.Print("battle frames", frames);
            BenchCommand.Print("first kill frame ms", kill);
            BenchCommand.Print("win frame ms", win);
            BenchCommand.Print("won panel frame ms", panel);
            BenchCommand.Print("start-up to first frame cpu ms", startUpCpu);
            BenchCommand.Print("start-up to first frame ms", startUp);
            BenchCommand.Print("reload into a level cpu ms", Median(reloads.Select(r => r.Cpu)));
            BenchCommand.Print("reload into a level ms", Median(reloads.Select(r => r.Wall)));
            foreach (var (name, value) in horde) BenchCommand.Print(name, value);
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

    /// <summary>
    /// A level of <paramref name="zombies"/> zombies in the player's folder: the start-up that reads it, the reload that
    /// chooses it (the scene built, the level placed and set up) the first time and again, the worst frame of its set-up,
    /// the start press and the frames after it, and the reload back to the menu; medians of a few rounds.
    /// </summary>
    private static List<(string name, double value)> HordeLevel(ContentLibrary library, string dir, int zombies, string group)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(Path.Combine(data, CustomLevels.FolderName));
        File.WriteAllText(Path.Combine(data, CustomLevels.FolderName, "horde.json"), HordeLevelFile(library, zombies, group));

        var sw = Stopwatch.StartNew();
        using var runtime = Boot(library, dir);
        runtime.Step(Frame);
        var startUp = sw.Elapsed.TotalMilliseconds;
        var custom = CustomLevels.Of(runtime)!;
        if (!custom.Entries[0].Playable) throw new InvalidOperationException(string.Join("\n", custom.Entries[0].Errors));
        var copies = Enumerable.Range(0, 7).Select(_ =>
        {
            // Copied under a sleeping holder, as the game places it: the copy alone, nothing woken.
            var holder = runtime.Scene.CreateObject("holder");
            holder.SetActive(false);
            var ms = Measure(() => runtime.Scene.Instantiate(custom.Entries[0].Template!, holder.transform));
            runtime.Scene.DestroyImmediate(holder);
            return ms;
        }).ToList();
        var copy = (Wall: Median(copies.Select(c => c.Wall)), Cpu: Median(copies.Select(c => c.Cpu)));

        var chooses = new List<(double Wall, double Cpu)>();
        var starts = new List<(double Wall, double Cpu)>();
        var after = new List<double>();
        var setUps = new List<double>();
        var setUpWorst = new List<double>();
        var menus = new List<(double Wall, double Cpu)>();
        var loadingFrames = new List<int>();
        var loadingWorst = new List<double>();
        for (var round = 0; round < 4; round++)
        {
            // Opened from the Custom page, as a player does: the loading panel shows while it is copied, then the reload.
            var menu = GameManager.Instance!;
            Click(runtime, "Canvas/mainmenuUI/mainScreen/Play");
            Click(runtime, "Canvas/mainmenuUI/levelsScreen/Custom");
            runtime.Scene.FindObjectOfType<CustomLevelList>()!.Open(0);
            var frames = new List<(double Wall, double Cpu)>();
            for (var f = 0; f < 100 && GameManager.Instance == menu; f++)
            {
                var frame = Measure(() => runtime.Step(Frame));
                frames.Add(frame);
                // The window shows sixty frames a second; the copy goes on on its worker meanwhile.
                if (GameManager.Instance == menu && frame.Wall < 1000.0 / 60) Thread.Sleep(TimeSpan.FromMilliseconds(1000.0 / 60 - frame.Wall));
            }
            chooses.Add(frames[^1]);
            loadingFrames.Add(frames.Count - 1);
            if (frames.Count > 1) loadingWorst.Add(frames.SkipLast(1).Max(m => m.Wall));
            var gm = GameManager.Instance!;
            for (var f = 0; f < 1200 && !GameManager.sceneSet; f++) setUps.Add(Time(() => runtime.Step(Frame)));
            setUpWorst.Add(setUps.Max());
            setUps.Clear();
            var area = gm.levels[GameManager.curLevel].transform.Find("SETAREA")!;
            foreach (var cell in area.gameObject.GetComponentsInChildren<Engine.Physics.Collider>().Select(c => c.gameObject).Distinct().ToList())
                gm.setChars!.PlaceOn(cell, (int)Weapon.Shotgun);
            runtime.Step(Frame);
            starts.Add(Measure(() =>
            {
                gm.StartGamePlay();
                CharacterMANAGER.Instance!.StartLevel();
                runtime.Step(Frame);
            }));
            after.Add(Enumerable.Range(0, 10).Max(_ => Time(() => runtime.Step(Frame))));
            gm.MainMenu();
            menus.Add(Measure(() => runtime.Step(Frame)));
        }

        return
        [
            ("horde level zombies", zombies),
            ("horde level start-up with it in the folder ms", startUp),
            ("horde level one copy of it ms", copy.Wall),
            ("horde level one copy of it cpu ms", copy.Cpu),
            ("horde level reload to menu ms", Median(menus.Select(m => m.Wall))),
            ("horde level worst frame of its set-up ms", Median(setUpWorst)),
            ("horde level worst of the 10 frames after the start ms", Median(after)),
            ("horde level start press frame cpu ms", Median(starts.Select(m => m.Cpu))),
            ("horde level start press frame ms", Median(starts.Select(m => m.Wall))),
            ("horde level loading panel frames before it opens", loadingFrames[0]),
            ("horde level worst loading panel frame ms", loadingWorst.Count > 0 ? Median(loadingWorst) : 0),
            ("horde level reload choosing it first cpu ms", chooses[0].Cpu),
            ("horde level reload choosing it first ms", chooses[0].Wall),
            ("horde level reload choosing it again cpu ms", Median(chooses.Skip(1).Select(m => m.Cpu))),
            ("horde level reload choosing it again ms", Median(chooses.Skip(1).Select(m => m.Wall))),
        ];
    }

    private static void Click(Runtime runtime, string path)
    {
        var button = runtime.Scene.Find(path)?.GetComponent<Engine.UI.Button>() ?? throw new InvalidOperationException($"no button at '{path}'");
        button.Click();
        runtime.Step(Frame);
    }

    private const int HordeColumns = 50;
    private const float HordeSpacing = 1.4f;

    /// <summary>A player's level file: a wide field, eight cells, and the zombies in rows, every shipped kind in turn.</summary>
    private static string HordeLevelFile(ContentLibrary library, int zombies, string group)
    {
        var kinds = library.TemplateNames.Where(n => n.StartsWith("templates/zombies/", StringComparison.Ordinal)).Order().ToArray();
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $$"""
            {
              "name": "Horde",
              "components": [{"type": "CustomLevel", "title": "Horde of {{zombies}}", "money": 100000, "units": 8}],
              "children": [
                {"name": "Ground", "components": [{"type": "BoxCollider", "size": [400, 1, 400], "center": [0, -0.5, 0]}]},
                {"name": "PLAYCAMPOS", "position": [0, 11.9, -18.3], "rotation": [32, 0, 0]},
                {"name": "Xmax", "position": [40, 0, 0]},
                {"name": "Xmin", "position": [-40, 0, 0]},
                {"name": "Zmax", "position": [0, 0, 60]},
                {"name": "Zmin", "position": [0, 0, -20]},
                {"name": "SETAREA", "children": [

            """);
        for (var i = 0; i < 8; i++)
            text.Append(CultureInfo.InvariantCulture, $$"""      {"template": "templates/scenery/cell", "name": "Cell{{i + 1}}", "position": [{{(i - 3.5f) * 1.8f}}, 0.03, -3.6]},""").Append('\n');
        text.Append("    ]},\n");
        text.Append(group == "ENEMIES" ? "    {\"name\": \"ENEMIES\", \"active\": false, \"children\": [\n" : "    {\"name\": \"ENEMIES\", \"active\": false},\n    {\"name\": \"HORDE\", \"children\": [\n");
        for (var i = 0; i < zombies; i++)
        {
            var x = (i % HordeColumns - HordeColumns / 2) * HordeSpacing;
            var z = 22 + i / HordeColumns * HordeSpacing;
            text.Append(CultureInfo.InvariantCulture, $$"""      {"template": "{{kinds[i % kinds.Length]}}", "name": "Zombie{{i + 1}}", "position": [{{x}}, 0, {{z}}], "rotation": [0, 180, 0]},""").Append('\n');
        }
        text.Append("    ]},\n  ],\n}\n");
        return text.ToString();
    }

    private static double Time(Action action) => Measure(action).Wall;

    /// <summary>Wall and processor milliseconds of <paramref name="action"/>: on a shared machine the second is the steadier.</summary>
    private static (double Wall, double Cpu) Measure(Action action)
    {
        var cpu = ProcessorClock.Milliseconds;
        var sw = Stopwatch.StartNew();
        action();
        return (sw.Elapsed.TotalMilliseconds, ProcessorClock.Milliseconds - cpu);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
