/*
 * Checks that elements are laid out, drawn and hit in the same place at different window sizes. A
 * UiScene builds its elements in a callback during construction, after which a test reads
 * RectTransform values or sends window points through FromWindowPoint to HitTest. Window points
 * count y down from the top and screen rectangles count y up from the bottom, so expected values
 * must be converted between the two.
 */
using System.Numerics;
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Tests.UI;

public sealed class HitTestTests
{
    // A 200x80 button 20 units in from the top-right corner. At 1920x1080 the canvas scales by 1.5; at 2560x1080
    // it blends width (2) and height (1.5) to sqrt(3) ≈ 1.732, so the button's window rectangle follows.
    [Theory]
    [InlineData(1280, 720, 1060f, 1260f, 20f, 100f)]
    [InlineData(1920, 1080, 1590f, 1890f, 30f, 150f)]
    [InlineData(2560, 1080, 2178.97f, 2525.36f, 34.64f, 173.21f)]
    public void CornerButtonIsHitExactlyWhereItIsDrawn(int width, int height, float left, float right, float top, float bottom)
    {
        Button button = null!;
        using var ui = new UiScene(width, height, s =>
        {
            var go = s.Element("start", null, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 80));
            go.AddComponent<Image>();
            button = go.AddComponent<Button>();
        });

        // The expected top and bottom are window distances from the top edge, so they swap roles
        // here: in a 720-high window a bottom of 100 is the rectangle's lower y, 620.
        var r = button.GetComponent<RectTransform>()!.screenRect;
        Assert.Equal(left, r.x, 0.1f);
        Assert.Equal(right, r.xMax, 0.1f);
        Assert.Equal(height - bottom, r.y, 0.1f);
        Assert.Equal(height - top, r.yMax, 0.1f);

        // Probes lie two pixels inside and outside the edges, so a scaling error of a few pixels
        // fails.
        Assert.Single(ui.Ui.HitTest(ui.Ui.FromWindowPoint(new Vector2(left + 2, top + 2))));
        Assert.Single(ui.Ui.HitTest(ui.Ui.FromWindowPoint(new Vector2(right - 2, bottom - 2))));
        Assert.Empty(ui.Ui.HitTest(ui.Ui.FromWindowPoint(new Vector2(left - 2, top + 2))));
        Assert.Empty(ui.Ui.HitTest(ui.Ui.FromWindowPoint(new Vector2(left + 2, bottom + 2))));
    }

    [Fact]
    public void StretchedChildKeepsItsMarginsInCanvasUnitsInsideAScaledParent()
    {
        RectTransform inner = null!;
        using var ui = new UiScene(1920, 1080, s =>
        {
            var panel = s.Element("panel", null, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
            panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
            var child = s.Runtime.Scene.CreateObject("inner", panel.transform);
            inner = child.AddComponent<RectTransform>();
            inner.anchorMin = Vector2.Zero;
            inner.anchorMax = Vector2.One;
            // With the anchors on the parent's corners, sizeDelta is added to the parent's size:
            // 400x200 becomes 360x160 units, which the half scale and 1.5 pixels per unit turn
            // into 270x120 pixels.
            inner.sizeDelta = new Vector2(-40, -40);
            child.AddComponent<Image>();
        });

        // Panel: 400x200 units halved about its centre = 200x100 units = 300x150 px; the child is 20 units in on each side.
        var r = inner.screenRect;
        Assert.Equal(960f - 135f, r.x, 2);
        Assert.Equal(270f, r.width, 2);
        Assert.Equal(120f, r.height, 2);
    }

    /// <summary>
    /// The knob is anchored at the bottom-left corner and a unit is 1.5 pixels, so (150, 150) reads
    /// back as pixel 225. Writing pixel (300, 240) must store the position in units, (200, 160).
    /// </summary>
    [Fact]
    public void ScreenPositionRoundTripsThroughAnchoredPosition()
    {
        RectTransform knob = null!;
        using var ui = new UiScene(1920, 1080, s =>
        {
            var go = s.Element("knob", null, new Vector2(0, 0), new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(60, 60));
            knob = go.GetComponent<RectTransform>()!;
        });

        Assert.Equal(new Vector2(225, 225), knob.screenPosition);
        knob.screenPosition = new Vector2(300, 240);
        Assert.Equal(200f, knob.anchoredPosition.X, 3);
        Assert.Equal(160f, knob.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// Loading such a scene succeeds; the exception comes only when rect is read, and its message
    /// must name the object.
    /// </summary>
    [Fact]
    public void ElementOutsideACanvasIsReportedByName()
    {
        using var runtime = TestContent.NewRuntime();
        runtime.RegisterScene("s", scene => scene.CreateObject("stray").AddComponent<RectTransform>());
        runtime.LoadSceneNow("s");
        var e = Assert.Throws<InvalidOperationException>(() => runtime.Scene.Find("stray")!.GetComponent<RectTransform>()!.rect);
        Assert.Contains("'stray'", e.Message);
    }
}
