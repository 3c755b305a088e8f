using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Hordeline.Engine;
using Hordeline.Engine.Content;
using Hordeline.Engine.Physics;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Services;
using Hordeline.Engine.UI;
using Hordeline.Game;

namespace Hordeline.Sim;

/// <summary>
/// `play --level N --team KIND:COUNT,... [--seed S] [--trace FILE] [--report FILE]`: plays one level headless the way
/// a player would: starts it from the menu, taps each fighter's card and presses its cell through the camera, presses
/// start (the battle is seeded with S as it starts) and watches until the won or lost panel shows (or 600 s of battle
/// pass), then prints one JSON line; the battle report goes to the report file as JSON.
/// </summary>
public sealed class PlayCommand
{
    public const float FrameTime = 1f / 60f;
    public const float BattleLimit = 600f;
    private const float SetUpLimit = 60f;

    private readonly PlayOptions _options;
    private readonly TextWriter _out;
    private readonly Runtime _runtime;
    private readonly BattleTrace? _trace;
    private int _kills;
    private int _placed;
    private int _refused;

    private PlayCommand(PlayOptions options, TextWriter output, Runtime runtime, BattleTrace? trace)
    {
        _options = options;
        _out = output;
        _runtime = runtime;
        _trace = trace;
    }

    public static int Run(string[] args) => Execute(args, Console.Out, Console.Error);

    /// <summary>
    /// Runs a play request: 0 when it was played; 2, with the usage line, for arguments that are wrong (or ask for a
    /// level or kind the scene lacks); 1 for every other fault (content, scene, files), each told in one line.
    /// </summary>
    public static int Execute(string[] args, TextWriter output, TextWriter errors, string? dataFolder = null)
    {
        var wall = Stopwatch.StartNew();
        string? tracePath = null;
        try
        {
            var options = PlayOptions.Parse(args);
            tracePath = options.TracePath;
            var folder = ContentFolder.Find() ?? throw new PlayFaultException("no content folder found above the current folder or the program");
            var library = GameBoot.LoadContent(folder);
            if (library.Report.HasErrors)
            {
                errors.WriteLine(library.Report.Format(Environment.CurrentDirectory));
                errors.WriteLine($"play: the content in {folder} has {library.Report.Errors.Count} error(s); run `check` for the list");
                return 1;
            }
            using var traceFile = options.TracePath is { } path ? OpenOutput(path, "--trace") : null;
            using var reportFile = options.ReportPath is { } reportPath ? OpenOutput(reportPath, "--report") : null;
            using var runtime = BuildRuntime(library, options.Seed, dataFolder, errors);
            var trace = traceFile is null ? null : new BattleTrace(traceFile, runtime.Clock);
            if (trace != null)
            {
                runtime.Services.Set(trace);
                trace.Watch(runtime);
            }
            var play = new PlayCommand(options, output, runtime, trace);
            play.Play(wall);
            trace?.Flush();
            traceFile?.Flush();
            if (reportFile != null && runtime.Services.Find<BattleSession>()?.report is { } report) reportFile.WriteLine(report.ToJson());
            return 0;
        }
        catch (PlayUsageException e)
        {
            errors.WriteLine("play: " + e.Message);
            errors.WriteLine(PlayOptions.Usage);
            return 2;
        }
        catch (PlayFaultException e)
        {
            errors.WriteLine("play: " + e.Message);
            return 1;
        }
        catch (ContentException e)
        {
            errors.WriteLine(e.Report.Format(Environment.CurrentDirectory));
            errors.WriteLine($"play: the content has {e.Report.Errors.Count} error(s)");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Opened before the battle, the trace is the one file play writes as it goes (a full disk).
            errors.WriteLine(tracePath != null ? $"play: the trace could not be written to {tracePath}: {e.Message}" : "play: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of the game itself: one line that names it, for the soak and for a bug report.
            errors.WriteLine($"play: the game stopped on a fault: {e.GetType().Name}: {e.Message}");
            return 1;
        }
    }

    /// <summary>The trace or report file, opened before the battle so a path that cannot be written costs no battle.</summary>
    private static StreamWriter OpenOutput(string path, string option)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new PlayFaultException($"{option} '{path}' is a folder; give the path of a file");
        var folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder)) throw new PlayFaultException($"{option} '{path}': the folder {folder} does not exist");
        try
        {
            return new StreamWriter(full, append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlayFaultException($"{option} '{path}' cannot be written: {e.Message}");
        }
    }

    /// <summary>
    /// Plays one battle in this process and returns how it went, printing nothing: for tools that play many at
    /// once on their own threads (each battle has its own runtime). <paramref name="dataFolder"/> holds the
    /// battle's preferences; give each battle its own.
    /// </summary>
    public static PlayResult Battle(ContentLibrary library, PlayOptions options, string dataFolder)
    {
        using var runtime = BuildRuntime(library, options.Seed, dataFolder, TextWriter.Null);
        return new PlayCommand(options, TextWriter.Null, runtime, null).Play(Stopwatch.StartNew());
    }

    /// <summary>The game as every host starts it, silent and offline; a null data folder means the player's (HORDELINE_DATA_DIR if set).</summary>
    private static Runtime BuildRuntime(ContentLibrary library, ulong seed, string? dataFolder, TextWriter errors)
    {
        var boot = GameBoot.Start(library, new RecordingAudioBackend(capacity: 1000), new HeadlessApplicationHost(),
            new RuntimeOptions { Seed = seed, DataFolder = dataFolder, Log = new TextWriterLog(errors, "play") });
        return boot.Runtime;
    }

    private PlayResult Play(Stopwatch wall)
    {
        Step();
        var menu = GameManager.Instance ?? throw new PlayFaultException("the scene has no GameManager");
        var levelCount = menu.PlayableLevelCount;
        if (levelCount == 0) throw new PlayFaultException($"the scene has no levels yet, so level {_options.Level} cannot be played");
        var levelIndex = _options.Level - 1;
        if (_options.LevelFile is { } file) levelIndex = PlaceLevelFile(file, menu);
        else if (_options.Level > levelCount)
            throw new PlayUsageException($"--level {_options.Level} does not exist: the scene has {levelCount} level(s), 1 to {levelCount}");

        // The level is seeded as it is set up and again as the battle starts, as in the window, so the seed a
        // report shows replays that battle here.
        var session = _runtime.Services.Find<BattleSession>() ?? throw new PlayUsageException("the game has no battle session");
        session.nextSeed = _options.Seed;
        menu.StartLevel(levelIndex);
        Step();
        var gm = GameManager.Instance ?? throw new PlayFaultException("the reloaded scene has no GameManager");
        CharacterMANAGER.EnemyDied += () => _kills++;
        var readyBy = _runtime.Clock.time + SetUpLimit;
        while (!GameManager.sceneSet)
        {
            if (_runtime.Clock.time > readyBy) throw new PlayFaultException($"level {_options.Level}'s set-up view was not ready after {SetUpLimit} s");
            Step();
        }

        var setChars = gm.setChars ?? throw new PlayFaultException("the GameManager has no placement controller (setChars)");
        PlaceTeam(gm, setChars);

        gm.StartGamePlay();
        var roster = CharacterMANAGER.Instance ?? throw new PlayFaultException("the scene has no CharacterMANAGER");
        roster.StartLevel();
        _trace?.BattleStarted(roster.humans.Count, roster.enemies.Count);

        var start = _runtime.Clock.time;
        var watch = new RosterWatch(roster, _trace);
        var outcome = "undecided";
        while (_runtime.Clock.time - start < BattleLimit)
        {
            Step();
            watch.Look();
            if (Shown(gm.levelCompletedUI)) { outcome = "won"; break; }
            if (Shown(gm.gameoverUI)) { outcome = "lost"; break; }
        }
        var battle = _runtime.Clock.time - start;
        _trace?.Outcome(outcome);

        _out.WriteLine(JsonSerializer.Serialize(new
        {
            level = _options.LevelFile is null ? _options.Level : GameManager.curLevel + 1,
            level_file = _options.LevelFile,
            seed = _options.Seed,
            outcome,
            game_s = Math.Round(battle, 3),
            wall_s = Math.Round(wall.Elapsed.TotalSeconds, 3),
            placed = _placed,
            refused = _refused,
            money_left = setChars.money,
            kills = _kills,
            humans_left = roster.humans.Count,
            zombies_left = roster.enemies.Count,
            replay = session.lastReplay,
        }));
        return new PlayResult(outcome, battle, _placed, _refused, setChars.money, _kills, roster.humans.Count, roster.enemies.Count);
    }

    /// <summary>Reads a player's level file as the Custom list does and has the game place it after its levels.</summary>
    private int PlaceLevelFile(string path, GameManager menu)
    {
        var info = new FileInfo(Path.GetFullPath(path));
        if (!info.Exists) throw new PlayFaultException($"--level-file '{path}' does not exist");
        var library = _runtime.Services.Find<ContentLibrary>() ?? throw new PlayFaultException("the game has no content library");
        var entry = CustomLevels.ReadOne(library, info);
        if (!entry.Playable) throw new PlayFaultException($"the level file cannot be played:{Environment.NewLine}{string.Join(Environment.NewLine, entry.Errors)}");
        var levels = CustomLevels.Of(entry, info.DirectoryName ?? ".");
        _runtime.Services.Set(levels);
        levels.Select(0);
        return menu.levels.Count;
    }

    private static bool Shown(GameObject? panel) => panel != null && panel.activeInHierarchy;

    private void PlaceTeam(GameManager gm, SetCharacters setChars)
    {
        var cells = Cells(gm.levels[GameManager.curLevel]);
        var next = 0;
        int? selected = null;
        foreach (var (kind, count) in _options.Team)
        {
            var model = ModelOf(setChars, kind);
            for (var i = 0; i < count; i++)
            {
                if (selected != model)
                {
                    setChars.SetCurModel(model);
                    selected = model;
                }
                if (next >= cells.Count)
                {
                    Refuse(kind, "no free cell");
                    continue;
                }
                Press(setChars, cells[next], kind, ref next);
            }
        }
    }

    private void Press(SetCharacters setChars, GameObject cell, Weapon kind, ref int next)
    {
        var camera = setChars.cam ?? throw new PlayFaultException("the placement controller has no camera (cam)");
        var before = setChars.unitsNmbr;
        var price = setChars.curPrice;
        var money = setChars.money;
        var point = camera.WorldToScreenPoint(cell.transform.position);
        var ui = UiSystem.Of(_runtime);
        if (!(point.Z > 0f && point.X >= 0f && point.Y >= 0f && point.X <= ui.screenWidth && point.Y <= ui.screenHeight))
        {
            Refuse(kind, "cell off screen");
            next++;
            return;
        }
        // A tap there would work a button or card instead, as it would for a player; the cell cannot be reached.
        if (TopHandler(ui, new Vector2(point.X, point.Y)) is { } cover && cover.GetComponentInParent<SetCharacters>() != setChars)
        {
            Refuse(kind, $"cell covered by '{cover.name}'");
            next++;
            return;
        }
        var window = new Vector2(point.X, ui.screenHeight - point.Y);
        ui.PointerPressed(0, window);
        ui.PointerReleased(0, window);
        Step();

        if (setChars.unitsNmbr > before)
        {
            _placed++;
            next++;
            var roster = CharacterMANAGER.Instance;
            if (_trace != null && roster is { humans.Count: > 0 }) _trace.Placement(roster.humans[^1].gameObject, cell, kind);
            return;
        }
        var shortOfMoney = money < price;
        var atCap = before >= setChars.unitsMax;
        Refuse(kind, shortOfMoney && atCap ? "money+cap" : shortOfMoney ? "money" : atCap ? "cap" : "press missed the cell");
        // A cell the press cannot reach stays unreachable; the next fighter tries the next cell.
        if (!shortOfMoney && !atCap) next++;
    }

    /// <summary>The element a press at this interface point goes to: the first hit that answers presses or clicks.</summary>
    private static GameObject? TopHandler(UiSystem ui, Vector2 point)
    {
        foreach (var hit in ui.HitTest(point))
            if (hit.GetComponentInParent<IPressHandler>() != null || hit.GetComponentInParent<IClickHandler>() != null
                || hit.GetComponentInParent<IReleaseHandler>() != null || hit.GetComponentInParent<IDragStepHandler>() != null)
                return hit.gameObject;
        return null;
    }

    private void Refuse(Weapon kind, string reason)
    {
        _refused++;
        _trace?.Refused(kind, reason);
    }

    /// <summary>The cells of the level's placement area, in the order the level lists them.</summary>
    private static List<GameObject> Cells(GameObject level)
    {
        var area = level.transform.Find("SETAREA") ?? throw new PlayFaultException($"level '{level.name}' has no \"SETAREA\"");
        var cells = new List<GameObject>();
        foreach (var c in area.gameObject.GetComponentsInChildren<Collider>())
            if (!cells.Contains(c.gameObject)) cells.Add(c.gameObject);
        if (cells.Count == 0) throw new PlayFaultException($"the \"SETAREA\" of level '{level.name}' has no cells");
        return cells;
    }

    /// <summary>The fighter card of a kind: the scene lists the fighter templates by kind number.</summary>
    private static int ModelOf(SetCharacters setChars, Weapon kind)
    {
        var index = (int)kind;
        if (index >= setChars.models.Count)
            throw new PlayUsageException($"the scene has {setChars.models.Count} fighter kind(s), so there is no {kind} (kind {index})");
        var ai = setChars.models[index].GetComponent<HumanAI>()
            ?? throw new PlayFaultException($"fighter template {index} '{setChars.models[index].name}' has no HumanAI");
        if ((int)ai.unit != index)
            throw new PlayFaultException($"fighter template {index} '{setChars.models[index].name}' is listed as kind {(int)ai.unit} ({ai.unit}), not {index} ({kind})");
        return index;
    }

    private void Step() => _runtime.Step(FrameTime);

    /// <summary>Notes units joining and leaving the roster, so a trace shows deaths and waves whoever reports them.</summary>
    private sealed class RosterWatch
    {
        private readonly CharacterMANAGER _roster;
        private readonly BattleTrace? _trace;
        private readonly List<Transform> _humans;
        private readonly List<Transform> _enemies;

        public RosterWatch(CharacterMANAGER roster, BattleTrace? trace)
        {
            _roster = roster;
            _trace = trace;
            _humans = new List<Transform>(roster.humans);
            _enemies = new List<Transform>(roster.enemies);
        }

        public void Look()
        {
            if (_trace is null) return;
            Compare(_humans, _roster.humans, "human");
            Compare(_enemies, _roster.enemies, "zombie");
        }

        private void Compare(List<Transform> seen, List<Transform> now, string side)
        {
            foreach (var t in seen)
                if (!now.Contains(t)) _trace!.Note("roster_left", ("unit", _trace.NameOf(t.gameObject)), ("side", side));
            foreach (var t in now)
                if (!seen.Contains(t)) _trace!.Note("roster_joined", ("unit", _trace.NameOf(t.gameObject)), ("side", side));
            seen.Clear();
            seen.AddRange(now);
        }
    }
}
