using System.Globalization;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The Custom page of the level list: a row per file of the player's levels folder, a page at a time. A playable
/// level shows its title, money and cap and opens on a click; a file with errors shows its first errors, as
/// "file:line: message", and cannot be opened. The folder to put files in is written below the rows.
/// </summary>
public sealed class CustomLevelList : Behaviour
{
    public const int RowsPerPage = 6;

    /// <summary>Rows stand this far apart, in reference pixels.</summary>
    public const float RowPitch = 74f;

    public Transform? rows;
    public GameObject? rowTemplate;
    public Text? folderText;
    public Text? pageText;
    public Button? next;
    public Button? prev;
    public int page;

    private readonly List<GameObject> _shown = new();

    protected override void OnEnable() => Fill();

    public void NextPage()
    {
        page++;
        Fill();
    }

    public void PrevPage()
    {
        page--;
        Fill();
    }

    /// <summary>Opens entry <paramref name="index"/> of the catalogue as the next level.</summary>
    public void Open(int index)
    {
        var levels = CustomLevels.Of(Runtime) ?? throw new InvalidOperationException("no custom levels were read at start");
        var gm = GameManager.Instance ?? throw new InvalidOperationException("the Custom page needs a GameManager in the scene");
        levels.Select(index);
        gm.StartLevel(gm.levels.Count);
    }

    private void Fill()
    {
        foreach (var row in _shown) row.Scene?.Destroy(row);
        _shown.Clear();
        var levels = CustomLevels.Of(Runtime);
        var entries = levels?.Entries ?? [];
        var pages = Math.Max(1, (entries.Count + RowsPerPage - 1) / RowsPerPage);
        page = Math.Clamp(page, 0, pages - 1);
        if (folderText != null)
            folderText.text = entries.Count == 0
                ? $"No levels of your own yet. Put level files in {levels?.Folder ?? CustomLevels.FolderName} (see docs/modding.md)."
                : $"Your levels, from {levels!.Folder}";
        if (pageText != null) pageText.text = pages > 1 ? $"{page + 1} / {pages}" : "";
        if (next != null)
        {
            next.gameObject.SetActive(pages > 1);
            next.interactable = page < pages - 1;
        }
        if (prev != null)
        {
            prev.gameObject.SetActive(pages > 1);
            prev.interactable = page > 0;
        }
        if (rows is null || rowTemplate is null) return;

        for (var i = page * RowsPerPage; i < Math.Min(entries.Count, (page + 1) * RowsPerPage); i++)
        {
            var entry = entries[i];
            var row = gameObject.Scene!.Instantiate(rowTemplate, rows);
            row.name = "Row" + (i - page * RowsPerPage + 1).ToString(CultureInfo.InvariantCulture);
            if (row.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = new Vector2(0f, -(i - page * RowsPerPage) * RowPitch);
            var label = row.transform.Find("Label")?.GetComponent<Text>();
            var detail = row.transform.Find("Detail")?.GetComponent<Text>();
            var button = row.GetComponent<Button>();
            if (label != null) label.text = entry.Playable ? entry.Title : $"{entry.File}: cannot be opened";
            if (detail != null)
            {
                detail.text = entry.Playable
                    ? $"${entry.Money.ToString(CultureInfo.InvariantCulture)} to spend, up to {entry.Units.ToString(CultureInfo.InvariantCulture)} fighters ({entry.File})"
                    : Clip(entry.Errors[0], DetailLength) + (entry.Errors.Count > 1 ? $"   (+{entry.Errors.Count - 1} more: check --levels lists them all)" : "");
                if (!entry.Playable) detail.color = ErrorColor;
            }
            if (button != null)
            {
                button.interactable = entry.Playable;
                var index = i;
                if (entry.Playable) button.Clicked += () => Open(index);
            }
            _shown.Add(row);
        }
    }

    /// <summary>Characters of an error that fit a row at its text size.</summary>
    private const int DetailLength = 80;

    private static string Clip(string text, int most) => text.Length <= most ? text : text[..(most - 1)] + "…";

    private static readonly Color ErrorColor = Color.FromHex("#FF8A80");
}
