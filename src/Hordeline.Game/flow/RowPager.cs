using System.Globalization;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// Shows a list a page of rows at a time, each a copy of a row template (a button with a "Label" and a "Detail"
/// text): the page's rows are made anew on every fill, the page arrows show only when there is more than one page,
/// and a row that cannot be opened is shown greyed with its reason in red.
/// </summary>
public sealed class RowPager
{
    public const int RowsPerPage = 6;

    /// <summary>Rows stand this far apart, in reference pixels.</summary>
    public const float RowPitch = 74f;

    /// <summary>Characters of a detail line that fit a row at its text size.</summary>
    public const int DetailLength = 80;

    private static readonly Color ErrorColor = Color.FromHex("#FF8A80");

    private readonly List<GameObject> _shown = new();

    public int Page { get; set; }

    public void Fill(Scene scene, IReadOnlyList<ListRow> items, Transform? rows, GameObject? rowTemplate, Text? pageText, Button? next, Button? prev)
    {
        foreach (var row in _shown) row.Scene?.Destroy(row);
        _shown.Clear();
        var pages = Math.Max(1, (items.Count + RowsPerPage - 1) / RowsPerPage);
        Page = Math.Clamp(Page, 0, pages - 1);
        if (pageText != null) pageText.text = pages > 1 ? $"{Page + 1} / {pages}" : "";
        Arrow(next, pages, Page < pages - 1);
        Arrow(prev, pages, Page > 0);
        if (rows is null || rowTemplate is null) return;

        var first = Page * RowsPerPage;
        for (var i = first; i < Math.Min(items.Count, first + RowsPerPage); i++)
        {
            var item = items[i];
            var row = scene.Instantiate(rowTemplate, rows);
            row.name = "Row" + (i - first + 1).ToString(CultureInfo.InvariantCulture);
            if (row.GetComponent<RectTransform>() is { } rect) rect.anchoredPosition = new Vector2(0f, -(i - first) * RowPitch);
            if (row.transform.Find("Label")?.GetComponent<Text>() is { } label) label.text = item.Title;
            if (row.transform.Find("Detail")?.GetComponent<Text>() is { } detail)
            {
                detail.text = Clip(item.Detail, item.IsError ? DetailLength : DetailLength + 30);
                if (item.IsError) detail.color = ErrorColor;
            }
            if (row.GetComponent<Button>() is { } button)
            {
                button.interactable = item.Open != null;
                if (item.Open is { } open) button.Clicked += open;
            }
            _shown.Add(row);
        }
    }

    /// <summary>A row's line for a thing that cannot be opened: its first error, and how many more there are.</summary>
    public static string Errors(IReadOnlyList<string> errors, string moreHint) =>
        errors.Count == 0 ? "" : Clip(errors[0], DetailLength) + (errors.Count > 1 ? $"   (+{errors.Count - 1} more{moreHint})" : "");

    private static void Arrow(Button? arrow, int pages, bool usable)
    {
        if (arrow is null) return;
        arrow.gameObject.SetActive(pages > 1);
        arrow.interactable = usable;
    }

    private static string Clip(string text, int most) => text.Length <= most ? text : text[..(most - 1)] + "…";
}
