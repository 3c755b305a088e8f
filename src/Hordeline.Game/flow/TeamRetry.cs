using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// Retry with the same team: from the won or lost panel it restarts the level with the fighters of the battle just
/// fought on the same cells, and the same battle seed unless a new one is asked for. In the new scene it places
/// them as soon as the set-up view is ready, by the placement rules (money and cap are checked again), and says on
/// its notice which fighters could not be placed and why.
/// </summary>
public sealed class TeamRetry : Behaviour
{
    private static readonly SingleInstance<TeamRetry> instance = new();

    /// <summary>Where the set-up says what a retry could not place; hidden when everything was placed.</summary>
    public Text? notice;

    /// <summary>How long the notice stays, in game seconds.</summary>
    public float noticeTime = 6f;

    private float _hideAt = float.PositiveInfinity;

    public static TeamRetry? Instance => instance.Get();

    /// <summary>The fighters the last retry placed and those it refused, with the reason.</summary>
    public int placed { get; private set; }

    public List<(TeamSlot slot, string reason)> refused { get; } = new();

    /// <summary>Restarts the level with the same team and the same battle seed.</summary>
    public void Retry() => Request(newSeed: false);

    /// <summary>Restarts the level with the same team and a seed never used before.</summary>
    public void RetryNewSeed() => Request(newSeed: true);

    private void Request(bool newSeed)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        var session = BattleSession.Of(Runtime);
        if (session?.report is { } report)
        {
            session.retry = new TeamRetryRequest(
                report.fighters.Where(f => f.cell.Length > 0).Select(f => new TeamSlot(f.kind, f.cell)).ToList());
            session.nextSeed = newSeed ? null : report.seed;
        }
        gm.Restart();
    }

    protected override void Start()
    {
        if (notice != null) notice.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Time.time >= _hideAt && notice != null)
        {
            notice.gameObject.SetActive(false);
            _hideAt = float.PositiveInfinity;
        }
        var session = BattleSession.Of(Runtime);
        if (session?.retry is not { } request || !GameManager.sceneSet || GameManager.started) return;
        var gm = GameManager.Instance;
        if (gm?.setChars is not { } setChars || gm.setArea is not { } area) return;
        session.retry = null;
        PlaceTeam(request.team, setChars, area);
    }

    private void PlaceTeam(IReadOnlyList<TeamSlot> team, SetCharacters setChars, GameObject area)
    {
        placed = 0;
        refused.Clear();
        var trace = Runtime!.Services.Find<BattleTrace>();
        foreach (var slot in team)
        {
            var cell = area.transform.Find(slot.cell)?.gameObject;
            var reason = setChars.PlaceOn(cell, (int)slot.kind);
            if (reason is null)
            {
                placed++;
                var roster = CharacterMANAGER.Instance;
                if (trace != null && cell != null && roster is { humans.Count: > 0 }) trace.Placement(roster.humans[^1].gameObject, cell, slot.kind);
                continue;
            }
            refused.Add((slot, reason));
            trace?.Refused(slot.kind, reason);
        }
        if (refused.Count == 0 || notice == null) return;
        notice.text = NoticeText(refused);
        notice.gameObject.SetActive(true);
        _hideAt = Time.time + noticeTime;
    }

    private static string NoticeText(List<(TeamSlot slot, string reason)> refused)
    {
        var parts = refused.GroupBy(r => r.reason).Select(g =>
            $"{g.Count()} not placed ({Why(g.Key)}): {string.Join(", ", g.Select(r => BattleReport.KindName(r.slot.kind) + " on " + r.slot.cell))}");
        return "Retry: " + string.Join("; ", parts);
    }

    private static string Why(string reason) => reason switch
    {
        "money" => "not enough money",
        "cap" => "unit cap reached",
        "money+cap" => "no money and cap reached",
        _ => "cell not free",
    };
}
