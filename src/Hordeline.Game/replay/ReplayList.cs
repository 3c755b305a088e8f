/*
 * Fills a menu panel with one button per saved replay and hands the clicked file to the window's
 * player. `Open` rebuilds the rows from the replay folder each time, so battles saved since the
 * last visit appear. A row keeps only its file path; clicking it reads the file again through
 * `IReplayViewer`, whose refusal goes to the message line.
 */
using System.Globalization;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The main menu's list of saved replays, newest first: a row per replay (when, level, outcome, seed) that plays it
/// in the window, and a line that says why one cannot be played (outdated content, a damaged file).
/// </summary>
public sealed class ReplayList : Behaviour
{
    /// <summary>
    /// Older files beyond this count get no row and are not read.
    /// </summary>
    public const int Rows = 8;
    private const float RowHeight = 52f;

    public GameObject? panel;
    public RectTransform? rows;
    public Text? message;

    public void Open()
    {
        if (panel == null || rows == null) return;
        Fill();
        panel.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    private void Fill()
    {
        // `ToList` takes a copy first, so destroying children does not disturb the loop.
        foreach (var child in rows!.transform.Children.ToList()) Runtime!.Scene.DestroyImmediate(child.gameObject);
        if (message != null) message.text = "";
        var files = ReplayStore.Of(Runtime!).List();
        if (files.Count == 0)
        {
            Say("No battles yet: every battle you fight is kept here.");
            return;
        }
        for (var i = 0; i < files.Count && i < Rows; i++) Row(i, files[i]);
    }

    private void Row(int index, string file)
    {
        string label;
        // A file that cannot be read still gets a row, with the reason as its label, so one bad
        // replay does not hide the rest.
        try
        {
            var r = ReplayStore.Load(file);
            // The time shown is the file's last write, while the order comes from the file names.
            var when = File.GetLastWriteTime(file).ToString("MMM d HH:mm", CultureInfo.InvariantCulture);
            label = string.Create(CultureInfo.InvariantCulture, $"{when}   ·   Level {r.level}   ·   {r.outcome}   ·   {r.team.Count} fighters   ·   seed {r.seed}");
        }
        catch (ReplayException e)
        {
            label = "damaged: " + e.Message;
        }
        var go = Runtime!.Scene.CreateObject("Replay" + (index + 1), rows!.transform);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 1f);
        // Rows hang from the panel's top edge, 60 units apart: index 0 at 0, index 1 at -60, index
        // 7 at -420.
        rt.anchoredPosition = new Vector2(0f, -index * (RowHeight + 8f));
        rt.sizeDelta = new Vector2(860f, RowHeight);
        var image = go.AddComponent<Image>();
        image.color = new Color(0.23f, 0.45f, 0.78f, 1f);
        image.shape = ImageShape.Rounded;
        var button = go.AddComponent<Button>();
        button.Clicked += () => Watch(file);
        var labelObject = Runtime.Scene.CreateObject("Label", go.transform);
        labelObject.AddComponent<RectTransform>().Stretch();
        var text = labelObject.AddComponent<Text>();
        text.text = label;
        text.fontSize = 21;
        text.color = Color.white;
        text.alignment = TextAlignment.MiddleCenter;
        // The label covers the whole button, so it must let the pointer through.
        text.raycastTarget = false;
        // A damaged file's message can quote text from that file, so markup in it is shown as
        // plain characters.
        text.richText = false;
    }

    private void Watch(string file)
    {
        var viewer = Runtime!.Services.Find<IReplayViewer>();
        if (viewer is null)
        {
            Say("Replays play in the game's window.");
            return;
        }
        // Null means the request was accepted; the switch happens after the frame's step, not
        // during this call.
        if (viewer.Watch(file) is { } refused) Say(refused);
    }

    private void Say(string text)
    {
        if (message != null) message.text = text;
    }
}
