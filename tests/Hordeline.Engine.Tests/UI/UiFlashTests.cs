/*
 * Checks how a UI flash behaves over time: a trigger enlarges and recolours the element and then
 * gives back its own scale and colour, switching the component on can start a flash, and an
 * unknown trigger throws. Each test builds its element in the UiScene callback, keeps references
 * to it, then advances the runtime by hand and reads the state.
 */
using System.Numerics;
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Tests.UI;

public sealed class UiFlashTests
{
    [Fact]
    public void SetTriggerPopsTheCounterAndSettlesBackToItsOwnLook()
    {
        UiFlash flash = null!;
        Text text = null!;
        using var ui = new UiScene(build: s =>
        {
            var go = s.Element("moneyTxt", null, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(200, 50));
            go.transform.localScale = new Vector3(2, 2, 1);
            text = go.AddComponent<Text>();
            flash = go.AddComponent<UiFlash>();
        });

        flash.SetTrigger("set");
        // A tenth of a second lands inside the flash, so the X scale is above its resting 2 and
        // the drawn colour differs from the text's own.
        ui.Runtime.Run(0.1f);
        Assert.True(go(flash).transform.localScale.X > 2f);
        Assert.NotEqual(text.color, text.displayColor);

        // A second trigger mid-flash restarts it from the element's own scale, not the inflated one.
        flash.SetTrigger("set");
        ui.Runtime.Run(1f);
        Assert.Equal(new Vector3(2, 2, 1), go(flash).transform.localScale);
        Assert.Equal(text.color, text.displayColor);
        Assert.False(flash.isPlaying);
    }

    [Fact]
    public void CardFlashesWhenItsFlashIsSwitchedOn()
    {
        UiFlash flash = null!;
        using var ui = new UiScene(build: s =>
        {
            var card = s.Element("card3", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 140));
            card.AddComponent<Image>();
            flash = card.AddComponent<UiFlash>();
            flash.playOnEnable = true;
            // Switched off while the scene is being built, so the half second run below starts no
            // flash although playOnEnable is set.
            flash.enabled = false;
        });
        ui.Runtime.Run(0.5f);
        Assert.False(flash.isPlaying);
        flash.enabled = true;
        Assert.True(flash.isPlaying);
    }

    [Fact]
    public void UnknownTriggerIsReportedWithTheElementsName()
    {
        UiFlash flash = null!;
        using var ui = new UiScene(build: s => flash = s.Element("unitsTxt", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One).AddComponent<UiFlash>());
        var e = Assert.Throws<ArgumentException>(() => flash.SetTrigger("flash"));
        Assert.Contains("unitsTxt", e.Message);
    }

    private static GameObject go(Component c) => c.gameObject;
}
