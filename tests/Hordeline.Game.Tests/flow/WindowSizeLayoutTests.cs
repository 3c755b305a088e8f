/*
 * Lays out the interface at several window sizes and lists the controls whose rectangles leave the
 * window. At prepares a world of the given size, Outside measures elements against it, and
 * InsideAList exempts those that can scroll. Inactive objects are included, so panels are measured
 * without being opened.
 */
using Hordeline.Engine;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.Services;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Flow;

/// <summary>Every panel of the interface fits the window at the sizes a desktop offers, down to 800x600.</summary>
public sealed class WindowSizeLayoutTests
{
    public static TheoryData<int, int> Sizes => new() { { 800, 600 }, { 1024, 768 }, { 1280, 720 }, { 1280, 1024 }, { 1920, 1080 }, { 2560, 1080 } };

    private static GameWorld At(int width, int height)
    {
        var w = new GameWorld(GameWorld.WithServices(new HeadlessApplicationHost()));
        // The interface and the screen are given the same size, before anything is measured.
        UiSystem.Of(w.Runtime).SetScreenSize(width, height);
        Screen.SetSize(w.Runtime, width, height);
        return w;
    }

    // Buttons of a list's content may scroll out of its view; the list itself must fit.
    private static bool InsideAList(Transform t)
    {
        // The walk starts at the element itself and stops at the first ancestor that is a scroll
        // view's content. A list is not its own content, so it is still measured unless it lies
        // within another list.
        for (var p = t; p != null; p = p.parent)
            if (p.parent?.gameObject.GetComponent<ScrollView>() is { content: { } content } && content.transform == p)
                return true;
        return false;
    }

    private static List<string> Outside(GameWorld w, IEnumerable<Component> elements, int width, int height)
    {
        var outside = new List<string>();
        foreach (var element in elements)
        {
            if (InsideAList(element.transform)) continue;
            var r = element.GetComponent<RectTransform>()!.screenRect;
            // Half a unit of slack absorbs rounding: in an 800 wide window a right edge at 800.4
            // passes and one at 800.6 is reported.
            if (r.x < -0.5f || r.y < -0.5f || r.xMax > width + 0.5f || r.yMax > height + 0.5f)
                outside.Add($"{PathOf(element.transform)} at ({r.x:F0}, {r.y:F0}) to ({r.xMax:F0}, {r.yMax:F0})");
        }
        return outside;
    }

    private static string PathOf(Transform t) => t.parent is null ? t.gameObject.name : PathOf(t.parent) + "/" + t.gameObject.name;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EveryButtonAndListOfEveryPanelIsInsideTheWindow(int width, int height)
    {
        using var w = At(width, height);
        var scene = w.Runtime.Scene;
        // The canvas pattern also drops elements that have no RectTransform or no canvas, so only
        // screen-mode interface is measured.
        var elements = scene.FindObjectsOfType<Button>(includeInactive: true).Cast<Component>()
            .Concat(scene.FindObjectsOfType<ScrollView>(includeInactive: true))
            .Concat(scene.FindObjectsOfType<Slider>(includeInactive: true))
            .Where(c => c.GetComponent<RectTransform>()?.canvas is { renderMode: CanvasMode.Screen })
            .ToList();
        // An empty query would give an empty list from Outside and pass, so the count proves that
        // there was something to measure.
        Assert.True(elements.Count > 60, $"only {elements.Count} elements found");

        Assert.Empty(Outside(w, elements, width, height));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheBreakScreensFitTheWindow(int width, int height)
    {
        using var w = At(width, height);
        foreach (var name in new[] { GameBoot.BreakCardScreen, GameBoot.BreakShowcaseScreen })
        {
            // These screens are instantiated from their templates here, so the scene query of the
            // other test does not cover them.
            var screen = w.Runtime.Scene.Instantiate(GameWorld.Content.GetTemplate(name));
            var buttons = screen.GetComponentsInChildren<Button>(includeInactive: true);
            Assert.Empty(Outside(w, buttons, width, height));
        }
    }
}
