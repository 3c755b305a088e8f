using Hordeline.Engine;
using Hordeline.Engine.Content;

namespace Hordeline.Game;

/// <summary>
/// The roster of one level: the living zombies and humans in the order they registered. Every removal
/// schedules a check of both sides a second later; the game manager decides the outcome once.
/// </summary>
public sealed class CharacterMANAGER : Behaviour, IContentChecked
{
    private static readonly SingleInstance<CharacterMANAGER> instance = new();

    /// <summary>What outlives a scene reload: the listeners of <see cref="EnemyDied"/>.</summary>
    private sealed class ClassLevel
    {
        public DieAction? enemyDied;
    }

    private static readonly ClassState<ClassLevel> state = new();

    /// <summary>Raised once after each zombie has left the roster (class-level: listeners survive a scene reload).</summary>
    public static event DieAction? EnemyDied
    {
        add => state.Current.enemyDied += value;
        remove => state.Current.enemyDied -= value;
    }

    public List<Transform> enemies = new();
    public List<Transform> humans = new();

    /// <summary>Zombie templates the spawners draw from (at least twelve).</summary>
    public List<Transform> enemyTemplates = new();

    public static CharacterMANAGER? Instance => instance.Get();

    /// <summary>Every spawner of the scene must name one of the zombie templates listed here.</summary>
    public void CheckContent(ContentCheck check)
    {
        for (var i = 0; i < enemyTemplates.Count; i++)
            if (enemyTemplates[i] is null || enemyTemplates[i].GetComponent<EnemyAI>() is null)
                check.Error("enemyTemplates", $"enemyTemplates item {i + 1} is {(enemyTemplates[i] is null ? "null" : $"'{enemyTemplates[i].name}', which has no EnemyAI")}; spawners copy these as zombies");
        if (!check.InScene) return;
        var count = enemyTemplates.Count;
        foreach (var root in check.Roots)
            foreach (var (spawner, path) in SpawnersUnder(root.transform, root.name))
            {
                if (spawner.model >= count)
                    check.Error("enemyTemplates", $"spawner '{path}' makes zombie template {spawner.model}, but the roster lists {count} (0 to {count - 1})");
                else if (spawner.model == -1 && count < CreateEnemy.RandomModels)
                    check.Error("enemyTemplates", $"spawner '{path}' draws one of the first {CreateEnemy.RandomModels} zombie templates, but the roster lists {count}");
            }
    }

    // Every spawner under an object with its path in the scene; a level whose contents wait to be copied is read in
    // the template they come from, so checking the scene builds none of them.
    private static IEnumerable<(CreateEnemy spawner, string path)> SpawnersUnder(Transform t, string path)
    {
        foreach (var spawner in t.gameObject.GetComponents<CreateEnemy>())
            if (!spawner.IsDestroyed) yield return (spawner, path);
        foreach (var child in t.ChildrenToRead.transform.Children)
            foreach (var found in SpawnersUnder(child, path + "/" + child.name))
                yield return found;
    }

    public void AddEnemy(Transform t)
    {
        enemies.Add(t);
        if (BattleSession.ReportOf(Runtime) is { } report && t.GetComponent<EnemyAI>() is { } ai) report.ZombieJoined(t.gameObject, ai.kind);
    }

    public void AddHuman(Transform t) => humans.Add(t);

    public void RemoveEnemy(Transform t)
    {
        Invoke(nameof(CheckIfCompleted), 1f);
        enemies.Remove(t);
        state.Of(Runtime!).enemyDied?.Invoke();
    }

    /// <summary>
    /// Takes out a zombie that left the field without being killed (it fell into a kill volume): the completion
    /// check still runs, so a level can be won that way, but no death is announced to the wave counter.
    /// </summary>
    public void RemoveWithoutDeath(Transform t)
    {
        Invoke(nameof(CheckIfCompleted), 1f);
        enemies.Remove(t);
    }

    public void RemoveHuman(Transform t)
    {
        humans.Remove(t);
        if (GameManager.started) Invoke(nameof(CheckIfFailed), 1f);
    }

    public void CheckIfCompleted()
    {
        if (enemies.Count == 0) GameManager.Instance?.LevelCompleted();
    }

    public void CheckIfFailed()
    {
        if (humans.Count == 0 && enemies.Count > 0) GameManager.Instance?.LevelFailed();
    }

    public void ClearList()
    {
        humans.Clear();
        enemies.Clear();
    }

    /// <summary>Wakes the units already on the field when the battle starts.</summary>
    public void StartLevel()
    {
        // The horde on the field at the start press is wave 0; an advancing front's groups follow as 1, 2, ...
        Runtime?.Services.Find<BattleTrace>()?.Wave(0, enemies.Count);
        foreach (var e in enemies.ToArray())
        {
            // A roster zombie without its behaviour is broken level data: the walk stops there.
            if (e.GetComponent<EnemyAI>() is not { } ai) return;
            ai.checkTargets = ai.StartCoroutine(ai.GetClosestTarget());
        }
        foreach (var h in humans.ToArray())
            h.GetComponent<HumanAI>()?.LevelStarted();
    }
}
