/*
 * Checks which element receives a pointer press and what follows from it: clicks, tints and drag
 * steps. SetUpTeamPanel layers a label and a card button over a full-screen surface, and a test
 * then taps or sends single pointer events at window coordinates. The outcome is read from two
 * logs, the surface's PressRecorder and the clicks list that the card's binding writes to, so a
 * press that goes to the wrong element shows up in the wrong log. At 1280x720 one canvas unit is
 * one pixel, which lets the coordinates be read straight from the layout.
 */
using System.Numerics;
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// Builds the shared layout and runs the optional callback last, so whatever it adds is created
    /// after the surface, label and card. The caller receives the scene and is its owner.
    /// </summary>
    private static (UiScene ui, PressRecorder surface, Button card, List<string> clicks) SetUpTeamPanel(Action<UiScene>? more = null)
    {
        PressRecorder surface = null!;
        Button card = null!;
        var clicks = new List<string>();
        var ui = new UiScene(1280, 720, s =>
        {
            var area = s.FullScreen("placementSurface");
            // Zero alpha keeps the surface invisible, yet it still takes presses; the Image must
            // be there and enabled for that.
            area.AddComponent<Image>().color = new Color(0, 0, 0, 0);
            surface = area.AddComponent<PressRecorder>();

            // A label with no handler lies over the surface at the top-left.
            var label = s.Element("hint", null, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(400, 100));
            label.AddComponent<Text>().text = "Tap a cell to place";

            var cardGo = s.Element("card", null, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(120, 160));
            cardGo.AddComponent<Image>();
            card = cardGo.AddComponent<Button>();
            card.onClick.Add(new CountingBinding("SetCurModel", clicks));
            more?.Invoke(s);
        });
        return (ui, surface, card, clicks);
    }

    [Fact]
    public void PressOnALabelFallsThroughToTheSurfaceBehind()
    {
        var (ui, surface, _, clicks) = SetUpTeamPanel();
        using var owned = ui;
        ui.Tap(new Vector2(50, 50));
        Assert.Equal(new[] { "press", "release", "click" }, surface.Log);
        Assert.Empty(clicks);
    }

    [Fact]
    public void PressOnACardGoesToTheCardOnly()
    {
        var (ui, surface, _, clicks) = SetUpTeamPanel();
        using var owned = ui;
        // The card is 120x160 units, 10 above the bottom edge, so in window coordinates it spans x
        // 580 to 700 and y 550 to 710. The point (640, 640) lies well inside.
        ui.Tap(new Vector2(640, 720 - 80));
        Assert.Equal(new[] { "SetCurModel" }, clicks);
        Assert.Empty(surface.Log);
    }

    [Fact]
    public void BlockingPanelStopsThePressReachingTheSurface()
    {
        var (ui, surface, _, _) = SetUpTeamPanel(s =>
        {
            var modal = s.Element("wonPanel", null, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
            modal.AddComponent<Image>();
            modal.AddComponent<PressBlocker>();
        });
        ui.Tap(new Vector2(640, 360));
        Assert.Empty(surface.Log);
    }

    [Fact]
    public void DisabledImageNeitherDrawsNorTakesPresses()
    {
        var (ui, surface, _, _) = SetUpTeamPanel();
        using var owned = ui;
        surface.GetComponent<Image>()!.enabled = false;
        ui.Tap(new Vector2(640, 360));
        Assert.Empty(surface.Log);
    }

    [Fact]
    public void PressWhereNothingIsDoesNothing()
    {
        using var ui = new UiScene();
        ui.Tap(new Vector2(10, 10));
        Assert.False(ui.Ui.IsPointerDown(0));
    }

    /// <summary>
    /// A button that is not interactable stays a target: it swallows the press, so the surface
    /// behind logs nothing, and it raises neither the binding nor Clicked.
    /// </summary>
    [Fact]
    public void DisabledButtonIgnoresClicksButStillCatchesThePress()
    {
        var (ui, surface, card, clicks) = SetUpTeamPanel();
        using var owned = ui;
        var fromCode = 0;
        card.Clicked += () => fromCode++;
        card.interactable = false;

        ui.Tap(new Vector2(640, 720 - 80));
        // Click called from code obeys interactable as a tap does, which is why fromCode stays 0
        // after both attempts.
        card.Click();
        Assert.Empty(clicks);
        Assert.Equal(0, fromCode);
        Assert.Empty(surface.Log);
        Assert.Equal(card.disabledColor, card.GetComponent<Image>()!.displayColor);

        card.interactable = true;
        ui.Tap(new Vector2(640, 720 - 80));
        Assert.Equal(new[] { "SetCurModel" }, clicks);
        Assert.Equal(1, fromCode);
    }

    /// <summary>
    /// The press tints the card at once. Releasing far outside it restores the normal tint but
    /// raises no click.
    /// </summary>
    [Fact]
    public void ButtonShowsPressedTintWhileHeldAndClickNeedsTheReleaseOverIt()
    {
        var (ui, _, card, clicks) = SetUpTeamPanel();
        using var owned = ui;
        var image = card.GetComponent<Image>()!;
        ui.Ui.PointerPressed(0, new Vector2(640, 640));
        Assert.Equal(card.pressedColor, image.displayColor);
        ui.Ui.PointerReleased(0, new Vector2(1000, 100));
        Assert.Equal(card.normalColor, image.displayColor);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The button is added before there is an Image to tint, so it must find the graphic later than
    /// its own creation for the disabled colour to appear.
    /// </summary>
    [Fact]
    public void ButtonTintsAGraphicAddedAfterIt()
    {
        Button button = null!;
        Image image = null!;
        using var ui = new UiScene(build: s =>
        {
            var go = s.Element("startBut", null, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50));
            button = go.AddComponent<Button>();
            image = go.AddComponent<Image>();
            button.interactable = false;
        });
        Assert.Equal(button.disabledColor, image.displayColor);
    }

    [Fact]
    public void DragStepsReportPixelDeltasWithYUpAfterTheThreshold()
    {
        var (ui, surface, _, _) = SetUpTeamPanel();
        using var owned = ui;
        // The 4-pixel move stays under the drag threshold and logs nothing. The next step is
        // measured from that last position, not from the press: 630 - 604 = 26, and 300 - 280 = 20
        // because y is flipped to point up. The last move goes 10 right and 10 down, giving
        // 10,-10.
        ui.Ui.PointerPressed(0, new Vector2(600, 300));
        ui.Ui.PointerMoved(0, new Vector2(604, 300));
        ui.Ui.PointerMoved(0, new Vector2(630, 280));
        ui.Ui.PointerMoved(0, new Vector2(640, 290));
        ui.Ui.PointerReleased(0, new Vector2(640, 290));

        // Released over the element that took both the press and the drag, so it is also a click.
        Assert.Equal(new[] { "press", "drag 26,20", "drag 10,-10", "release", "click" }, surface.Log);
        // The same point is offered in two spaces: position counts y up from the bottom (430
        // here), while screenPoint keeps the window's y of 290.
        Assert.Equal(new Vector2(640, 720 - 290), surface.Drags[^1].position);
        Assert.Equal(new Vector2(640, 290), surface.Drags[^1].screenPoint);
    }

    /// <summary>
    /// Sorting order outranks creation order: the overlay is built last and covers the tapped
    /// point, but at -1 it lies behind the surface.
    /// </summary>
    [Fact]
    public void CanvasWithALowerSortingOrderLiesBehindEvenWhenMadeLater()
    {
        PressRecorder top = null!;
        var (ui, surface, _, _) = SetUpTeamPanel(s =>
        {
            var overlay = s.Runtime.Scene.CreateObject("overlay");
            overlay.AddComponent<RectTransform>();
            var canvas = overlay.AddComponent<Canvas>();
            canvas.sortingOrder = -1;
            var stick = s.Runtime.Scene.CreateObject("stick", overlay.transform);
            stick.AddComponent<RectTransform>().Stretch();
            stick.AddComponent<Image>();
            top = stick.AddComponent<PressRecorder>();
        });
        ui.Tap(new Vector2(640, 360));
        Assert.Equal(new[] { "press", "release", "click" }, surface.Log);
        Assert.Empty(top.Log);

        // Raising the order on the live canvas must take effect by the next tap, with no rebuild
        // of the scene.
        top.GetComponentInParent<Canvas>()!.sortingOrder = 1;
        ui.Tap(new Vector2(640, 360));
        Assert.Equal(new[] { "press", "release", "click" }, top.Log);
    }
}
