/*
 * Drives the paging of the level list on the real scene, both by calling the pager's handlers
 * directly and by sending pointer events. OpenList clicks Play in a new world and returns that
 * world with the pager and the scroll view, and Drag then plays a gesture on them step by step.
 * The caller owns the world and disposes it. After a release time has to run before the resting
 * place is read: 0 is the first end, where Prev is hidden, and 1 the last, where Next is hidden.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Flow;

public sealed class LevelListTests
{
    private const string Screen = "Canvas/mainmenuUI/levelsScreen/";

    private static (GameWorld w, HandleLevelScroll pager, ScrollView list) OpenList()
    {
        var w = new GameWorld();
        w.Click("Canvas/mainmenuUI/mainScreen/Play");
        var list = w.Find(Screen + "LevelList");
        return (w, list.GetComponent<HandleLevelScroll>()!, list.GetComponent<ScrollView>()!);
    }

    /// <summary>A drag from <paramref name="from"/> to <paramref name="to"/> in equal steps, through the pager's events.</summary>
    private static void Drag(HandleLevelScroll pager, ScrollView list, float from, float to, int steps)
    {
        // The handlers take no arguments, so the list must stand at the new position before each
        // of them is called.
        list.horizontalNormalizedPosition = from;
        pager.Pressed();
        for (var i = 1; i <= steps; i++)
        {
            list.horizontalNormalizedPosition = from + (to - from) * i / steps;
            pager.Drag();
        }
        pager.Released();
    }

    /// <summary>
    /// The fast rows end on a step of 0.02 in size, (0.7 - 0.8) / 5 = -0.02 for the second, and the
    /// slow ones on 0.005. That is why a release at 0.3 goes on to 1 while one at 0.4 falls back to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, 15, 1f)]    // a swipe right: last step 0.02
    [InlineData(0.8f, 0.7f, 5, 0f)]   // a swipe left
    [InlineData(0f, 0.4f, 80, 0f)]    // slow, short of halfway: nearer end
    [InlineData(0f, 0.6f, 120, 1f)]   // slow, past halfway
    public void ReleaseSnapsByTheLastDragStep(float from, float to, int steps, float end)
    {
        var (w, pager, list) = OpenList();
        using var owned = w;
        Drag(pager, list, from, to, steps);
        w.Run(1f);
        Assert.Equal(end, list.horizontalNormalizedPosition, 0.006f);
        Assert.Equal(end > 0.5f, w.Find(Screen + "Prev").activeSelf);
        Assert.Equal(end < 0.5f, w.Find(Screen + "Next").activeSelf);
    }

    [Fact]
    public void ATapReusesTheLastSwipesDirection()
    {
        var (w, pager, list) = OpenList();
        using var owned = w;
        Drag(pager, list, 0f, 0.3f, 15);
        w.Run(1f);
        // From 0.2 the nearer end is 0, and no Drag comes between press and release, so arriving
        // at 1 shows that the earlier swipe to the right still decides.
        list.horizontalNormalizedPosition = 0.2f;
        pager.Pressed();
        Assert.False(w.Find(Screen + "Prev").activeSelf);
        Assert.False(w.Find(Screen + "Next").activeSelf);
        pager.Released();
        w.Run(1f);
        Assert.Equal(1f, list.horizontalNormalizedPosition, 0.006f);
    }

    [Fact]
    public void ArrowsPageAndAPressStopsASnap()
    {
        var (w, pager, list) = OpenList();
        using var owned = w;
        Assert.False(w.Find(Screen + "Prev").activeSelf);
        w.Click(Screen + "Next");
        w.Run(1f);
        Assert.Equal(1f, list.horizontalNormalizedPosition, 0.006f);
        Assert.False(w.Find(Screen + "Next").activeSelf);

        w.Click(Screen + "Prev");
        // Three frames are far short of the second allowed for a full snap, so the press comes
        // while the list is still due to move. The comparison below has no tolerance: the list
        // must not drift at all.
        w.Step(3);
        pager.Pressed();
        var held = list.horizontalNormalizedPosition;
        w.Run(0.5f);
        Assert.Equal(held, list.horizontalNormalizedPosition);
    }

    [Fact]
    public void ASwipeWithThePointerReachesThePagerThroughTheList()
    {
        var (w, _, list) = OpenList();
        using var owned = w;
        using var __ = w;
        var ui = UiSystem.Of(w.Runtime);
        ui.PointerPressed(0, new Vector2(900f, 390f));
        // Ten moves of 20 units to the left, one per frame, carry the list towards its last end.
        for (var x = 880f; x >= 700f; x -= 20f)
        {
            ui.PointerMoved(0, new Vector2(x, 390f));
            w.Step();
        }
        ui.PointerReleased(0, new Vector2(700f, 390f));
        w.Run(1f);
        Assert.Equal(1f, list.horizontalNormalizedPosition, 0.006f);
        // Still -1, so the swipe was not also taken as a choice of level.
        Assert.Equal(-1, GameManager.curLevel);
    }
}
