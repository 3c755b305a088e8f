/*
 * Checks how reference paths in content are resolved, and which objects they end up pointing to.
 * Scene paths start at a root object and may run down into copied templates, while template paths
 * start below the template's root. The first two tests load a scene through a runtime and compare
 * references by identity; the last loads faulty files and reads the library's error report.
 */
namespace Hordeline.Engine.Tests.Content;

public sealed class ContentReferenceTests
{
    private const string Crate = """
        { "name": "Crate", "components": [{ "type": "TestBody", "mass": 5 }], "children": [{ "name": "Lid", "components": [{ "type": "TestBody" }] }] }
        """;

    /// <summary>
    /// The level itself contains a copy of the crate, so a path from the scene to the lid passes
    /// through two templates.
    /// </summary>
    private const string Level = """
        {
          "name": "level01",
          "children": [
            { "name": "ENEMIES", "children": [{ "template": "templates/props/crate", "name": "Zombie1" }] },
            { "name": "PLAYCAMPOS" },
          ],
        }
        """;

    /// <summary>
    /// The references on Managers name parts of a level that is listed after it and is inactive,
    /// and neither may stop them from being resolved.
    /// </summary>
    [Fact]
    public void PathsFromTheSceneRunIntoCopiedLevelsAndTheirTemplates()
    {
        var scene = """
            {
              "objects": [
                { "name": "Managers", "components": [{ "type": "TestUnit",
                  "target": "LEVELS/level01/PLAYCAMPOS", "body": "LEVELS/level01/ENEMIES/Zombie1/Lid", "friend": "LEVELS/level01" }] },
                { "name": "LEVELS", "children": [
                  { "template": "levels/level01", "active": false, "overrides": { "ENEMIES/Zombie1:TestBody": { "mass": 2 } } },
                ] },
              ],
            }
            """;
        using var content = new TempContent(("scenes/main.json", scene), ("levels/level01.json", Level), ("templates/props/crate.json", Crate));
        var library = content.Load();
        Assert.False(library.Report.HasErrors, library.Report.ToString());
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(content.Folder, "data") });
        library.RegisterScenes(runtime);
        runtime.LoadSceneNow("main");

        var unit = runtime.Scene.Find("Managers")!.GetComponent<TestUnit>()!;
        var level = runtime.Scene.Find("LEVELS/level01")!;
        var zombie = runtime.Scene.Find("LEVELS/level01/ENEMIES/Zombie1")!;
        Assert.Same(level, unit.friend);
        Assert.Same(level.transform.Find("PLAYCAMPOS"), unit.target);
        // The path ends at the lid without naming a component; the field's type, TestBody, picks
        // the component on it.
        Assert.Same(zombie.transform.Find("Lid")!.GetComponent<TestBody>(), unit.body);
        // The override is written where the scene places the level and reaches the crate nested
        // inside. The copy gets 2, while the level's template keeps the crate's 5.
        Assert.Equal(2f, zombie.GetComponent<TestBody>()!.mass);
        Assert.Equal(5f, library.GetTemplate("levels/level01").transform.Find("ENEMIES/Zombie1")!.GetComponent<TestBody>()!.mass);
        Assert.False(level.activeSelf);
    }

    /// <summary>
    /// An inactive level's children are made only when something asks for them. This follows one
    /// from that state through activation and a second load, checking that its references point
    /// into the copy and not into the template.
    /// </summary>
    [Fact]
    public void AnInactiveLevelCopiedInLateKeepsItsOwnReferences()
    {
        var level = """
            {
              "name": "level02",
              "children": [
                { "name": "A", "components": [{ "type": "TestUnit", "friend": ".", "target": "B", "body": "B:TestBody" }] },
                { "name": "B", "components": [{ "type": "TestBody", "mass": 3 }] },
              ],
            }
            """;
        var scene = """{ "objects": [{ "name": "LEVELS", "children": [{ "template": "levels/level02", "active": false }] }] }""";
        using var content = new TempContent(("scenes/main.json", scene), ("levels/level02.json", level));
        var library = content.Load();
        Assert.False(library.Report.HasErrors, library.Report.ToString());
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(content.Folder, "data") });
        library.RegisterScenes(runtime);
        runtime.LoadSceneNow("main");

        var root = runtime.Scene.Find("LEVELS/level02")!;
        // This must run before the Find calls below, because they cause the children to be made.
        Assert.Empty(root.transform.ChildrenMadeSoFar);
        var unit = root.transform.Find("A")!.GetComponent<TestUnit>()!;
        var b = root.transform.Find("B")!;
        Assert.Same(root, unit.friend);
        Assert.Same(b, unit.target);
        Assert.Same(b.GetComponent<TestBody>(), unit.body);
        Assert.Same(runtime.Scene, b.gameObject.Scene);
        // The children now exist, but Awake waits until the level is active; SetActive below runs
        // it at once.
        Assert.False(unit.Awoken);

        root.SetActive(true);
        Assert.True(unit.Awoken);
        var template = library.GetTemplate("levels/level02");
        // The template's own "." still means the template, so wiring up the copy did not redirect
        // it.
        Assert.Same(template, template.transform.Find("A")!.GetComponent<TestUnit>()!.friend);

        // Loading again brings back the inactive level with new children, although the earlier one
        // had been activated.
        runtime.LoadSceneNow("main");
        var again = runtime.Scene.Find("LEVELS/level02")!;
        Assert.False(again.activeSelf);
        Assert.NotSame(unit, again.transform.Find("A")!.GetComponent<TestUnit>());
    }

    /// <summary>
    /// Each case breaks one path rule: "." in a scene, a template's root called by its own name, an
    /// empty path, and an empty name between two slashes.
    /// </summary>
    [Theory]
    [InlineData("scenes/main.json", """{ "objects": [{ "name": "A", "components": [{ "type": "TestUnit", "friend": "." }] }] }""", "the scene has no root object '.'")]
    [InlineData("templates/a.json", """{ "name": "A", "components": [{ "type": "TestUnit", "friend": "A" }] }""", "'.' has no child 'A'")]
    [InlineData("templates/a.json", """{ "name": "A", "components": [{ "type": "TestUnit", "friend": "" }] }""", "empty path; write \".\" for the template's root")]
    [InlineData("templates/a.json", """{ "name": "A", "children": [{ "name": "B" }], "components": [{ "type": "TestUnit", "friend": "B//C" }] }""", "path 'B//C' has an empty name")]
    public void PathsStartAtARootInScenesAndBelowTheRootInTemplates(string file, string text, string message)
    {
        using var content = new TempContent((file, text));

        // Single also requires that one mistake gives one error, with no others following from it.
        Assert.Contains(message, Assert.Single(content.Load().Report.Errors).Message);
    }
}
