/*
 * Drives the settings panel on a game booted over a temporary data folder, then checks the audio,
 * the ad service and the stored preferences that result. Boot starts the game and steps it so that
 * the scene is ready; the other helpers address objects by scene path, and each input helper steps
 * one frame so that its effect is in place before the next check. What a test carries into a
 * second runtime goes through the data folder, either as stored by the game or written by hand
 * before the start.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Services;
using Hordeline.Engine.UI;
using Hordeline.Tests;

namespace Hordeline.Game.Tests.Flow;

/// <summary>The settings panel: applied at once, saved, and read back at the next start, whatever the store holds.</summary>
public sealed class SettingsPanelTests
{
    private const string Box = "Canvas/settings/Dialog/Box";

    private static GameBoot Boot(string folder, RecordingAudioBackend? audio = null)
    {
        var boot = GameBoot.Start(GameWorld.Content, audio ?? new RecordingAudioBackend(), new HeadlessApplicationHost(),
            new RuntimeOptions { DataFolder = folder, Seed = 7 });
        // The size is set before the two steps, so those frames are laid out at 1280x720, the
        // height Slide later uses to flip its pointer position.
        UiSystem.Of(boot.Runtime).SetScreenSize(1280, 720);
        Step(boot, 2);
        return boot;
    }

    private static void Step(GameBoot boot, int frames = 1)
    {
        for (var i = 0; i < frames; i++) boot.Runtime.Step(1f / 60f);
    }

    /// <summary>
    /// Throws with the path, so a renamed object fails by name and not as a null reference.
    /// Inactive objects must be found too, since callers check that a closed dialog has activeSelf
    /// false.
    /// </summary>
    private static GameObject Find(GameBoot boot, string path) =>
        boot.Runtime.Scene.Find(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    private static void Click(GameBoot boot, string path)
    {
        // Calls the button itself, without pointer coordinates, so this does not show that a
        // pointer could reach it.
        Find(boot, path).GetComponent<Button>()!.Click();
        Step(boot);
    }

    /// <summary>A press and release on a slider's track, at a share of its width.</summary>
    private static void Slide(GameBoot boot, string slider, float share)
    {
        var track = Find(boot, slider).GetComponent<RectTransform>()!.screenRect;
        var ui = UiSystem.Of(boot.Runtime);
        // Pointer positions count y down from the top while screenRect counts up, hence the flip:
        // on a 720 high screen a track centred at 500 is pressed at 220. A track at x 400, 200
        // wide, with share 0.4 is pressed at x 480.
        var window = new Vector2(track.x + track.width * share, ui.screenHeight - track.center.Y);
        ui.PointerPressed(0, window);
        ui.PointerReleased(0, window);
        Step(boot);
    }

    private static string TextOf(GameBoot boot, string path) => Find(boot, path).GetComponent<Text>()!.text;

    [Fact]
    public void ChangesApplyAtOnceAndSurviveARestart()
    {
        using var data = new TempFolder();
        var audio = new RecordingAudioBackend();
        var boot = Boot(data.Path, audio);
        // The block disposes the first runtime before the second one boots on the same folder, so
        // the later checks see stored values and not live ones.
        using (var first = boot.Runtime)
        {
            Click(boot, "Canvas/mainmenuUI/mainScreen/Settings");
            Assert.True(Find(boot, "Canvas/settings/Dialog").activeSelf);

            Slide(boot, Box + "/Volume/Slider", 0.4f);
            Slide(boot, Box + "/Ambience/Slider", 0.25f);
            Click(boot, Box + "/Breaks/Toggle");
            Click(boot, Box + "/Msaa/Toggle");
            Step(boot);

            Assert.Equal(0.4f, AudioSystem.Of(first).playerVolume, 3);
            Assert.Equal(0.25f, AudioSystem.Of(first).GroupVolume(PlayerSettings.AmbienceGroup), 3);
            var wind = audio.PlayingVoices.Single(v => v.source == "Countryside");
            // Both sliders scale the voice: 0.5 * 0.4 * 0.25 = 0.05. Single also requires exactly
            // one playing voice from that source.
            Assert.Equal(0.5f * 0.4f * 0.25f, wind.volume, 3);
            Assert.False(first.Services.Get<IAdService>().IsInterstitialReady(GameManager.AdPlacement));
            Assert.Equal("40%", TextOf(boot, Box + "/Volume/Value"));
            Assert.Equal("OFF", TextOf(boot, Box + "/Breaks/Toggle/Label"));
        }

        using var second = Boot(data.Path).Runtime;
        Assert.Equal(0.4f, AudioSystem.Of(second).playerVolume, 3);
        Assert.Equal(0.25f, AudioSystem.Of(second).GroupVolume(PlayerSettings.AmbienceGroup), 3);
        Assert.False(((HouseAds)second.Services.Get<IAdService>()).breaksEnabled);
        var settings = new PlayerSettings(second.Preferences);
        Assert.True(settings.msaa);
        // Neither of these two was touched, so storing the other settings must leave them off.
        Assert.False(settings.shadowMap);
        Assert.False(settings.fullScreen);
    }

    /// <summary>
    /// The rows are text that does not parse, valid JSON that is not an object, and an object with
    /// values out of range or of the wrong type. In the last, 250 and -5 must end within 0 to 100,
    /// "no" must leave breaks on, and a 5 by 40000 window must be dropped.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("""{"volume": 250, "ambienceVolume": -5, "breaks": "no", "msaa": 7, "windowWidth": 5, "windowHeight": 40000}""")]
    public void ADamagedOrHandEditedStoreStartsWithSaneSettings(string stored)
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("prefs.json"), stored);

        using var runtime = Boot(data.Path).Runtime;
        var settings = new PlayerSettings(runtime.Preferences);
        Assert.InRange(settings.volume, 0, 100);
        Assert.InRange(settings.ambienceVolume, 0, 100);
        Assert.InRange(AudioSystem.Of(runtime).playerVolume, 0f, 1f);
        Assert.True(settings.breaks);
        Assert.Null(settings.window);

        // The first runtime is still open when the second reads the folder, so the setter must
        // have reached the file by then; saving on dispose alone would fail here.
        settings.volume = 55;
        using var again = new Runtime(new RuntimeOptions { DataFolder = data.Path });
        Assert.Equal(55, new PlayerSettings(again.Preferences).volume);
    }

    [Fact]
    public void ResettingProgressAsksFirstThenForgetsWinsAndHintsButKeepsSettingsAndTheRating()
    {
        using var data = new TempFolder();
        var boot = Boot(data.Path);
        using var runtime = boot.Runtime;
        var prefs = runtime.Preferences;
        // One key of each sort: the first three are progress that a reset must remove, while the
        // rating and the volume must survive it.
        prefs.SetInt("levelCompleted", 5);
        prefs.SetInt("introduced3", 1);
        prefs.SetInt("walkShown", 1);
        prefs.SetInt("rated", 1);
        prefs.SetInt(PlayerSettings.VolumeKey, 30);
        Click(boot, "Canvas/mainmenuUI/mainScreen/Settings");

        Click(boot, Box + "/Reset");
        Assert.True(Find(boot, Box + "/Confirm").activeSelf);
        Click(boot, Box + "/Confirm/Box/No");
        Assert.False(Find(boot, Box + "/Confirm").activeSelf);
        Assert.Equal(5, prefs.GetInt("levelCompleted"));

        // Taken before the reset, because the check below shows the menu was rebuilt by finding a
        // different instance.
        var menu = GameManager.Instance;
        Click(boot, Box + "/Reset");
        Click(boot, Box + "/Confirm/Box/Yes");
        Step(boot);
        Assert.False(prefs.HasKey("levelCompleted"));
        Assert.False(prefs.HasKey("introduced3"));
        Assert.False(prefs.HasKey("walkShown"));
        Assert.True(prefs.HasKey("rated"));
        Assert.Equal(30, prefs.GetInt(PlayerSettings.VolumeKey));
        Assert.NotSame(menu, GameManager.Instance);
        // curLevel is static and so outlives the replaced instance; its value needs a check of its
        // own.
        Assert.Equal(-1, GameManager.curLevel);
    }

    [Fact]
    public void ThePauseKeyClosesTheSettingsPanelBeforeItPauses()
    {
        using var data = new TempFolder();
        var boot = Boot(data.Path);
        using var runtime = boot.Runtime;
        Click(boot, "Canvas/mainmenuUI/mainScreen/Settings");
        Engine.Input.PauseHook.Of(runtime).Toggle();
        Assert.False(Find(boot, "Canvas/settings/Dialog").activeSelf);
    }
}
