/*
 * Boots the game without a window and checks what comes up: systems, services, clickable interface
 * and error reports. A test loads content through GameBoot.LoadContent and hands it to
 * GameBoot.Start with a recording audio backend and a headless host. One test uses the real
 * content folder, the others a single scene that WriteContent puts in a temporary folder. Clicks
 * arrive through ScriptPlayer, which runs a short script frame by frame. Content and data live
 * side by side under the same temporary folder, which goes away with the test.
 */
using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Effects;
using Hordeline.Engine.Scripting;
using Hordeline.Engine.Services;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Boot;

public sealed class GameBootTests : IDisposable
{
    // A button whose click, bound in the file, switches the button off; its label carries rich text.
    private const string MenuScene = """
        {
          "objects": [
            { "name": "Canvas", "components": [{ "type": "RectTransform" }, { "type": "Canvas" }],
              "children": [
                { "name": "play",
                  "components": [
                    { "type": "RectTransform", "anchoredPosition": [-300, 100], "sizeDelta": [200, 80] },
                    { "type": "Image" },
                    { "type": "Button", "onClick": [{ "target": "Canvas/play", "method": "SetActive", "argument": false }] },
                  ],
                  "children": [
                    { "name": "label", "components": [
                        { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                        { "type": "Text", "text": "<color=#FFD54A>Play</color>", "raycastTarget": false },
                    ] },
                  ] },
              ] },
          ],
        }
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so no test sees
    /// another's content, preferences or statistics.
    /// </summary>
    private readonly TempFolder _temp = new("hordeline-boot-");


    public void Dispose()
    {
        _temp.Dispose();
    }

    private string Folder => _temp.Path;

    /// <summary>
    /// The fixed seed makes runs repeatable, and the data folder lies inside the temporary one so
    /// that saves never touch a player's own.
    /// </summary>
    private RuntimeOptions Options() => new() { DataFolder = Path.Combine(Folder, "data"), Seed = 7 };

    /// <summary>
    /// Lays out the smallest content folder the loader takes here, scenes/main.json and nothing
    /// else, and returns its root for GameBoot.LoadContent. The folder name comes from
    /// ContentLibrary, so the test follows it if it changes.
    /// </summary>
    private string WriteContent(string scene)
    {
        var content = Path.Combine(Folder, "content");
        Directory.CreateDirectory(Path.Combine(content, ContentLibrary.ScenesFolder));
        File.WriteAllText(Path.Combine(content, ContentLibrary.ScenesFolder, "main.json"), scene);
        return content;
    }

    [Fact]
    public void TheRealContentBootsWithItsSystemsAndServices()
    {
        var content = GameBoot.LoadContent(ContentFolder.FindFrom(AppContext.BaseDirectory));
        var audio = new RecordingAudioBackend();
        var application = new HeadlessApplicationHost();

        var boot = GameBoot.Start(content, audio, application, Options());
        var runtime = boot.Runtime;
        // One second of game time, with BeforeStep ahead of each step as ScriptPlayer also does
        // it, so that faults in the first frames surface here and not only those at start.
        for (var i = 0; i < 60; i++)
        {
            boot.BeforeStep();
            runtime.Step(1f / 60f);
        }

        Assert.Equal(GameBoot.FirstScene, runtime.Scene.Name);
        Assert.NotEmpty(runtime.Scene.Roots);
        Assert.NotNull(runtime.GetSystem<AnimationSystem>());
        Assert.NotNull(runtime.GetSystem<EffectsSystem>());
        Assert.NotNull(runtime.GetSystem<UiSystem>());
        Assert.Same(audio, AudioSystem.Of(runtime).backend);
        Assert.Same(application, runtime.Services.Get<IApplicationHost>());
        Assert.Same(content, runtime.Services.Get<ContentLibrary>());
        Assert.NotNull(runtime.Services.Get<GameSettings>());
        var analytics = Assert.IsType<JsonLinesAnalytics>(runtime.Services.Get<IAnalytics>());
        // The statistics file must lie under the temporary folder, which shows that the service
        // honours the data folder in the options.
        Assert.StartsWith(Folder, analytics.FilePath);
    }

    [Theory]
    [InlineData("click path Canvas/play")]
    [InlineData("click label Play")]
    public void AScriptClickReachesAButtonBoundInContent(string click)
    {
        var boot = GameBoot.Start(GameBoot.LoadContent(WriteContent(MenuScene)), new RecordingAudioBackend(), new HeadlessApplicationHost(), Options());
        var play = boot.Runtime.Scene.Find("Canvas/play")!;

        // The waits give the interface frames before the click and let the click be handled
        // afterwards. The button's own SetActive(false) is the visible proof that the click
        // arrived.
        ScriptPlayer.Play(boot, $"wait 2\n{click}\nwait 2\n");

        Assert.False(play.activeSelf);
    }

    [Fact]
    public void AClickOnAHiddenElementFailsTheScript()
    {
        var boot = GameBoot.Start(GameBoot.LoadContent(WriteContent(MenuScene)), new RecordingAudioBackend(), new HeadlessApplicationHost(), Options());

        // The first click hides the button, label included, so the second finds nothing to hit.
        // The exception has to leave Play for the script to count as failed.
        var e = Assert.Throws<ScriptException>(() => ScriptPlayer.Play(boot, "click label Play\nwait 2\nclick label Play\n"));

        Assert.Contains("no shown interface element labelled 'Play'", e.Message);
    }

    [Fact]
    public void ContentWithErrorsIsRefusedWithItsReport()
    {
        var content = GameBoot.LoadContent(WriteContent("{\n  \"objects\": [{ \"name\": \"A\", \"components\": [{ \"type\": \"Nope\" }] }],\n}"));

        var e = Assert.Throws<ContentException>(() => GameBoot.Start(content, new RecordingAudioBackend(), new HeadlessApplicationHost(), Options()));

        // The unknown component type stands on the second line of the JSON. The first 20
        // characters are the file (16) and ":2: " (4), so the test pins file and line but leaves
        // the wording free.
        Assert.Equal("scenes/main.json:2: ", e.Report.Errors.Single().ToString()[..20]);
    }

    // The data folder is a file: neither progress nor statistics can be written. Each is told once, through the
    // log the host gave the runtime, however often the game tries.
    [Fact]
    public void FailedSavesAndStatisticsAreToldOnceThroughTheHostsLog()
    {
        // An ordinary file takes the path where the folder should be, so that creating anything
        // beneath it fails on every platform without changing permissions.
        var dataFile = Path.Combine(Folder, "data");
        File.WriteAllText(dataFile, "");
        var console = new StringWriter();
        var options = new RuntimeOptions { DataFolder = dataFile, Log = new TextWriterLog(console, "game") };
        using var runtime = GameBoot.Start(GameBoot.LoadContent(WriteContent(MenuScene)), new RecordingAudioBackend(), new HeadlessApplicationHost(), options).Runtime;
        var analytics = runtime.Services.Get<IAnalytics>();

        // Three attempts at each kind of write, all failing, so a warning per attempt would show
        // up as three lines.
        for (var i = 0; i < 3; i++)
        {
            runtime.Preferences.SetInt(GameManager.ProgressKey, i);
            analytics.CustomEvent("LevelCompleted", new Dictionary<string, int> { ["level"] = i });
        }

        // The checks look only at the start and inside of a line, so a carriage return left by the
        // split on Windows does no harm.
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.StartsWith("game: warning: could not save preferences", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("game: warning: could not write", StringComparison.Ordinal) && l.Contains("analytics.jsonl", StringComparison.Ordinal));
        Assert.NotNull(runtime.Preferences.LastWriteError);
        // The last value set, 2, is still readable: a failed save loses the file but not the value
        // in memory.
        Assert.Equal(2, runtime.Preferences.GetInt(GameManager.ProgressKey));
    }
}
