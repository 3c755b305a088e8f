/*
 * Times two interface jobs apart from the rest of the frame: building the draw lists and routing a
 * pointer gesture. Build creates the scene through Element, and one step runs before anything is
 * measured. The local functions Layout and Gesture then run together as a warm-up and are timed in
 * separate loops of 1000, whose averages are added for the frame share. No step runs between
 * rounds, so the figures leave out the engine's other work.
 */
using System.Globalization;
using System.Diagnostics;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Sim;

/// <summary>
/// The interface's per-frame cost at 1920x1080: laying out the level menu's 29 buttons, ten cards, counters and
/// 60 health bars for drawing, and routing one press, drag and release through it.
/// </summary>
internal static class InterfaceBench
{
    public static void Run()
    {
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(Path.GetTempPath(), "hordeline-bench-" + Environment.ProcessId) });
        var ui = UiSystem.Of(runtime);
        // Set before the scene loads, so the elements are laid out against this size from the
        // first step.
        ui.SetScreenSize(1920, 1080);
        runtime.RegisterScene("bench", Build);
        runtime.LoadSceneNow("bench");
        runtime.Step(1f / 60f);

        var items = new List<UiDrawItem>();
        void Layout()
        {
            // The list is reused, which spares its growth in the timed rounds. Clearing it first
            // means the element count printed at the end is that of one layout, not of all rounds.
            items.Clear();
            foreach (var c in ui.Canvases) ui.BuildDrawList(c, items);
        }
        void Gesture()
        {
            // Presses near the middle of the screen, where the centred level list sits, and drags
            // 200 pixels left in two moves before letting go. The press and release must stay
            // paired, or the next round would start with pointer 0 still down.
            ui.PointerPressed(0, new Vector2(900, 540));
            ui.PointerMoved(0, new Vector2(850, 540));
            ui.PointerMoved(0, new Vector2(700, 540));
            ui.PointerReleased(0, new Vector2(700, 540));
        }

        for (var i = 0; i < 200; i++) { Layout(); Gesture(); }
        const int rounds = 1000;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < rounds; i++) Layout();
        var layoutMs = sw.Elapsed.TotalMilliseconds / rounds;
        sw.Restart();
        for (var i = 0; i < rounds; i++) Gesture();
        var gestureMs = sw.Elapsed.TotalMilliseconds / rounds;

        BenchCommand.Print("elements", items.Count);
        BenchCommand.Print("layout ms", layoutMs);
        BenchCommand.Print("press+drag+release ms", gestureMs);
        BenchCommand.Print("frame share", (layoutMs + gestureMs) / BenchCommand.FrameMs);
    }

    private static void Build(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var surface = Element(scene, canvas.transform, "surface", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        surface.AddComponent<Image>();
        var view = Element(scene, canvas.transform, "levels", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 300));
        view.AddComponent<Image>();
        var scroll = view.AddComponent<ScrollView>();
        // The content is 29 * 140 = 4060 wide inside a view of 1000, so there is something to
        // scroll. Button positions run from 70 to 3990, half a step in from either end; the 29
        // here must match the loop below.
        var content = Element(scene, view.transform, "content", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(29 * 140, 300));
        scroll.content = content.GetComponent<RectTransform>();
        for (var i = 0; i < 29; i++)
        {
            var b = Element(scene, content.transform, "level" + i, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(70 + i * 140, 0), new Vector2(120, 140));
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            var t = Element(scene, b.transform, "n", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            t.AddComponent<Text>().text = (i + 1).ToString(CultureInfo.InvariantCulture);
        }
        for (var i = 0; i < 10; i++)
        {
            // Subtracting 4.5, the middle of 0 to 9, centres the row: positions run from -585 to
            // 585. The step of 130 leaves 14 between cards 116 wide.
            var card = Element(scene, canvas.transform, "card" + i, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2((i - 4.5f) * 130, 100), new Vector2(116, 150));
            card.AddComponent<Image>();
            card.AddComponent<Button>();
            Element(scene, card.transform, "name", Vector2.Zero, new Vector2(1, 0.3f), Vector2.Zero, Vector2.Zero).AddComponent<Text>().text = "Kind " + i;
            Element(scene, card.transform, "select", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
        }
        Element(scene, canvas.transform, "moneyTxt", new Vector2(0, 1), new Vector2(0, 1), new Vector2(150, -40), new Vector2(260, 60)).AddComponent<Text>().text = "<color=#FFD54A>$</color> 120";
        for (var i = 0; i < 60; i++)
        {
            // Each bar is a canvas of its own in the world, so Layout walks 61 canvases: these 60
            // and the screen's.
            var bar = scene.CreateObject("Healthbar" + i);
            bar.transform.position = new Vector3(i, 2, 0);
            bar.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 14);
            bar.AddComponent<Canvas>().renderMode = CanvasMode.World;
            Element(scene, bar.transform, "back", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>();
            var fill = Element(scene, bar.transform, "fill", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-4, -4)).AddComponent<Image>();
            fill.fillMethod = FillMethod.Horizontal;
        }
    }

    /// <summary>
    /// Creates an object that already has its RectTransform, which is why Build can fetch that
    /// component without a null check. Callers pass equal anchors with a fixed size, or anchors
    /// from 0 to 1 with size zero to cover the parent; the health bar's fill passes -4 to sit
    /// slightly inside.
    /// </summary>
    private static GameObject Element(Scene scene, Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = scene.CreateObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }
}
