using System.Globalization;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The battle's read-out at the screen's edge, shown from the start press on: zombies on the field and those still
/// to come in the advancing front's waves, fighters standing, kills and the battle's time, which stops at the outcome.
/// </summary>
public sealed class BattleHud : Behaviour
{
    public GameObject? panel;
    public Text? zombiesTxt;
    public Text? fightersTxt;
    public Text? killsTxt;
    public Text? timeTxt;

    /// <summary>The level's advancing front, found when the battle starts (none on a level without waves).</summary>
    public LevelManager? front;

    public int kills;
    public float battleTime;

    private bool _running;

    protected override void OnEnable() => CharacterMANAGER.EnemyDied += Killed;

    protected override void OnDisable() => CharacterMANAGER.EnemyDied -= Killed;

    private void Killed()
    {
        if (_running) kills++;
    }

    protected override void Update()
    {
        if (!GameManager.started)
        {
            if (panel != null && panel.activeSelf) panel.SetActive(false);
            return;
        }
        var game = GameManager.Instance;
        if (!_running && !(game is { gameOver: true } or { levelCompleted: true }))
        {
            _running = true;
            var level = game != null && GameManager.curLevel >= 0 && GameManager.curLevel < game.levels.Count ? game.levels[GameManager.curLevel] : null;
            front = level?.GetComponentInChildren<LevelManager>(includeInactive: true);
        }
        if (game is { gameOver: true } or { levelCompleted: true }) _running = false;
        else battleTime += Time.deltaTime;

        if (panel != null && !panel.activeSelf) panel.SetActive(true);
        var roster = CharacterMANAGER.Instance;
        var (coming, waves) = Coming(front);
        if (zombiesTxt != null) zombiesTxt.text = ZombiesText(roster?.enemies.Count ?? 0, coming, waves);
        if (fightersTxt != null) fightersTxt.text = (roster?.humans.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        if (killsTxt != null) killsTxt.text = kills.ToString(CultureInfo.InvariantCulture);
        if (timeTxt != null) timeTxt.text = Clock(battleTime);
    }

    /// <summary>Zombies in the front's groups that have not been released yet, and how many groups that is.</summary>
    public static (int zombies, int waves) Coming(LevelManager? front)
    {
        if (front is null || !front.IsAlive()) return (0, 0);
        int zombies = 0, waves = 0;
        for (var i = front.cur; i < front.groups.Count && i < front.dirs.Count; i++)
        {
            var group = front.groups[i];
            if (group is null || group.activeSelf) continue;
            waves++;
            zombies += CountZombies(group);
        }
        return (zombies, waves);
    }

    // A group holds spawners (one zombie each when released) or zombies placed as they are.
    private static int CountZombies(GameObject group) =>
        group.GetComponentsInChildren<CreateEnemy>(includeInactive: true).Count
        + group.GetComponentsInChildren<EnemyAI>(includeInactive: true).Count;

    public static string ZombiesText(int onField, int coming, int waves) => waves switch
    {
        0 => onField.ToString(CultureInfo.InvariantCulture),
        1 => string.Create(CultureInfo.InvariantCulture, $"{onField} + {coming} in a wave"),
        _ => string.Create(CultureInfo.InvariantCulture, $"{onField} + {coming} in {waves} waves"),
    };

    public static string Clock(float seconds)
    {
        var s = (int)MathF.Floor(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
