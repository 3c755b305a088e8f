using Hordeline.Engine;
using Hordeline.Engine.Content;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>
/// What the game manager's level list must hold for every level to be playable: a level object per entry, money
/// and a cap for each, the named children the set-up reads, cells to place on, and zombies to fight. Each fault
/// found here would otherwise stop the level when it opens, or leave a battle that can never end.
/// </summary>
internal static class LevelContentCheck
{
    /// <summary>The children a level's set-up reads, in the order it reads them.</summary>
    public static readonly string[] NamedChildren = ["Xmax", "Xmin", "Zmax", "Zmin", "PLAYCAMPOS", "SETAREA", "ENEMIES"];

    public static void Check(GameManager gm, ContentCheck check)
    {
        var levels = gm.levels;
        if (gm.moneys.Count < levels.Count)
            check.Error("moneys", $"moneys has {gm.moneys.Count} value(s) for {levels.Count} levels; level {gm.moneys.Count + 1} on would have no money");
        if (gm.units.Count < levels.Count)
            check.Error("units", $"units has {gm.units.Count} value(s) for {levels.Count} levels; level {gm.units.Count + 1} on would have no cap");
        for (var i = 0; i < levels.Count; i++)
        {
            var number = i + 1;
            var level = levels[i];
            if (level is null)
            {
                check.Error("levels", $"levels item {number} is null; each entry is the object of a level");
                continue;
            }
            var where = $"level {number} ('{level.name}')";
            if (i < gm.moneys.Count && gm.moneys[i] < 1)
                check.Warning("moneys", $"{where} has money {gm.moneys[i]}: no fighter can be bought, so START stays disabled");
            if (i < gm.units.Count && gm.units[i] < 1)
                check.Warning("units", $"{where} has a cap of {gm.units[i]}: no fighter can be placed, so START stays disabled");
            foreach (var fault in FaultsOf(level, where)) check.Error("levels", fault);
        }
    }

    /// <summary>What stops one level from being played: a missing named child, no cells, nothing to fight.</summary>
    public static IEnumerable<string> FaultsOf(GameObject level, string where)
    {
        // A level whose contents are copied in when it is first played is checked on what it will copy, so checking
        // the list builds none of them.
        level = level.transform.ChildrenToRead;
        foreach (var child in NamedChildren)
            if (level.transform.Find(child) is null)
                yield return $"{where} has no child \"{child}\", which its set-up reads";
        if (level.transform.Find("SETAREA") is { } area && area.gameObject.GetComponentInChildren<Collider>(includeInactive: true) is null)
            yield return $"{where}: its \"SETAREA\" has no cells (children with a collider) to place fighters on";
        if (level.GetComponentInChildren<EnemyAI>(includeInactive: true) is null && level.GetComponentInChildren<CreateEnemy>(includeInactive: true) is null)
            yield return $"{where} has no zombies and no spawners: its battle could never be won";
    }
}
