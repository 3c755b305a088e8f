using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Physics;

namespace Hordeline.Game.Tests.Flow;

/// <summary>
/// The scene holds every level, inactive; a level's contents are copied in only when the game first looks into it.
/// To the game it must be the same level: found by name, the same objects when looked into, awake when activated,
/// and back as the level file says after every reload.
/// </summary>
public sealed class LazyLevelTests
{
    [Fact]
    public void EveryLevelLookedIntoIsTheLevelItsFileBuilds()
    {
        using var world = new GameWorld();
        var levels = world.Game.levels;
        Assert.Equal(29, levels.Count);
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            Assert.Same(level, world.Find("LEVELS/Level" + (i + 1)));
            Assert.False(level.activeSelf);
            var eager = world.Runtime.Scene.Instantiate(GameWorld.Content.GetTemplate($"levels/level{i + 1:00}"));
            Assert.Equal(Describe(eager.transform), Describe(level.transform));
            world.Runtime.Scene.DestroyImmediate(eager);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(14)]
    [InlineData(28)]
    public void AChosenLevelWakesAndStartsAnewOnEveryReload(int index)
    {
        using var world = new GameWorld();
        world.Game.StartLevel(index);
        world.Step();
        var level = world.Game.levels[index];
        Assert.True(level.activeInHierarchy);
        var area = level.transform.Find("SETAREA")!;
        Assert.Same(area.gameObject, world.Game.setArea);
        var cells = area.gameObject.GetComponentsInChildren<Collider>();
        Assert.NotEmpty(cells);
        var physics = world.Runtime.Physics();
        Assert.All(cells, c => Assert.Contains(c, physics.OverlapSphere(c.transform.position, 0.05f)));

        // What a battle changes in a level does not outlive the reload.
        var moved = cells[0].transform;
        var at = moved.position;
        moved.position += new Vector3(5, 0, 0);
        area.GetChild(0).gameObject.SetActive(false);
        world.Game.Restart();
        world.Step();

        var again = world.Game.levels[index].transform.Find("SETAREA")!;
        Assert.NotSame(area, again);
        Assert.True(again.GetChild(0).gameObject.activeSelf);
        Assert.Equal(at, again.gameObject.GetComponentsInChildren<Collider>()[0].transform.position);
    }

    [Fact]
    public void OnlyThePlayedLevelWakes()
    {
        using var world = new GameWorld();
        world.Game.StartLevel(3);
        world.Step();
        world.Game.StartGamePlay();
        world.Step();
        var played = world.Game.levels[3].transform;
        var roster = CharacterMANAGER.Instance!;
        Assert.NotEmpty(roster.enemies);
        Assert.All(roster.enemies, e => Assert.True(IsUnder(e, played), $"zombie '{e.name}' is not in the played level"));
    }

    [Fact]
    public void NeitherTheLoadNorTheMenuBuildsALevelAndPlayingOneBuildsThatOneAlone()
    {
        // A library of its own, so this runtime gets the scene the load checked, as the game's first runtime does.
        var library = ContentLibrary.Load(ContentFolder.FindFrom(AppContext.BaseDirectory)!, GameContentTypes.Create(), GameBoot.FirstScene);
        Assert.False(library.Report.HasErrors, library.Report.ToString());
        using var data = new TempFolder("hordeline-lazy-");
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = data.Path, Seed = 7 });
        AudioSystem.Of(runtime).backend = new RecordingAudioBackend();
        library.RegisterScenes(runtime);
        runtime.LoadSceneNow(GameManager.SceneName);
        runtime.Step(GameWorld.Frame);

        static bool Built(GameObject level) => ReferenceEquals(level.transform.ChildrenToRead, level);
        Assert.All(GameManager.Instance!.levels, level => Assert.False(Built(level), level.name));

        GameManager.Instance!.StartLevel(5);
        runtime.Step(GameWorld.Frame);
        var levels = GameManager.Instance!.levels;
        for (var i = 0; i < levels.Count; i++) Assert.True(Built(levels[i]) == (i == 5), levels[i].name);
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var x = t; x != null; x = x.parent)
            if (x == root) return true;
        return false;
    }

    private static string Describe(Transform t)
    {
        var lines = new List<string>();
        void Walk(Transform x, string path)
        {
            var types = string.Join(",", x.gameObject.GetComponents<Component>().Select(c => c.GetType().Name));
            lines.Add($"{path} [{x.gameObject.layer}] {x.gameObject.activeSelf} {x.localPosition} {types}");
            foreach (var c in x.Children) Walk(c, path + "/" + c.name);
        }
        // The level's own object differs only in being inactive in the scene; its contents must match.
        foreach (var c in t.Children) Walk(c, c.name);
        return string.Join("\n", lines);
    }
}
