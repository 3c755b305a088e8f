using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Services;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// A replay played back on a runtime of its own. The runtime's clock starts a few frames before the recorded start
/// press, the level is set up straight away (as a restart does) with the replay's seed, the team is placed on its
/// cells facing as it did, and the start button is pressed at the very game time it was pressed first: from then on
/// the battle runs exactly as recorded. The host steps it (headless, or in the window) and may look at it at any time.
/// </summary>
public sealed class ReplayRun : IDisposable
{
    /// <summary>Frames between the set-up and the start press: the set-up's first frame runs the new scene's starts.</summary>
    public const int LeadFrames = 4;

    public const float Frame = 1f / 60f;

    private readonly GameManager _game;

    private ReplayRun(Replay replay, Runtime runtime, GameManager game, bool onGrid)
    {
        Replay = replay;
        Runtime = runtime;
        _game = game;
        OnFrameGrid = onGrid;
    }

    public Replay Replay { get; }

    public Runtime Runtime { get; }

    /// <summary>False when the recorded start is not a whole number of frames (then the battle may drift).</summary>
    public bool OnFrameGrid { get; }

    public BattleReport? Report => BattleSession.ReportOf(Runtime);

    public bool Decided => Shown(_game.levelCompletedUI) || Shown(_game.gameoverUI);

    /// <summary>Seconds of battle since the start press.</summary>
    public double BattleTime => Runtime.Clock.timeAsDouble - Replay.startTime;

    /// <summary>
    /// Why this content or game cannot be trusted to replay <paramref name="replay"/>, or null when both are the ones
    /// it was recorded on.
    /// </summary>
    public static string? Outdated(Replay replay, ContentLibrary content)
    {
        var fingerprint = ReplayStore.ContentOf(content);
        if (replay.content != fingerprint)
            return $"it was recorded on other content (fingerprint {replay.content}, this game's content is {fingerprint})";
        if (replay.game != ReplayStore.GameVersion)
            return $"it was recorded by game version {replay.game}, this is {ReplayStore.GameVersion}";
        return null;
    }

    /// <summary>Builds the runtime and brings the replay to its start press. Throws <see cref="ReplayException"/> when the scene cannot hold it.</summary>
    public static ReplayRun Start(ContentLibrary content, Replay replay, string dataFolder, IAudioBackend? audio = null,
        IApplicationHost? application = null, Action<Runtime>? beforeSetUp = null)
    {
        var startFrame = (long)Math.Round(replay.startTime / Frame);
        var onGrid = Math.Abs(startFrame * (double)Frame - replay.startTime) < 1e-9;
        var lead = (int)Math.Min(LeadFrames, startFrame);
        var runtime = GameBoot.Start(content, audio ?? new RecordingAudioBackend(capacity: 1000), application ?? new HeadlessApplicationHost(),
            new RuntimeOptions { Seed = replay.seed, DataFolder = dataFolder, StartTime = (startFrame - lead) * (double)Frame }).Runtime;
        try
        {
            UiSystem.Of(runtime).SetScreenSize(1280, 720);
            beforeSetUp?.Invoke(runtime);
            var session = BattleSession.Of(runtime) ?? throw new ReplayException("the game has no battle session");
            session.saveReplays = false;
            session.watching = replay;
            var menu = GameManager.Instance ?? throw new ReplayException("the scene has no GameManager");
            var levels = menu.PlayableLevelCount;
            if (replay.level > levels) throw new ReplayException($"the replay is of level {replay.level}, but the game has {levels} levels");

            session.nextSeed = replay.seed;
            GameManager.curLevel = replay.level - 1;
            GameManager.isRestart = true;
            runtime.LoadSceneNow(GameManager.SceneName);
            var game = GameManager.Instance ?? throw new ReplayException("the level's scene has no GameManager");
            runtime.Step(Frame);
            Place(replay, game);
            while (runtime.Clock.timeAsDouble < replay.startTime - 1e-9) runtime.Step(Frame);

            var start = runtime.Scene.Find("Canvas/gameUI/setTeamUI/StartButton")?.GetComponent<Button>()
                ?? throw new ReplayException("the scene has no start button");
            start.Click();
            return new ReplayRun(replay, runtime, game, onGrid && Math.Abs(runtime.Clock.timeAsDouble - replay.startTime) < 1e-9);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }

    private static void Place(Replay replay, GameManager game)
    {
        var setChars = game.setChars ?? throw new ReplayException("the level has no placement controller");
        var area = game.setArea ?? throw new ReplayException("the level has no placement area");
        var roster = CharacterMANAGER.Instance ?? throw new ReplayException("the scene has no roster");
        for (var i = 0; i < replay.team.Count; i++)
        {
            var f = replay.team[i];
            var cell = area.transform.Find(f.cell)?.gameObject;
            var why = setChars.PlaceOn(cell, (int)f.kind);
            if (why != null) throw new ReplayException($"fighter {i + 1} ({f.kind} on {f.cell}) cannot be placed on level {replay.level}: {why}");
            roster.humans[^1].rotation = Rotation.Euler(0f, f.yaw, 0f);
        }
    }

    public void Step() => Runtime.Step(Frame);

    /// <summary>Steps until the battle is decided or <paramref name="limit"/> seconds of battle have passed.</summary>
    public void RunToEnd(float limit = 600f)
    {
        while (!Decided && BattleTime < limit) Step();
        // The outcome is recorded 1.4 s before its panel shows; step on until it is.
        while (Report is { outcome: "undecided" } && BattleTime < limit) Step();
    }

    /// <summary>True when the battle went as recorded: same outcome, kills and digest of every hit.</summary>
    public bool Matches => Report is { } r && r.outcome == Replay.outcome && r.kills == Replay.kills && r.digest == Replay.digest;

    private static bool Shown(GameObject? panel) => panel != null && panel.activeInHierarchy;

    public void Dispose() => Runtime.Dispose();
}
