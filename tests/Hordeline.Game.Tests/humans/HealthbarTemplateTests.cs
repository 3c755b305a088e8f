/*
 * Fills the content's health bar as damage would and checks the drawn rectangle, with the template
 * loaded once and instantiated into a new scene for each case.
 */
using Hordeline.Engine;
using Hordeline.Engine.Content;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Humans;

/// <summary>The shared health bar template of the real content, as a unit's damage code fills it.</summary>
public sealed class HealthbarTemplateTests
{
    private static readonly Lazy<GameObject> Template = new(() =>
    {
        var library = ContentLibrary.Load(ContentFolder.FindFrom(AppContext.BaseDirectory)!, GameContentTypes.Create());
        return library.GetTemplate("templates/hud/healthbar");
    });

    [Theory]
    [InlineData(120f, 120f, 1f)]
    [InlineData(30f, 120f, 0.25f)]
    [InlineData(0f, 100f, 0f)]
    [InlineData(-20f, 100f, 0f)]
    public void TheFillShowsHealthOverMaximumFromTheLeftEdgeOfTheBar(float health, float healthMax, float shown)
    {
        using var s = new WeaponScene();
        var bar = s.Scene.Instantiate(Template.Value);
        var fill = bar.transform.Find("fill")!.GetComponent<Image>()!;
        // The bar must hide itself by the end of its first frame; EnableThis is what shows it
        // again.
        s.Frames(1);
        Assert.False(bar.activeSelf);

        // The ratio is passed on unclamped: 30 of 120 gives 0.25, while -20 of 100 gives -0.2 and
        // must still draw a width of 0.
        fill.fillAmount = health / healthMax;
        fill.GetComponent<Healthbar>()!.EnableThis();
        var back = bar.transform.Find("back")!.GetComponent<RectTransform>()!.canvasRect;
        var whole = fill.rectTransform.canvasRect;
        var (drawn, _, _) = ImageGeometry.HorizontalFill(whole, fill.fillAmount, fill.fillOrigin);

        Assert.True(bar.activeSelf);
        Assert.Equal(FillMethod.Horizontal, fill.fillMethod);
        Assert.Equal(shown * whole.width, drawn.width, 3);
        // An unchanged left edge means that the bar empties from the right.
        Assert.Equal(whole.x, drawn.x, 3);
        Assert.True(whole.x > back.x && whole.xMax < back.xMax, "the fill sits inside the background's border");
    }
}
