using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>
/// What the battle tools keep across scene reloads, one per runtime (a service): the seed the next battle must use,
/// the retry that places a team again, and the report of the battle being fought or last fought. Every battle is
/// seeded at its start, so the same seed and team give the same battle however long the set-up took.
/// </summary>
public sealed class BattleSession
{
    private readonly Runtime _runtime;
    private readonly Random? _fresh;

    /// <param name="freshSeeds">
    /// True in the window: each battle without a chosen seed gets one from the system. False headless: it is drawn
    /// from the runtime's own seeded randomness, so a run repeats.
    /// </param>
    public BattleSession(Runtime runtime, bool freshSeeds)
    {
        _runtime = runtime;
        if (freshSeeds) _fresh = new Random();
    }

    /// <summary>The seed the next level set-up (or, once set-up is done, the next battle) uses, once; null picks a new one.</summary>
    public ulong? nextSeed;

    /// <summary>The seed of the level being set up and fought.</summary>
    public ulong levelSeed { get; private set; }

    private bool _seeded;

    /// <summary>The retry the next level set-up carries out by itself; taken once.</summary>
    public TeamRetryRequest? retry;

    public BattleReport? report { get; private set; }

    public static BattleSession? Of(Runtime? runtime) => runtime?.Services.Find<BattleSession>();

    /// <summary>The report of the running battle, if its scene is the one asking.</summary>
    public static BattleReport? ReportOf(Runtime? runtime) => Of(runtime)?.report;

    /// <summary>
    /// Picks the seed of the level being set up and seeds its randomness with it, before its units are made.
    /// </summary>
    public void BeginSetUp()
    {
        levelSeed = nextSeed ?? NewSeed();
        nextSeed = null;
        _seeded = true;
        _runtime.Random.Reseed(levelSeed);
    }

    /// <summary>
    /// Seeds the battle's randomness again with the level's seed (whatever set-up drew in between) and opens its
    /// report with the team on the field and the zombies already there (later ones join as they come); called as
    /// the battle starts. Fighters' target searches start afresh, so the battle keeps time from its start.
    /// </summary>
    public BattleReport BeginBattle(int level, CharacterMANAGER? roster, SetCharacters? setChars)
    {
        if (nextSeed != null || !_seeded) levelSeed = nextSeed ?? NewSeed();
        nextSeed = null;
        _seeded = false;
        var seed = levelSeed;
        _runtime.Random.Reseed(seed);
        report = new BattleReport(_runtime.Scene, _runtime.Clock, level, seed);
        if (roster is null) return report;
        foreach (var t in roster.humans)
        {
            if (t.GetComponent<HumanAI>() is not { } fighter) continue;
            var price = setChars != null && (int)fighter.unit < setChars.prices.Count ? setChars.prices[(int)fighter.unit] : 0;
            report.AddFighter(t.gameObject, fighter.unit, CellOf(t, setChars), price);
            fighter.RestartSearch();
        }
        foreach (var t in roster.enemies)
        {
            if (t.GetComponent<EnemyAI>() is not { } ai) continue;
            report.ZombieJoined(t.gameObject, ai.kind);
            ai.RestartIdle();
        }
        return report;
    }

    /// <summary>The cell a placed fighter stands on: the taken cell nearest to it, as taking it back finds it.</summary>
    private static string CellOf(Transform fighter, SetCharacters? setChars)
    {
        if (setChars is null) return "";
        string cell = "";
        var best = SetCharacters.CellReach;
        foreach (var area in setChars.usedAreas)
        {
            var d = System.Numerics.Vector3.DistanceSquared(area.transform.position, fighter.position);
            if (d < best)
            {
                best = d;
                cell = area.name;
            }
        }
        return cell;
    }

    /// <summary>Where the last finished battle's replay was saved, if it was.</summary>
    public string? lastReplay { get; private set; }

    /// <summary>Saves each finished battle's replay in the data folder (off for a replay being watched).</summary>
    public bool saveReplays = true;

    /// <summary>The replay this runtime plays back, if it is a replay's runtime.</summary>
    public Replay? watching;

    /// <summary>Ends the battle's report with its outcome and saves its replay; a replay that cannot be written is told, never fatal.</summary>
    public void Finish(string outcome)
    {
        if (report is null || report.outcome != "undecided") return;
        report.Finish(outcome);
        if (!saveReplays || report.fighters.Count == 0) return;
        // A replay is a level, a seed and a team on cells; a sandbox set-up is none of these, so it is not saved as one.
        if (SandboxSession.Plays(_runtime, GameManager.curLevel)) return;
        try
        {
            lastReplay = ReplayStore.Of(_runtime).Save(Replay.Of(report, ReplayStore.GameVersion, ReplayStore.ContentOf(_runtime)), DateTime.Now);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Services.FaultLog.Warning(_runtime.Options.Log, $"the replay of this battle could not be saved: {e.Message}");
        }
    }

    private ulong NewSeed()
    {
        // Kept to 9 digits so a player can read it off the report and type it.
        const ulong Limit = 1_000_000_000UL;
        return _fresh != null ? (ulong)_fresh.NextInt64(1, (long)Limit) : 1 + _runtime.Random.NextUInt() % (Limit - 1);
    }
}
