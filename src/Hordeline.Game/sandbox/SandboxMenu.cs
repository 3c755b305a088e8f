using System.Globalization;
using Hordeline.Engine;
using Hordeline.Engine.Content;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The sandbox's page of the main menu: the saved set-ups first (a damaged one shows its errors and does not load),
/// then the ground of every level the player has reached. A click opens that ground in the sandbox.
/// </summary>
public sealed class SandboxMenu : PagedList
{
    /// <summary>Opens the ground of level index <paramref name="level"/> in the sandbox, with a set-up or empty.</summary>
    public void Open(int level, SandboxBattle? setUp)
    {
        var session = SandboxSession.Of(Runtime) ?? throw new InvalidOperationException("the game has no sandbox session");
        var gm = GameManager.Instance ?? throw new InvalidOperationException("the sandbox page needs a GameManager in the scene");
        session.Begin(level, setUp);
        gm.StartLevel(level);
    }

    /// <summary>Levels whose ground the player may use: every level up to the first not yet won.</summary>
    public int Reached()
    {
        var gm = GameManager.Instance;
        var count = gm?.PlayableLevelCount ?? 0;
        var prefs = Runtime!.Preferences;
        var won = prefs.HasKey("levelCompleted") ? prefs.GetInt("levelCompleted") : -1;
        return Math.Clamp(won + 2, 1, Math.Max(1, count));
    }

    protected override IReadOnlyList<ListRow> Rows()
    {
        var session = SandboxSession.Of(Runtime);
        var content = Runtime!.Services.Find<ContentLibrary>();
        var items = new List<ListRow>();
        var reached = Reached();
        if (session != null && content != null)
        {
            var zombies = SandboxSession.ZombieNames(Runtime, CharacterMANAGER.Instance);
            foreach (var saved in session.Saved(content, GameManager.Instance?.levels.Count ?? 0, zombies))
            {
                if (saved.Battle is { } battle && battle.level <= reached)
                    items.Add(new ListRow(Path.GetFileNameWithoutExtension(saved.File),
                        string.Create(CultureInfo.InvariantCulture, $"Level {battle.level}: {battle.fighters.Count} fighters against {battle.zombies.Count} zombies"),
                        false, () => Open(battle.level - 1, battle)));
                else
                    items.Add(new ListRow($"{saved.File}: cannot be loaded",
                        saved.Battle is { } far ? $"level {far.level} is not reached yet" : RowPager.Errors(saved.Errors, ""), true, null));
            }
        }
        for (var i = 0; i < reached; i++)
        {
            var level = i;
            items.Add(new ListRow(string.Create(CultureInfo.InvariantCulture, $"Level {i + 1}"), "An empty ground: place fighters and zombies of every kind", false, () => Open(level, null)));
        }
        if (folderText != null) folderText.text = session is null ? "" : $"Saved battles go to {session.Folder}";
        return items;
    }
}
