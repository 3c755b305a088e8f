/*
 * Draws a snapshot of the battle report that the runtime's BattleSession holds. Open has Fill
 * empty the body, lay out the summary line, table, most valuable fighter and four charts, and then
 * makes the panel visible. Positions are fixed offsets right and down from the body's top-left
 * corner, so the table, the side box and the charts must agree on the space each one takes. Boxes
 * and labels both go through Element, which does the placing. The figures do not follow a running
 * battle while the panel stays open; another Open refreshes them.
 */
using System.Globalization;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The battle report, drawn with the game's own interface: a table per fighter kind, bar charts of damage, kills and
/// damage per coin by kind, a bar per zombie kind split by who killed them, and the most valuable fighter. It is
/// built afresh from the battle's <see cref="BattleReport"/> each time it opens. Laid out in canvas units for a box
/// of <see cref="BoxSize"/>, which fits the canvas at 1280x720 and at 800x600.
/// </summary>
public sealed class ReportPanel : Behaviour
{
    /// <summary>
    /// The charts and the most valuable box take their widths from this, but the table's columns
    /// are fixed and add up to 800, so a narrower box squeezes only the former.
    /// </summary>
    public static readonly Vector2 BoxSize = new(1080f, 660f);
    private const float Margin = 20f;
    private const float RowHeight = 26f;
    private const float TableFont = 19f;
    private const float ChartFont = 17f;

    private static readonly SingleInstance<ReportPanel> instance = new();

    /// <summary>The whole panel (dim, box, title, close button); shown by <see cref="Open"/>.</summary>
    public GameObject? panel;

    /// <summary>The part of the box the report fills in; everything in it is rebuilt on each opening.</summary>
    public RectTransform? body;

    /// <summary>
    /// Must not be a child of the body, because Fill writes to it after destroying the body's
    /// children.
    /// </summary>
    public Text? summary;

    /// <summary>Bar colour of each fighter kind, by kind number.</summary>
    public List<Color> kindColors = new();

    public Color textColor = new(0.86f, 0.88f, 0.91f, 1f);
    public Color headerColor = new(1f, 0.84f, 0.3f, 1f);
    public Color trackColor = new(1f, 1f, 1f, 0.08f);
    public Color rowShade = new(1f, 1f, 1f, 0.05f);

    public static ReportPanel? Instance => instance.Get();

    public bool IsOpen => panel != null && panel.activeSelf;

    /// <summary>
    /// Does nothing unless both the panel and its body are set. Filling comes before showing, so
    /// the previous battle's figures are not on view while the new ones are built.
    /// </summary>
    public void Open()
    {
        if (panel == null || body == null) return;
        Fill(BattleSession.ReportOf(Runtime));
        panel.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    private void Fill(BattleReport? report)
    {
        // Loops over a copy because destroying a child changes the list being walked. The removal
        // is immediate so that old elements are gone before new ones are added under the same
        // parent.
        foreach (var child in body!.transform.Children.ToList()) Runtime!.Scene.DestroyImmediate(child.gameObject);
        if (report is null)
        {
            if (summary != null) summary.text = "No battle has been fought here yet.";
            return;
        }
        if (summary != null)
            summary.text = string.Create(CultureInfo.InvariantCulture,
                $"Level {report.level}  ·  {Outcome(report.outcome)}  ·  {report.battleLength:0.0} s  ·  seed {report.seed}");

        // Added up once and shared by the table and three charts, so a kind keeps the same place,
        // in kind order, in each of them.
        var kinds = report.Kinds();
        Table(kinds);
        Mvp(report);
        // Leaves room for the header and ten rows however many kinds there are, so the charts stay
        // put: 64 + 286 + 14 = 364.
        var top = 64f + RowHeight * 11f + 14f;
        // Four charts with three gaps of 16 between the margins: (1080 - 40 - 48) / 4 = 248 each.
        var width = (BoxSize.X - 2 * Margin - 3 * 16f) / 4f;
        Chart("Damage dealt", kinds, k => k.damage, v => v.ToString("0", CultureInfo.InvariantCulture), Margin, top, width);
        Chart("Kills", kinds, k => k.kills, v => v.ToString("0", CultureInfo.InvariantCulture), Margin + (width + 16f), top, width);
        Chart("Damage per coin", kinds, k => k.DamagePerCoin, v => v.ToString("0.00", CultureInfo.InvariantCulture), Margin + 2 * (width + 16f), top, width);
        Zombies(report, Margin + 3 * (width + 16f), top, width);
    }

    /// <summary>
    /// Anything but the two final outcomes, such as the report's initial "undecided", reads as a
    /// battle in progress.
    /// </summary>
    private static string Outcome(string outcome) => outcome switch
    {
        "won" => "Won",
        "lost" => "Lost",
        _ => "Still fighting",
    };

    // ---- the table ----

    private static readonly (string header, float width, TextAlignment align)[] Columns =
    [
        ("Kind", 150f, TextAlignment.MiddleLeft),
        ("Fighters", 90f, TextAlignment.MiddleRight),
        ("Spent", 90f, TextAlignment.MiddleRight),
        ("Kills", 80f, TextAlignment.MiddleRight),
        ("Damage", 100f, TextAlignment.MiddleRight),
        ("Taken", 90f, TextAlignment.MiddleRight),
        ("Standing", 100f, TextAlignment.MiddleRight),
        ("Dmg/coin", 100f, TextAlignment.MiddleRight),
    ];

    /// <summary>
    /// Starts at 64 and draws at most ten kinds, which is the height Fill sets aside above the
    /// charts.
    /// </summary>
    private void Table(IReadOnlyList<KindSummary> kinds)
    {
        var y = 64f;
        Row(y, Columns.Select(c => c.header).ToArray(), headerColor, bold: true);
        for (var i = 0; i < kinds.Count && i < 10; i++)
        {
            y += RowHeight;
            var k = kinds[i];
            if (i % 2 == 0) Box(body!.transform, "shade", Margin, y, Columns.Sum(c => c.width), RowHeight, rowShade);
            // A 12-unit square centred in the 26-unit row by the offset of 7. It ends at x 34
            // while the kind's label starts at 24, hence the spaces in front of the name.
            Box(body!.transform, "swatch", Margin + 2f, y + 7f, 12f, 12f, KindColor(k.kind));
            Row(y,
            [
                "    " + BattleReport.KindName(k.kind),
                N(k.fighters), N(k.money), N(k.kills), N(k.damage), N(k.damageTaken),
                k.survivors + "/" + k.fighters,
                k.DamagePerCoin.ToString("0.00", CultureInfo.InvariantCulture),
            ], textColor, bold: false);
        }
        if (kinds.Count == 0) Label(body!.transform, "No fighters took part.", Margin, y + RowHeight, 600f, RowHeight, TableFont, textColor, TextAlignment.MiddleLeft);
    }

    /// <summary>
    /// Needs one cell for each entry of Columns, in the same order; the text is inset by 4 units on
    /// both sides.
    /// </summary>
    private void Row(float y, string[] cells, Color color, bool bold)
    {
        var x = Margin;
        for (var c = 0; c < Columns.Length; c++)
        {
            var (_, w, align) = Columns[c];
            var label = Label(body!.transform, "cell", x + 4f, y, w - 8f, RowHeight, TableFont, color, align);
            label.text = cells[c];
            label.bold = bold;
            x += w;
        }
    }

    private void Mvp(BattleReport report)
    {
        // The table ends at 820, so this column starts at 840 and is 220 wide.
        var x = Margin + Columns.Sum(c => c.width) + 20f;
        var w = BoxSize.X - Margin - x;
        Box(body!.transform, "mvp", x, 64f, w, 170f, new Color(1f, 0.84f, 0.3f, 0.12f));
        Label(body.transform, "mvpTitle", x, 70f, w, 28f, 20f, headerColor, TextAlignment.MiddleCenter).text = "MOST VALUABLE";
        var best = report.MostValuable();
        // An empty team has no best fighter. An empty cell name means no placement cell was
        // recorded, so the text says "the field" instead.
        var text = best is null
            ? "nobody"
            : string.Create(CultureInfo.InvariantCulture,
                $"{best.unit}\non {(best.cell.Length > 0 ? best.cell : "the field")}\n{best.damageDealt:0} damage\n{best.kills} kill{(best.kills == 1 ? "" : "s")}");
        var mvp = Label(body.transform, "mvpText", x, 100f, w, 130f, 20f, textColor, TextAlignment.UpperCenter);
        mvp.text = text;
        mvp.lineSpacing = 1.15f;
        Label(body.transform, "totals", x, 244f, w, 80f, 17f, textColor, TextAlignment.UpperCenter).text =
            string.Create(CultureInfo.InvariantCulture, $"Team: {report.fighters.Count} for {report.money}\n{report.kills} kills, {report.damageDealt:0} damage\n{report.damageTakenTotal:0} damage taken");
    }

    // ---- the charts ----

    private void Chart(string title, IReadOnlyList<KindSummary> kinds, Func<KindSummary, float> value, Func<float, string> format, float x, float y, float w)
    {
        Label(body!.transform, "chartTitle", x, y, w, 24f, 19f, headerColor, TextAlignment.MiddleLeft).text = title;
        // Bars are scaled to the largest value in this chart, not across charts: with a track of
        // 114, values of 300 and 150 give bars of 114 and 57.
        var max = kinds.Count > 0 ? kinds.Max(value) : 0f;
        var rowH = BarRowHeight(kinds.Count);
        var labelW = 74f;
        var valueW = 52f;
        var trackW = w - labelW - valueW - 8f;
        for (var i = 0; i < kinds.Count; i++)
        {
            var k = kinds[i];
            var ry = y + 30f + i * rowH;
            Label(body.transform, "barLabel", x, ry, labelW, rowH, ChartFont, textColor, TextAlignment.MiddleLeft).text = BattleReport.KindName(k.kind);
            Box(body.transform, "track", x + labelW, ry + 3f, trackW, rowH - 6f, trackColor);
            var v = value(k);
            // With no value above zero there is nothing to scale by, so the division is skipped
            // and the track stays bare.
            var fill = max > 0f ? trackW * (v / max) : 0f;
            if (fill > 0.5f) Box(body.transform, "bar", x + labelW, ry + 3f, fill, rowH - 6f, KindColor(k.kind));
            Label(body.transform, "barValue", x + labelW + trackW + 4f, ry, valueW + 4f, rowH, ChartFont, textColor, TextAlignment.MiddleRight).text = format(v);
        }
    }

    /// <summary>Zombies by kind: each bar is how many came, its coloured parts who killed them, the rest still standing.</summary>
    private void Zombies(BattleReport report, float x, float y, float w)
    {
        // Largest groups come first, with names breaking ties so the order is stable; when there
        // are more than MaxBars kinds, the rarest are the ones left out.
        var kinds = report.zombies.OrderByDescending(z => z.count).ThenBy(z => z.kind, StringComparer.Ordinal).ToList();
        Label(body!.transform, "chartTitle", x, y, w, 24f, 19f, headerColor, TextAlignment.MiddleLeft).text = "Zombies, by killer";
        var max = kinds.Count > 0 ? kinds.Max(z => z.count) : 0;
        var rowH = BarRowHeight(kinds.Count);
        var labelW = 84f;
        var valueW = 48f;
        var trackW = w - labelW - valueW - 8f;
        for (var i = 0; i < kinds.Count && i < MaxBars; i++)
        {
            var z = kinds[i];
            var ry = y + 30f + i * rowH;
            // Drops the "Zombie" prefix to fit the narrow label, but keeps a kind called just
            // "Zombie", which would otherwise be blank.
            var name = z.kind.StartsWith("Zombie", StringComparison.Ordinal) && z.kind.Length > 6 ? z.kind[6..] : z.kind;
            Label(body.transform, "barLabel", x, ry, labelW, rowH, ChartFont, textColor, TextAlignment.MiddleLeft).text = name;
            // The track itself is scaled by how many came. If the commonest kind has 20, a kind
            // with 10 gets half of the 108 units, 54, and 5 kills by one fighter kind colour 27 of
            // those.
            Box(body.transform, "track", x + labelW, ry + 3f, trackW * z.count / Math.Max(1, max), rowH - 6f, trackColor);
            var at = x + labelW;
            // Parts are laid end to end from the bar's left edge. Deaths credited to no fighter
            // are not in killedBy, so they stay uncoloured like the zombies still standing.
            foreach (var (killer, n) in z.killedBy)
            {
                var part = trackW * n / Math.Max(1, max);
                Box(body.transform, "part", at, ry + 3f, part, rowH - 6f, KindColor(killer));
                at += part;
            }
            Label(body.transform, "barValue", x + labelW + trackW + 4f, ry, valueW + 4f, rowH, ChartFont, textColor, TextAlignment.MiddleRight).text = z.killed + "/" + z.count;
        }
    }

    private const int MaxBars = 10;

    /// <summary>
    /// Shares 200 units among the bars, capped at 24 each: eight bars or fewer get 24, nine about
    /// 22, ten or more 20.
    /// </summary>
    private static float BarRowHeight(int bars) => bars <= 0 ? 24f : Math.Min(24f, 200f / Math.Min(bars, MaxBars));

    /// <summary>
    /// A kind beyond the end of the colour list gets a pale blue instead of an index error.
    /// </summary>
    private Color KindColor(Weapon kind) => (int)kind < kindColors.Count ? kindColors[(int)kind] : new Color(0.6f, 0.75f, 0.9f, 1f);

    /// <summary>
    /// Whole numbers in the invariant culture, so the digits do not depend on the system's
    /// settings; counts are passed in as floats too.
    /// </summary>
    private static string N(float v) => v.ToString("0", CultureInfo.InvariantCulture);

    // ---- elements, placed from the body's top-left corner in canvas units ----

    private GameObject Element(Transform parent, string name, float x, float y, float w, float h)
    {
        var go = Runtime!.Scene.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        // Anchors and pivot sit at the parent's top-left corner, where up is positive, so y is
        // negated below to let callers count downwards.
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(w, h);
        return go;
    }

    private void Box(Transform parent, string name, float x, float y, float w, float h, Color color)
    {
        var image = Element(parent, name, x, y, w, h).AddComponent<Image>();
        image.color = color;
        // Report elements are only for show, so they are kept from taking pointer hits.
        image.raycastTarget = false;
    }

    private Text Label(Transform parent, string name, float x, float y, float w, float h, float size, Color color, TextAlignment align)
    {
        var text = Element(parent, name, x, y, w, h).AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        text.alignment = align;
        text.raycastTarget = false;
        // Cell and kind names are shown literally, even if they contain something that looks like
        // markup.
        text.richText = false;
        return text;
    }
}
