using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Content;

namespace Hordeline.Game;

/// <summary>
/// The advancing front: inactive groups of spawners or zombies, released one by one as the battle's kill count
/// reaches each group's number. A released group is first moved a set distance beyond the outermost living human
/// along its axis, so the new wave appears ahead of the fighters wherever they have got to.
/// </summary>
public sealed class LevelManager : Behaviour, IContentChecked
{
    // Where the search for the outermost human starts; with no human left the group lands that far away.
    private const float NoHuman = 99999f;

    public int kills;
    public List<Dir> dirs = new();
    public List<GameObject> groups = new();
    public List<float> dists = new();
    public List<int> setKills = new();
    public int cur;

    protected override void Awake()
    {
        for (var i = 0; i < dirs.Count; i++)
            if (i >= groups.Count || groups[i] is null)
                throw new InvalidOperationException($"front '{transform.PathInScene()}': group {i} is missing ({groups.Count} groups for {dirs.Count} dirs)");
        if (dists.Count < dirs.Count)
            throw new InvalidOperationException($"front '{transform.PathInScene()}': {dists.Count} dists for {dirs.Count} dirs");
        if (setKills.Count < dirs.Count)
            throw new InvalidOperationException($"front '{transform.PathInScene()}': {setKills.Count} setKills for {dirs.Count} dirs");
    }

    /// <summary>
    /// The four lists run in parallel, one entry per group; each group's kill count must be one the battle can
    /// reach: above the one before (the count only grows) and no more than the zombies that can have died by then.
    /// </summary>
    public void CheckContent(ContentCheck check)
    {
        var n = groups.Count;
        if (dirs.Count != n) check.Error("dirs", $"dirs has {dirs.Count} entries for {n} groups; each group needs one");
        if (dists.Count != n) check.Error("dists", $"dists has {dists.Count} entries for {n} groups; each group needs one");
        if (setKills.Count != n) check.Error("setKills", $"setKills has {setKills.Count} entries for {n} groups; each group needs one");
        for (var i = 0; i < n; i++)
            if (groups[i] is null) check.Error("groups", $"groups item {i + 1} is null; each entry is a group object of the level");
        if (setKills.Count != n || groups.Any(g => g is null)) return;

        // Zombies of the level outside the front's groups can all die before the first group comes.
        var level = transform.root.gameObject;
        var dying = Zombies(level) - groups.Sum(Zombies);
        for (var i = 0; i < n; i++)
        {
            var what = $"group {i + 1} ('{groups[i].name}')";
            if (setKills[i] < 1) check.Warning("setKills", $"{what} comes at {setKills[i]} kills, but the count starts at 1 with the first death");
            else if (i > 0 && setKills[i] <= setKills[i - 1])
                check.Warning("setKills", $"{what} comes at {setKills[i]} kills, not above the {setKills[i - 1]} of the group before: the count passes it first, so it never comes");
            else if (setKills[i] > dying)
                check.Warning("setKills", $"{what} comes at {setKills[i]} kills, but at most {dying} zombies can have died by then: it never comes");
            dying += Zombies(groups[i]);
        }
    }

    // A zombie standing in the data or one a spawner will make.
    private static int Zombies(GameObject root) =>
        root.GetComponentsInChildren<EnemyAI>(includeInactive: true).Count + root.GetComponentsInChildren<CreateEnemy>(includeInactive: true).Count;

    // The roster's notification is class-level: a front left subscribed would outlive its scene's reload.
    protected override void OnEnable() => CharacterMANAGER.EnemyDied += EnemyKilled;

    protected override void OnDisable() => CharacterMANAGER.EnemyDied -= EnemyKilled;

    public void EnemyKilled()
    {
        kills++;
        // Past the last group cur stays on it, and kills only grows beyond its number, so nothing comes twice.
        if (dirs.Count == 0 || kills != setKills[cur]) return;
        SetDist(dirs[cur]);
        if (cur + 1 < dirs.Count) cur++;
    }

    public void SetDist(Dir t)
    {
        var group = groups[cur];
        var d = dists[cur];
        var at = group.transform.position;
        switch (t)
        {
            case Dir.x:
                at.X = Outermost(h => h.X, d) + d;
                break;
            case Dir.z:
                at.Z = Outermost(h => h.Z, d) + d;
                break;
            case Dir.none:
                break;
            default:
                return;
        }
        group.transform.position = at;

        var roster = CharacterMANAGER.Instance;
        var before = roster?.enemies.Count ?? 0;
        group.SetActive(true);
        Runtime?.Services.Find<BattleTrace>()?.Wave(cur + 1, (roster?.enemies.Count ?? 0) - before);
    }

    /// <summary>The largest coordinate among the living humans for a positive offset, else the smallest.</summary>
    private static float Outermost(Func<Vector3, float> axis, float d)
    {
        var beyond = d > 0f;
        var extreme = beyond ? -NoHuman : NoHuman;
        if (CharacterMANAGER.Instance is { } roster)
            foreach (var human in roster.humans)
            {
                var c = axis(human.position);
                if (beyond ? c > extreme : c < extreme) extreme = c;
            }
        return extreme;
    }
}
