using System.Collections;
using System.Globalization;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The Custom page of the level list: a row per file of the player's levels folder, a page at a time. A playable
/// level shows its title, money and cap and opens on a click; a file with errors shows its first errors, as
/// "file:line: message", and cannot be opened. The folder to put files in is written below the rows.
/// </summary>
public sealed class CustomLevelList : PagedList
{
    private bool _opening;

    /// <summary>
    /// Opens entry <paramref name="index"/> of the catalogue as the next level; a large one after the loading panel has
    /// shown for the frames its copy takes on a worker (<see cref="CustomLevels.FramesToCopy"/>), so no frame stalls.
    /// </summary>
    public void Open(int index)
    {
        if (_opening) return;
        var levels = CustomLevels.Of(Runtime) ?? throw new InvalidOperationException("no custom levels were read at start");
        var gm = GameManager.Instance ?? throw new InvalidOperationException("the Custom page needs a GameManager in the scene");
        levels.Select(index);
        var frames = levels.FramesToCopy(index);
        if (frames == 0)
        {
            gm.StartLevel(gm.levels.Count);
            return;
        }
        _opening = true;
        gm.loadingMenu?.SetActive(true);
        // The game manager waits, so leaving this page meanwhile cannot strand the loading panel.
        gm.StartCoroutine(OpenAfter(gm, frames));
    }

    private static IEnumerator OpenAfter(GameManager gm, int frames)
    {
        for (var i = 0; i < frames; i++) yield return null;
        gm.StartLevel(gm.levels.Count);
    }

    protected override IReadOnlyList<ListRow> Rows()
    {
        var levels = CustomLevels.Of(Runtime);
        var entries = levels?.Entries ?? [];
        if (folderText != null)
            folderText.text = entries.Count == 0
                ? $"No levels of your own yet. Put level files in {levels?.Folder ?? CustomLevels.FolderName} (see docs/modding.md)."
                : $"Your levels, from {levels!.Folder}";
        var items = new List<ListRow>();
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var index = i;
            items.Add(entry.Playable
                ? new ListRow(entry.Title, $"${entry.Money.ToString(CultureInfo.InvariantCulture)} to spend, up to {entry.Units.ToString(CultureInfo.InvariantCulture)} fighters ({entry.File})", false, () => Open(index))
                : new ListRow($"{entry.File}: cannot be opened", RowPager.Errors(entry.Errors, ": check --levels lists them all"), true, null));
        }
        return items;
    }
}
