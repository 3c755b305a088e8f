/*
 * Drives the real game scene through GameWorld and reads which objects are switched on. Two tests
 * look at ambience and shared scenery, one after EnterSetUp has reloaded straight into a level and
 * one in the menu as first loaded. The third starts a level and steps frames until
 * GameManager.sceneSet before it reads the hint panels. Each test owns its GameWorld, while
 * curLevel and sceneSet are static on GameManager.
 */
using Hordeline.Engine;

namespace Hordeline.Game.Tests.Flow;

/// <summary>The campaign's own wiring in the real scene: the ambience and shared scenery each level switches on, and the hints of the set-up view.</summary>
public sealed class CampaignFlowTests
{
    private static readonly string[] Ambience = ["Ambience/Countryside", "Ambience/Town", "Ambience/Industry"];

    [Theory]
    [InlineData(6, "Countryside", false, false)]
    [InlineData(7, "Town", false, false)]
    [InlineData(11, "Town,Industry", false, false)]
    [InlineData(21, "Countryside,Industry", false, false)]
    [InlineData(26, "Countryside", true, false)]
    [InlineData(27, "Countryside", true, false)]
    [InlineData(28, "Town", false, true)]
    public void EachLevelPlaysItsSettingsAmbienceAndKeepsOnlyItsSharedScenery(int level, string loops, bool village, bool city)
    {
        using var w = new GameWorld();
        w.EnterSetUp(level);

        var playing = loops.Split(',').Select(l => "Ambience/" + l).ToHashSet();
        // The comparison works both ways, so an ambience left on by mistake fails too: index 11
        // needs Town and Industry on and Countryside off.
        foreach (var path in Ambience)
            Assert.True(playing.Contains(path) == w.Find(path).activeSelf, $"{path} on level index {level}");
        Assert.Equal(village, w.Find("Village").activeSelf);
        Assert.Equal(city, w.Find("CityRuins").activeSelf);
        Assert.True(w.Game.levels[level].activeSelf);
    }

    [Fact]
    public void TheMenuShowsNeitherSharedScenery()
    {
        using var w = new GameWorld();
        Assert.False(w.Find("Village").activeSelf);
        Assert.False(w.Find("CityRuins").activeSelf);
        Assert.True(w.Find("Ambience/Countryside").activeSelf);
    }

    [Theory]
    [InlineData(7, "tut2")]
    [InlineData(28, "nextLevel")]
    public void AfterTheGlideTheLevelShowsItsHint(int level, string panel)
    {
        using var w = new GameWorld();
        w.Game.StartLevel(level);
        w.Step();
        // The cap of 1800 frames is 30 seconds of game time, so a camera that never arrives ends
        // in the assertion below, not in an endless loop.
        for (var i = 0; i < 1800 && !GameManager.sceneSet; i++) w.Step();

        Assert.True(GameManager.sceneSet, "the glide never arrived");
        foreach (var name in new[] { "tut", "tut2", "nextLevel" })
            Assert.Equal(name == panel, w.Find("Canvas/gameUI/" + name).activeSelf);
    }
}
