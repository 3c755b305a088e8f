/*
 * Checks a canvas in world mode, built like a health bar with a stretched fill image. The draw
 * list is asked for directly and must be in the canvas's own units, a hit test must find nothing,
 * and an inactive canvas must give no items.
 */
using System.Numerics;
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Tests.UI;

public sealed class WorldCanvasTests
{
    [Fact]
    public void HealthBarIsLaidOutInItsOwnUnitsAndTakesNoPresses()
    {
        Image fill = null!;
        using var ui = new UiScene(1920, 1080, s =>
        {
            var bar = s.Runtime.Scene.CreateObject("Healthbar");
            bar.transform.position = new Vector3(0, 2, 0);
            bar.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
            bar.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 14);
            bar.AddComponent<Canvas>().renderMode = CanvasMode.World;
            var f = s.Runtime.Scene.CreateObject("fill", bar.transform);
            var rt = f.AddComponent<RectTransform>();
            rt.Stretch();
            rt.sizeDelta = new Vector2(-4, -4);
            fill = f.AddComponent<Image>();
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0.25f;
        });

        var canvas = fill.GetComponentInParent<Canvas>()!;
        var items = new List<UiDrawItem>();
        ui.Ui.BuildDrawList(canvas, items);
        var rect = Assert.Single(items).screenRect;
        // The bar is 100 by 14 about its centre and the stretched fill is 4 smaller each way, so
        // 96 by 10 from (-48, -5). The 0.01 scale and the height of 2 do not enter.
        Assert.Equal(new UiRect(-48, -5, 96, 10), rect);
        // A quarter of the 96 wide fill is 24.
        Assert.Equal(24f, ImageGeometry.HorizontalFill(rect, fill.fillAmount, 0).rect.width, 4);
        Assert.Empty(ui.Ui.HitTest(new Vector2(960, 540)));

        // Hiding the bar's canvas object hides the bar.
        canvas.gameObject.SetActive(false);
        items.Clear();
        ui.Ui.BuildDrawList(canvas, items);
        Assert.Empty(items);
    }
}
