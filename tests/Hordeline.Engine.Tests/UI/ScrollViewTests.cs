/*
 * Checks a horizontal ScrollView: its clamped position, its events, how it shares a drag with a
 * button inside it, and its clipping. Fixture builds the list with one level button and sends all
 * their callbacks to a single Events list, so the tests can check the order of events across both.
 * Tests then set the position directly or send pointer events in window pixels. At the default
 * 1280x720 a unit is one pixel and the view covers x 140 to 1140.
 */
using System.Numerics;
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly UiScene Ui;
        public ScrollView List = null!;
        public Button LevelButton = null!;
        public readonly List<string> Events = new();

        public void Dispose() => Ui.Dispose();

        // A 1000-unit view at the screen's centre over 3000 units of content: 2000 units of travel.
        public Fixture(int width = 1280, int height = 720)
        {
            Ui = new UiScene(width, height, s =>
            {
                var view = s.Element("levels", null, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 300));
                view.AddComponent<Image>();
                List = view.AddComponent<ScrollView>();
                var content = s.Element("content", view, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(3000, 300));
                List.content = content.GetComponent<RectTransform>();
                var button = s.Element("level1", content, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(200, 200));
                button.AddComponent<Image>();
                LevelButton = button.AddComponent<Button>();
                LevelButton.onClick.Add(new CountingBinding("StartLevel", Events));
            });
            // These are attached after the scene is built, because List is assigned in the build
            // callback. Setup therefore adds nothing to Events through them.
            List.onPress.Add(new CountingBinding("Pressed", Events));
            List.onDrag.Add(new CountingBinding("Drag", Events));
            List.onRelease.Add(new CountingBinding("Released", Events));
            // Rounding to at most three decimals keeps the expected strings short: 0.0667 is
            // logged as "value 0.067".
            List.ValueChanged += v => Events.Add(FormattableString.Invariant($"value {v.X:0.###}"));
        }
    }

    /// <summary>
    /// Scrolling right moves the content left, so its x is the clamped position times -2000: 0.25
    /// gives -500, and 1.5 stops at -2000.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    public void PositionIsClampedToTheEnds(float set, float expected)
    {
        using var f = new Fixture();
        f.List.horizontalNormalizedPosition = set;
        Assert.Equal(expected, f.List.horizontalNormalizedPosition, 4);
        Assert.Equal(-expected * 2000f, f.List.content!.anchoredPosition.X, 2);
    }

    /// <summary>
    /// The list starts at 0, so setting 0 changes nothing, and -1 is clamped to 0 before the
    /// comparison. Of the two writes of 0.5, only the first is a change.
    /// </summary>
    [Fact]
    public void ValueChangedFiresOnlyWhenThePositionMoves()
    {
        using var f = new Fixture();
        f.List.horizontalNormalizedPosition = 0f;
        f.List.horizontalNormalizedPosition = -1f;
        f.List.horizontalNormalizedPosition = 0.5f;
        f.List.horizontalNormalizedPosition = 0.5f;
        Assert.Equal(new[] { "value 0.5" }, f.Events);
    }

    /// <summary>
    /// The order of events matters as well as the distance. The step that starts the drag reports
    /// Drag without a value, and in the next step the new value is reported before Drag.
    /// </summary>
    [Fact]
    public void DragScrollsByCanvasUnitsAndReportsPressStepsAndRelease()
    {
        // At 1920x1080 one canvas unit is 1.5 px: a 300 px drag left moves the content 200 units, a tenth of its travel.
        using var f = new Fixture(1920, 1080);
        var ui = f.Ui.Ui;
        ui.PointerPressed(0, new Vector2(1500, 540));
        ui.PointerMoved(0, new Vector2(1400, 540));
        ui.PointerMoved(0, new Vector2(1200, 540));
        ui.PointerReleased(0, new Vector2(1200, 540));

        // The first step starts the drag where the pointer is; the second moves 200 px = 133.3 units.
        Assert.Equal(133.333f / 2000f, f.List.horizontalNormalizedPosition, 3);
        Assert.Equal(new[] { "Pressed", "Drag", "value 0.067", "Drag", "Released" }, f.Events);
    }

    /// <summary>
    /// The far points lie outside the window, yet the drag keeps following the pointer. Moving 6080
    /// units left exceeds the 2000 of travel, so the position stops at exactly 1, and the long move
    /// back stops at exactly 0.
    /// </summary>
    [Fact]
    public void DraggingPastTheEndStopsAtTheEnd()
    {
        using var f = new Fixture();
        var ui = f.Ui.Ui;
        ui.PointerPressed(0, new Vector2(1100, 360));
        ui.PointerMoved(0, new Vector2(1080, 360));
        ui.PointerMoved(0, new Vector2(-5000, 360));
        Assert.Equal(1f, f.List.horizontalNormalizedPosition);
        ui.PointerMoved(0, new Vector2(9000, 360));
        Assert.Equal(0f, f.List.horizontalNormalizedPosition);
    }

    /// <summary>
    /// The 40-pixel move only starts the drag; the next 60 pixels scroll 60 / 2000 = 0.03. The
    /// button moves along with the content and is still under the pointer at the release, so it is
    /// the drag, not the release point, that cancels the click.
    /// </summary>
    [Fact]
    public void DragThatStartsOnAButtonScrollsTheListAndCancelsTheClick()
    {
        using var f = new Fixture();
        var ui = f.Ui.Ui;
        // level1 sits 50..250 units from the content's left edge, which is at the view's left (x = 140).
        ui.PointerPressed(0, new Vector2(290, 360));
        ui.PointerMoved(0, new Vector2(250, 360));
        ui.PointerMoved(0, new Vector2(190, 360));
        ui.PointerReleased(0, new Vector2(190, 360));
        Assert.DoesNotContain("StartLevel", f.Events);
        Assert.Equal(new[] { "Pressed", "Drag", "value 0.03", "Drag", "Released" }, f.Events);
    }

    /// <summary>
    /// The list logs no "Pressed" for a plain tap on its button. In the drag test above the same
    /// press does report it, so the list hears of a press on a child only once that press becomes a
    /// drag.
    /// </summary>
    [Fact]
    public void TapOnAButtonInTheListClicksIt()
    {
        using var f = new Fixture();
        f.Ui.Tap(new Vector2(290, 360));
        Assert.Equal(new[] { "StartLevel" }, f.Events);
    }

    /// <summary>
    /// Clipping has to hold for both presses and drawing. The scrolled-out button is still in the
    /// draw list, but its item carries the view's rectangle as its clip: x 140, width 1000.
    /// </summary>
    [Fact]
    public void ContentOutsideTheViewIsClippedForPresses()
    {
        using var f = new Fixture();
        f.List.horizontalNormalizedPosition = 1f;
        // level1 has scrolled 2000 units left, out of the view; the press lands on the view itself.
        Assert.DoesNotContain(f.LevelButton.GetComponent<Image>(), f.Ui.Ui.HitTest(new Vector2(290, 360)));
        var clip = Assert.Single(DrawList(f), i => i.graphic == f.LevelButton.GetComponent<Image>()).clip;
        Assert.Equal(140f, clip!.Value.x, 2);
        Assert.Equal(1000f, clip.Value.width, 2);
    }

    /// <summary>
    /// Collects the draw items of the scene's main canvas into a fresh list.
    /// </summary>
    private static List<UiDrawItem> DrawList(Fixture f)
    {
        var list = new List<UiDrawItem>();
        f.Ui.Ui.BuildDrawList(f.Ui.Canvas.GetComponent<Canvas>()!, list);
        return list;
    }
}
