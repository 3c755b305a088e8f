/*
 * Loads the real content folder, found from the directory the tests run in, with the game's
 * component types and first scene. One test runs the full check on it, the other registers the
 * scenes with a runtime and loads each in turn.
 */
using Hordeline.Engine;
using Hordeline.Engine.Content;

namespace Hordeline.Game.Tests.Content;

/// <summary>The same check as `Hordeline.Sim check`, over the repository's own content folder.</summary>
public sealed class RealContentTests
{
    private static ContentLibrary LoadRealContent()
    {
        var folder = ContentFolder.FindFrom(AppContext.BaseDirectory);
        Assert.NotNull(folder);
        return ContentLibrary.Load(folder, GameContentTypes.Create(), GameBoot.FirstScene);
    }

    [Fact]
    public void TheContentFolderHasNoErrors()
    {
        var library = LoadRealContent();

        // A wrong or empty folder could pass the checks below with nothing to report, so there
        // must be files.
        Assert.True(library.FileCount > 0);
        var report = library.CheckEverything();
        Assert.False(report.HasErrors, report.ToString());
        // Warnings fail the test as well, although they would not stop the game.
        Assert.True(report.Warnings.Count == 0, report.FormatWarnings(library.Folder));
    }

    [Fact]
    public void EverySceneLoadsIntoARuntime()
    {
        var library = LoadRealContent();
        using var data = new TempFolder("hordeline-content-");
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = data.Path });
        library.RegisterScenes(runtime);
        foreach (var name in library.SceneNames)
        {
            runtime.LoadSceneNow(name);
            // One frame is run so that faults in the components' first update show up too, not
            // only those in loading.
            runtime.Step(1f / 60f);
            Assert.NotEmpty(runtime.Scene.Roots);
        }
        Assert.Contains("main", library.SceneNames);
    }
}
