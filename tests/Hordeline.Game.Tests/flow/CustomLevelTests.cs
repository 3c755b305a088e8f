/*
 * Builds a data folder with good, faulty and linked level files, reads it with CustomLevels.Read
 * and checks the resulting list. Scene tests hand that list to GameWorld before the scene loads,
 * then open a level from the menu or by Select and StartLevel and compare the objects, money and
 * units that come out. The last test passes a file's path to the play command instead. The valid
 * level is the documentation's own example, so a change to that page changes the input here.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Hordeline.Engine;
using Hordeline.Engine.Content;
using Hordeline.Engine.UI;
using Hordeline.Tests;

namespace Hordeline.Game.Tests.Flow;

/// <summary>Levels a player drops into the data folder: listed with their errors, opened and played as levels, and kept to their folder.</summary>
public sealed partial class CustomLevelTests
{
    private const string Broken = """
        // Two faults: money no fighter can be bought with, and a reach outside the content.
        {
          "name": "Broken",
          "components": [{"type": "CustomLevel", "money": 0, "units": 5}],
          "children": [{"template": "../../../etc/passwd", "name": "Sneaky"}],
        }
        """;

    // The same as the example but for the children the set-up reads: it builds, and cannot be played.
    private static string Bare => """{"name": "Bare", "components": [{"type": "CustomLevel", "money": 100, "units": 3}]}""";

    /// <summary>The complete example of docs/modding.md, read from the page itself so the page never goes stale.</summary>
    private static string Example()
    {
        // The docs folder is expected beside the content folder, one step up from it. The first
        // matching block on the page is used, so the complete example has to come before any other
        // json block.
        var page = File.ReadAllText(Path.Combine(ContentFolder.FindFrom(AppContext.BaseDirectory)!, "..", "docs", "modding.md"));
        return JsonBlock().Match(page).Groups[1].Value;
    }

    /// <summary>
    /// Singleline lets the dot run across line breaks, and the lazy quantifier stops at the first
    /// closing fence, so group 1 holds one block without its fences. The line feed must follow the
    /// word json directly.
    /// </summary>
    [GeneratedRegex("```json\\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex JsonBlock();

    /// <summary>
    /// Fills the level folder with one entry for each case and hands the folder to the caller, who
    /// disposes it.
    /// </summary>
    private static TempFolder PlayerFolder()
    {
        var data = new TempFolder("hordeline-custom-");
        var levels = Directory.CreateDirectory(data.File(CustomLevels.FolderName)).FullName;
        File.WriteAllText(Path.Combine(levels, "broken.json"), Broken);
        File.WriteAllText(Path.Combine(levels, "bare.json"), Bare);
        File.WriteAllText(Path.Combine(levels, "farmyard.json"), Example());
        File.WriteAllText(data.File("outside.json"), Example());
        // The target is the valid example, so its content gives no reason for refusal: what the
        // reader rejects is the link itself.
        File.CreateSymbolicLink(Path.Combine(levels, "linked.json"), data.File("outside.json"));
        // A directory whose name ends like a level file; the expected listing leaves it out.
        Directory.CreateDirectory(Path.Combine(levels, "nested.json"));
        return data;
    }

    [Fact]
    public void EachFileIsListedPlayableOrWithItsErrorsAndNothingReachesOutsideTheFolder()
    {
        using var data = PlayerFolder();
        var list = CustomLevels.Read(GameWorld.Content, data.Path);

        // The order is part of the check, since the menu's rows follow it. The faulty files stay
        // in the list so that the player can read their errors.
        Assert.Equal(["bare.json", "broken.json", "farmyard.json", "linked.json"], list.Entries.Select(e => e.File));
        var byName = list.Entries.ToDictionary(e => e.File);
        var farmyard = byName["farmyard.json"];
        Assert.True(farmyard.Playable);
        Assert.Empty(farmyard.Errors);
        Assert.Equal(("Farmyard", 200, 6), (farmyard.Title, farmyard.Money, farmyard.Units));

        Assert.False(byName["broken.json"].Playable);
        Assert.Contains(byName["broken.json"].Errors, e => e.StartsWith("broken.json:4: field 'money'", StringComparison.Ordinal));
        Assert.Contains(byName["broken.json"].Errors, e => e.StartsWith("broken.json:5: ", StringComparison.Ordinal) && e.Contains("../../../etc/passwd", StringComparison.Ordinal));
        Assert.Contains(byName["bare.json"].Errors, e => e.Contains("has no child \"SETAREA\"", StringComparison.Ordinal));
        Assert.Contains(byName["bare.json"].Errors, e => e.Contains("no zombies and no spawners", StringComparison.Ordinal));
        Assert.False(byName["linked.json"].Playable);
        // Assert.Single returns the only element, so this also demands that the link is the sole
        // error and nothing from the target's content is reported.
        Assert.StartsWith("linked.json: a link to ", Assert.Single(byName["linked.json"].Errors));
    }

    [Fact]
    public void TheCustomPageOpensAPlayersLevelWhichPlaysWithItsOwnMoneyAndUnlocksNothing()
    {
        using var data = PlayerFolder();
        // The callback runs before GameWorld loads the scene, so the list is already among the
        // services when the menu is built. GameWorld does not dispose a folder passed to it; data
        // is declared first and therefore disposed after the world.
        using var w = new GameWorld(rt => rt.Services.Set(CustomLevels.Read(GameWorld.Content, data.Path)), data.Path);
        w.Click("Canvas/mainmenuUI/mainScreen/Play");
        w.Click("Canvas/mainmenuUI/levelsScreen/Custom");

        var rows = w.Find("Canvas/mainmenuUI/customScreen/Panel/Rows").transform;
        // Rows follow the sorted list, with child indices from 0 but object names from 1:
        // bare.json is child 0, and farmyard.json is child 2, clicked below as Row3.
        Assert.Equal(4, rows.childCount);
        Assert.False(rows.GetChild(0).GetComponent<Button>()!.interactable);
        Assert.Contains("no child", rows.GetChild(0).Find("Detail")!.GetComponent<Text>()!.text, StringComparison.Ordinal);
        Assert.Equal("Farmyard", rows.GetChild(2).Find("Label")!.GetComponent<Text>()!.text);

        w.Click("Canvas/mainmenuUI/customScreen/Panel/Rows/Row3");
        w.Step(2);
        var level = w.Game.levels[GameManager.curLevel];
        // The campaign fills indices 0 to 28, so a player's level is added behind it at 29.
        // Leaving that level brings the count back to 29, as the end of this test checks.
        Assert.Equal(29, GameManager.curLevel);
        Assert.Equal("farmyard", level.name);
        Assert.True(level.activeInHierarchy);
        Assert.Equal((200, 6), (w.Placement.money, w.Placement.unitsMax));
        Assert.Equal("Farmyard", w.Find("Canvas/gameUI/levelFlash").GetComponentInChildren<Text>(includeInactive: true)!.text);

        // Won by fiat: the roster's outcome path is the same as for any level.
        w.Game.LevelCompleted();
        w.Run(1.5f);
        Assert.True(w.Game.levelCompletedUI!.activeInHierarchy);
        // Neither saved progress nor an analytics event may come from a player's level, although
        // the completed panel has shown.
        Assert.False(w.Runtime.Preferences.HasKey("levelCompleted"));
        Assert.Empty(w.Analytics.Events);

        // A player's own level has no next: back to the menu, and the next level start is the campaign's.
        w.Game.NextLevel();
        w.Step(2);
        Assert.Equal(-1, GameManager.curLevel);
        Assert.Equal(29, w.Game.levels.Count);
    }

    /// <summary>The example with a crowd of plain objects added, large enough to be copied on a worker.</summary>
    private static TempFolder CrowdedFolder()
    {
        var data = new TempFolder("hordeline-custom-");
        var folder = Directory.CreateDirectory(data.File(CustomLevels.FolderName)).FullName;
        var example = Example();
        // Finds the place just after the opening bracket of the first children array. That array
        // must be the root's, because the tests look for Crowd as a direct child of the level.
        var at = example.IndexOf("\"children\": [", StringComparison.Ordinal) + "\"children\": [".Length;
        var crowd = string.Join(", ", Enumerable.Range(0, 2 * CustomLevels.ObjectsCopiedPerFrame).Select(i => $"{{\"name\": \"c{i}\"}}"));
        // The crowd goes in front of the example's own children, which stay unchanged, so the
        // level remains playable. The comma after it joins the two.
        File.WriteAllText(Path.Combine(folder, "crowded.json"), example[..at] + $"{{\"name\": \"Crowd\", \"children\": [{crowd}]}}, " + example[at..]);
        return data;
    }

    [Fact]
    public void ALargeLevelOpensOnceTheLoadingPanelHasShownForTheFramesItsCopyTakes()
    {
        using var data = CrowdedFolder();
        using var w = new GameWorld(rt => rt.Services.Set(CustomLevels.Read(GameWorld.Content, data.Path)), data.Path);
        // The crowd alone is two frames' worth of objects, and the few the example adds on top do
        // not raise the expected count.
        Assert.Equal(2, CustomLevels.Of(w.Runtime)!.FramesToCopy(0));
        w.Click("Canvas/mainmenuUI/mainScreen/Play");
        w.Click("Canvas/mainmenuUI/levelsScreen/Custom");

        var menu = w.Game;
        w.Click("Canvas/mainmenuUI/customScreen/Panel/Rows/Row1");
        // Click has already stepped one frame. The old GameManager must still be there with its
        // loading panel up; only the two steps below bring in the new scene and with it a new
        // GameManager.
        Assert.Same(menu, w.Game);
        Assert.True(menu.loadingMenu!.activeInHierarchy);
        w.Step(2);
        Assert.NotSame(menu, w.Game);
        var level = w.Game.levels[GameManager.curLevel];
        Assert.Equal((29, "crowded"), (GameManager.curLevel, level.name));
        Assert.True(level.activeInHierarchy);
        Assert.Equal(2 * CustomLevels.ObjectsCopiedPerFrame, level.transform.Find("Crowd")!.childCount);
    }

    [Fact]
    public void ARestartedPlayersLevelComesBackAsItsFileSaysFromTheCopyMadeAhead()
    {
        using var data = CrowdedFolder();
        using var w = new GameWorld(rt => rt.Services.Set(CustomLevels.Read(GameWorld.Content, data.Path)), data.Path);
        var custom = CustomLevels.Of(w.Runtime)!;
        custom.Select(0);
        // An index equal to levels.Count, one past the campaign's last, stands for the player's
        // level picked by Select just before.
        w.Game.StartLevel(w.Game.levels.Count);
        w.Step(2);
        var level = w.Game.levels[GameManager.curLevel];
        var zombies = level.GetComponentsInChildren<EnemyAI>(includeInactive: true);
        var at = zombies[0].transform.position;
        // Leaves two traces of play, a zombie moved by 3 along x and another switched off, so that
        // a restart which reused these objects or copied their current state would be noticed.
        zombies[0].transform.position += new Vector3(3, 0, 0);
        zombies[1].gameObject.SetActive(false);
        // The next copy is made on a worker meanwhile.
        w.Run(GameManager.CustomCopyDelay + 0.5f);

        w.Game.Restart();
        w.Step(2);
        var again = w.Game.levels[GameManager.curLevel];
        Assert.Equal(29, GameManager.curLevel);
        Assert.NotSame(level, again);
        Assert.Equal("crowded", again.name);
        Assert.Equal(2 * CustomLevels.ObjectsCopiedPerFrame, again.transform.Find("Crowd")!.childCount);
        Assert.True(again.activeInHierarchy);
        var zombiesAgain = again.GetComponentsInChildren<EnemyAI>(includeInactive: true);
        Assert.Equal(zombies.Count, zombiesAgain.Count);
        // No zombie may be shared with the first run: equal counts alone would also hold if the
        // old objects had been handed back.
        Assert.DoesNotContain(zombiesAgain, z => zombies.Contains(z));
        Assert.Equal(at, zombiesAgain[0].transform.position);
        Assert.True(zombiesAgain[1].gameObject.activeSelf);
        Assert.Equal((200, 6), (w.Placement.money, w.Placement.unitsMax));
    }

    [Theory]
    [InlineData("farmyard.json", "Shovel:5", 0, "\"outcome\":\"won\"")]      // five shovels hold the example's six zombies
    [InlineData("broken.json", "Shovel:5", 1, "broken.json:4: field 'money'")]
    public void PlayTakesAPlayersLevelFileAndRefusesABrokenOneWithItsErrors(string file, string team, int code, string expected)
    {
        using var data = PlayerFolder();
        var output = new StringWriter();
        var errors = new StringWriter();
        var path = Path.Combine(data.Path, CustomLevels.FolderName, file);

        // Runs the command inside the test process with its own writers and a preferences path in
        // the temporary folder, so the outcome can be read from the exit code and the captured
        // text.
        var exit = Hordeline.Sim.PlayCommand.Execute(["--level-file", path, "--team", team], output, errors, data.File("prefs"));

        // The captured errors serve as the failure message, so an unexpected exit code shows its
        // reason.
        Assert.True(exit == code, errors.ToString());
        Assert.Contains(expected, code == 0 ? output.ToString() : errors.ToString(), StringComparison.Ordinal);
    }
}
