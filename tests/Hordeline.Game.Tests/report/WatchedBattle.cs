using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hordeline.Engine;
using Hordeline.Engine.UI;
using Hordeline.Game.Tests.Flow;

namespace Hordeline.Game.Tests.Report;

/// <summary>
/// The real game with its battle tools: a battle session and a trace, a level entered straight at team set-up,
/// a team placed on named cells, the start button pressed and the battle stepped as the window steps it
/// (through <see cref="GameSpeed"/>, one 1/60 s real frame at a time).
/// </summary>
internal sealed class WatchedBattle : IDisposable
{
    public const float BattleLimit = 300f;

    private readonly StringWriter _trace = new();
    private int _battleStart = -1;
    private double _startTime;

    public WatchedBattle()
    {
        World = new GameWorld(r =>
        {
            r.Services.Set(new BattleSession(r, freshSeeds: false));
            r.Services.Set(new BattleTrace(_trace, r.Clock));
        });
    }

    public GameWorld World { get; }

    public Runtime Runtime => World.Runtime;

    public BattleSession Session => BattleSession.Of(Runtime)!;

    public BattleReport Report => Session.report!;

    public GameManager Game => World.Game;

    public void SetUp(int level) => World.EnterSetUp(level);

    public GameObject Cell(string name) =>
        Game.setArea!.transform.Find(name)?.gameObject ?? throw new InvalidOperationException($"no cell '{name}'");

    public void Place(params (Weapon kind, string cell)[] team)
    {
        foreach (var (kind, cell) in team)
            Assert.Null(World.Placement.PlaceOn(Cell(cell), (int)kind));
        World.Step();
    }

    /// <summary>Presses start with the battle seeded by <paramref name="seed"/> (null: the session picks one).</summary>
    public void Start(ulong? seed)
    {
        Session.nextSeed = seed;
        _battleStart = _trace.GetStringBuilder().Length;
        _startTime = Runtime.Clock.timeAsDouble;
        World.Find("Canvas/gameUI/setTeamUI/StartButton").GetComponent<Button>()!.Click();
    }

    public bool Decided => Shown(Game.levelCompletedUI) || Shown(Game.gameoverUI);

    /// <summary>Steps real frames at <paramref name="speed"/> until the won or lost panel shows; returns the frames taken.</summary>
    public int Fight(float speed = 1f)
    {
        GameSpeed.Of(Runtime).speed = speed;
        var frames = 0;
        var limit = (int)(BattleLimit / GameWorld.Frame / speed);
        while (!Decided)
        {
            if (++frames > limit) throw new InvalidOperationException($"the battle was not decided in {BattleLimit} s of game time");
            GameSpeed.Of(Runtime).Advance(Runtime, GameWorld.Frame);
        }
        return frames;
    }

    /// <summary>
    /// The trace from the start press on, with each line's time counted from that press. The detail events are left
    /// out: with positions to the millimetre they differ between runs whose set-up lasted differently, although every
    /// other event agrees.
    /// </summary>
    public string BattleTrace()
    {
        var text = _trace.ToString()[_battleStart..];
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return string.Join('\n', lines.Select(l => JsonNode.Parse(l)!.AsObject())
            .Where(node => !Hordeline.Game.BattleTrace.DetailEvents.Contains(node["event"]!.GetValue<string>()))
            .Select(node =>
            {
                node["t"] = Math.Round(node["t"]!.GetValue<double>() - _startTime, 3);
                return node.ToJsonString();
            }));
    }

    public IEnumerable<JsonElement> TraceEvents(string kind) =>
        BattleTrace().Split('\n').Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => e.GetProperty("event").GetString() == kind);

    private static bool Shown(GameObject? panel) => panel != null && panel.activeInHierarchy;

    public void Dispose() => World.Dispose();

    public static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
