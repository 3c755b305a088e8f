/*
 * Writes small content folders, loads them, and checks that the loader's report names the right
 * file, line and message. The text of a bad file comes either whole from a row of Cases or from
 * Unit and WithChild, which put the faulty fragment on a known line. The main theory saves that
 * text beside the healthy Box template through TempContent, calls Load and reads Report.Errors.
 * The remaining tests cover several errors in one file, types that must not be created, the
 * printed form of an error, and the exception thrown when a scene is built from a faulty folder.
 * Loading gathers faults into the report, and building is the step that throws.
 */
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Tests.Content;

public sealed class ContentErrorTests
{
    // Present in every case so overrides have a template to change; it must stay free of errors.
    private const string Box = """
        {
          "name": "Box",
          "components": [{ "type": "TestBody" }, { "type": "TestCounter" }],
          "children": [{ "name": "Lid", "components": [{ "type": "TestBody" }] }],
        }
        """;

    private static string Unit(string fields) => $$"""
        {
          "name": "A",
          "components": [
            { "type": "TestUnit",
              {{fields}} },
            { "type": "TestCounter" },
          ],
          "children": [
            { "name": "ENEMIES", "children": [{ "name": "Zombie1" }, { "name": "Zombie" }, { "name": "Zombie" }] },
          ],
        }
        """;

    private static string WithChild(string child) => $$"""
        {
          "name": "A",
          "children": [
            {{child}},
          ],
        }
        """;

    public static TheoryData<string, string, int, string> Cases => new()
    {
        { "templates/case.json", "{\n  \"name\": \"A\"\n  \"layer\": 3\n}", 3, "invalid JSON" },
        { "templates/case.json", "{\n  \"name\": \"A\",\n  \"name\": \"B\",\n}", 3, "duplicate key \"name\"" },
        { "templates/case.json", "{\n  \"name\": \"A\",\n  \"postion\": [0, 0, 0],\n}", 3, "unknown key \"postion\" on an object (did you mean 'position'?)" },
        { "templates/case.json", "{\n  \"name\": \"A\",\n  \"layer\": 40,\n}", 3, "\"layer\" expects a layer name (or number 0-31), got the number 40" },
        { "templates/case.json", "{\n  \"name\": \"A\",\n  \"layer\": \"ignoreRaycats\",\n}", 3, "\"layer\": unknown layer 'ignoreRaycats' (did you mean 'ignoreRaycast'?); the layers are default (0), ignoreRaycast (2)" },
        { "templates/case.json", "{\n  \"name\": \"A\",\n  \"components\": [\n    { \"type\": \"TestUnitt\" },\n  ],\n}", 4, "unknown component type 'TestUnitt'" },
        { "templates/case.json", "{\n  \"name\": \"A\",\n  \"components\": [\n    { \"type\": \"System.IO.File\" },\n  ],\n}", 4, "unknown component type 'System.IO.File'" },
        { "templates/case.json", "{\n  \"name\": \"A\",\n  \"components\": [\n    { \"type\": \"TestController\" },\n  ],\n}", 4, "unknown component type 'TestController'" },
        { "templates/case.json", Unit("\"atackDist\": 2"), 5, "TestUnit has no public field 'atackDist' (did you mean 'attackDist'?)" },
        { "templates/case.json", Unit("\"attackDist\": \"far\""), 5, "field 'attackDist' of TestUnit expects a number, got the string \"far\"" },
        { "templates/case.json", Unit("\"walkType\": 1.5"), 5, "field 'walkType' of TestUnit expects a whole number (Int32), got the number 1.5" },
        { "templates/case.json", Unit("\"walkType\": 3000000000"), 5, "field 'walkType' of TestUnit expects a Int32; 3000000000 is out of its range" },
        { "templates/case.json", Unit("\"hasGun\": 1"), 5, "field 'hasGun' of TestUnit expects true or false, got the number 1" },
        { "templates/case.json", Unit("\"weapon\": \"Flamer\""), 5, "field 'weapon' of TestUnit expects one of Hammer, Shotgun, FThrower (TestWeapon)" },
        { "templates/case.json", Unit("\"weapon\": \"1\""), 5, "field 'weapon' of TestUnit expects one of Hammer, Shotgun, FThrower (TestWeapon)" },
        { "templates/case.json", Unit("\"offset\": [1, 2]"), 5, "field 'offset' of TestUnit expects a list of 3 numbers, got a list of 2" },
        { "templates/case.json", Unit("\"offset\": [1, \"2\", 3]"), 5, "item 2 of field 'offset' of TestUnit expects a number" },
        { "templates/case.json", Unit("\"tint\": \"#12345\""), 5, "field 'tint' of TestUnit expects a colour" },
        { "templates/case.json", Unit("\"lineSight\": [8, 40]"), 5, "a layer of field 'lineSight' of TestUnit expects a layer name (or number 0-31), got the number 40" },
        { "templates/case.json", Unit("\"lineSight\": [\"default\", \"deflt\"]"), 5, "a layer of field 'lineSight' of TestUnit: unknown layer 'deflt' (did you mean 'default'?)" },
        { "templates/case.json", Unit("\"prices\": [1, \"two\"]"), 5, "item 2 of field 'prices' of TestUnit expects a whole number (Int32)" },
        { "templates/case.json", Unit("\"health\": null"), 5, "field 'health' of TestUnit expects a value of type Single, not null" },
        { "templates/case.json", Unit("\"target\": \"ENEMIES/Zombie9\""), 5, "reference 'ENEMIES/Zombie9' finds no object: 'ENEMIES' has no child 'Zombie9'" },
        { "templates/case.json", Unit("\"target\": \"ENEMIES/Zombie\""), 5, "path 'ENEMIES/Zombie' is ambiguous: 'ENEMIES' has 2 objects named 'Zombie'" },
        { "templates/case.json", Unit("\"target\": 3"), 5, "field 'target' of TestUnit expects a reference" },
        { "templates/case.json", Unit("\"body\": \"ENEMIES\""), 5, "field 'body' of TestUnit: 'ENEMIES' has no TestBody component" },
        { "templates/case.json", Unit("\"body\": \".:TestCounter\""), 5, "field 'body' of TestUnit expects a TestBody, and TestCounter is not one" },
        { "templates/case.json", Unit("\"anyPart\": \"ENEMIES\""), 5, "field 'anyPart' of TestUnit takes any component; name the one wanted with \"ENEMIES:Type\"" },
        { "templates/case.json", Unit("\"friend\": \".:TestCounter\""), 5, "field 'friend' of TestUnit takes an object, not a component" },
        { "templates/case.json", Unit("\"friend\": \"templates/props/bx\""), 5, "no template 'templates/props/bx': expected the file templates/props/bx.json in the content folder (did you mean 'templates/props/box'?)" },
        { "templates/case.json", Unit("\"onClick\": [{ \"target\": \".:TestCounter\", \"method\": \"Incremnt\" }]"), 5, "item 1 of field 'onClick' of TestUnit: TestCounter has no method 'Incremnt'" },
        { "templates/case.json", Unit("\"onClick\": [{ \"target\": \".:TestCounter\", \"method\": \"Add\" }]"), 5, "TestCounter.Add has no overload taking no argument; it takes (Int32)" },
        { "templates/case.json", Unit("\"onClick\": [{ \"target\": \".:TestCounter\", \"method\": \"Add\", \"argument\": \"lots\" }]"), 5, "TestCounter.Add takes (Int32); the string \"lots\" does not fit" },
        { "templates/case.json", Unit("\"onClick\": [{ \"target\": \"ENEMIES/Zombie7\", \"method\": \"SetActive\", \"argument\": false }]"), 5, "reference 'ENEMIES/Zombie7' finds no object" },
        { "templates/case.json", Unit("\"onClick\": [{ \"target\": \".\", \"method\": \"SetActive\", \"argument\": true, \"methd\": 1 }]"), 5, "unknown key \"methd\" in a method binding" },
        { "templates/case.json", Unit("\"controller\": \"animation/nope\""), 5, "no data file 'animation/nope'" },
        { "templates/case.json", Unit("\"controller\": { \"$type\": \"NotContentData\" }"), 5, "unknown data type 'NotContentData'" },
        { "templates/case.json", Unit("\"controller\": { \"states\": [{ \"name\": \"Idle\", \"sped\": 2 }] }"), 5, "TestState has no public field 'sped' (did you mean 'speed'?)" },
        { "templates/case.json", WithChild("{ \"template\": \"templates/case\" }"), 4, "template 'templates/case' contains itself (templates/case -> templates/case)" },
        { "templates/case.json", WithChild("{ \"template\": \"props/box\" }"), 4, "\"template\" expects the name of a template file" },
        { "templates/case.json", WithChild("{ \"template\": \"templates/props/box\", \"overrides\": { \"Handle:TestBody\": { \"mass\": 2 } } }"), 4, "override in 'templates/props/box': reference 'Handle' finds no object: '.' has no child 'Handle'" },
        { "templates/case.json", WithChild("{ \"template\": \"templates/props/box\", \"overrides\": { \"Lid:TestCounter\": { \"count\": 2 } } }"), 4, "override in 'templates/props/box': 'Lid' has no TestCounter component" },
        { "templates/case.json", WithChild("{ \"template\": \"templates/props/box\", \"overrides\": { \"Lid:TestBody\": { \"mas\": 2 } } }"), 4, "TestBody has no public field 'mas'" },
        { "templates/case.json", WithChild("{ \"name\": \"B\", \"overrides\": { \"TestBody\": { \"mass\": 2 } } }"), 4, "\"overrides\" only applies to an object made from a \"template\"" },
        { "templates/case.json", WithChild("{ \"name\": \"B\", \"parts\": { \"Lid\": { \"layer\": 2 } } }"), 4, "\"parts\" only applies to an object made from a \"template\"" },
        { "templates/case.json", WithChild("{ \"template\": \"templates/props/box\", \"parts\": { \"Handle\": { \"layer\": 2 } } }"), 4, "part of 'templates/props/box': reference 'Handle' finds no object: '.' has no child 'Handle'" },
        { "templates/case.json", WithChild("{ \"template\": \"templates/props/box\", \"parts\": { \"Lid:TestBody\": { \"mass\": 2 } } }"), 4, "part 'Lid:TestBody' of 'templates/props/box' names a component; component fields go in \"overrides\"" },
        { "templates/case.json", WithChild("{ \"template\": \"templates/props/box\", \"parts\": { \"Lid\": { \"postion\": [0, 1, 0] } } }"), 4, "unknown key \"postion\" on part 'Lid' (did you mean 'position'?)" },
        { "templates/case.json", WithChild("{ \"template\": \"templates/props/box\", \"parts\": { \"Lid\": { \"name\": \"Top\" } } }"), 4, "unknown key \"name\" on part 'Lid'" },
        { "templates/case.json", WithChild("{ \"name\": \"B\", \"components\": [{ \"type\": \"BoxCollider\", \"sizeFromMesh\": true }] }"), 4, "BoxCollider on 'B' takes its size from the mesh (sizeFromMesh), but 'B' has no MeshRenderer" },
        { "templates/case.json", WithChild("{ \"layer\": 3 }"), 4, "an object needs a \"name\"" },
        { "scenes/case.json", "{\n  \"objects\": [\n    { \"name\": \"A\", \"components\": [{ \"type\": \"TestUnit\", \"friend\": \"B\" }] },\n  ],\n}", 3, "reference 'B' finds no object: the scene has no root object 'B'" },
        { "scenes/case.json", "{\n  \"objects\": [\n    { \"name\": \"A\" },\n    { \"name\": \"A\", \"components\": [{ \"type\": \"TestUnit\", \"friend\": \"A\" }] },\n  ],\n}", 4, "path 'A' is ambiguous: the scene has 2 objects named 'A'" },
        { "scenes/case.json", "{\n  \"objects\": [],\n  \"camera\": 1,\n}", 3, "unknown key \"camera\" in a scene file" },
        { "scenes/case.json", "{\n}", 1, "a scene file needs \"objects\"" },
        { "animation/case.json", "{\n  \"$type\": \"NotContentData\",\n  \"value\": 1,\n}", 2, "unknown data type 'NotContentData'" },
        { "animation/case.json", "{\n  \"$type\": \"TestController\",\n  \"defaultState\": 4,\n}", 3, "field 'defaultState' of TestController expects a string, got the number 4" },
        { "animation/case.json", "{\n  \"defaultState\": \"Idle\",\n}", 1, "the data file needs \"$type\"" },
        { "animation/case.json", "[1, 2]", 1, "a data file holds one object" },
        { "animation/case.json", "{\n  \"$type\": \"TestController\",\n  \"fallback\": \"animation/case\",\n}", 3, "data file 'animation/case' refers to itself" },
        { "animation/case.json", "{\n  \"$type\": \"TestController\",\n  \"fallback\": \"templates/props/box\",\n}", 3, "no data file 'templates/props/box'" },
    };

    /// <summary>
    /// Runs once per row of Cases. A new row needs a text with exactly one fault, since a second
    /// error fails the test even when the expected one is present.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void MalformedFileReportsTheFaultAtItsLine(string file, string text, int line, string message)
    {
        // Box is written for every row, including those that never mention it, so the override,
        // part and "did you mean" rows find templates/props/box in the folder. Disposal at the end
        // of the method is left to the using declaration.
        using var content = new TempContent((file, text), ("templates/props/box.json", Box));
        var errors = content.Load().Report.Errors;

        // Fails on zero errors and on two or more, so it also proves that one fault does not set
        // off follow-up errors, for instance a bad reference being reported again by the field
        // that holds it.
        var error = Assert.Single(errors);
        Assert.Equal(file, error.File);
        Assert.Equal(line, error.Line);
        // A case-sensitive substring match, so a row may leave out the tail of a long message,
        // while file and line above must match exactly.
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// Guards against a loader that stops at the first fault. An author should see the faults of a
    /// file in one run, including two on the same line and one inside a nested child.
    /// </summary>
    [Fact]
    public void EveryErrorOfAFileIsReportedNotJustTheFirst()
    {
        var text = """
            {
              "name": "A",
              "components": [
                { "type": "TestUnit", "health": "full", "walkTyp": 2 },
                { "type": "Nope" },
              ],
              "children": [{ "name": "B", "layer": -1 }],
            }
            """;
        using var content = new TempContent(("templates/a.json", text));
        var errors = content.Load().Report.Errors;

        // Compares as a sequence, so it fixes both the count and the order: 4 appears twice
        // because two fields of one component are wrong, and errors must come in file order.
        Assert.Equal([4, 4, 5, 7], errors.Select(e => e.Line));
        Assert.All(errors, e => Assert.Equal("templates/a.json", e.File));
    }

    /// <summary>
    /// A type name in a content file must not reach arbitrary .NET classes. Two names are ordinary
    /// system types; the third is an engine type that content may not add, because an object
    /// already has its transform.
    /// </summary>
    [Fact]
    public void ANonComponentTypeIsNeverInstantiated()
    {
        var text = """{ "name": "A", "components": [{ "type": "System.IO.File" }, { "type": "System.Object" }, { "type": "Hordeline.Engine.Transform" }] }""";
        using var content = new TempContent(("templates/a.json", text));
        var library = content.Load();

        // One error per entry, in the order of the list, which lets the checks below use fixed
        // indexes.
        Assert.Equal(3, library.Report.Errors.Count);
        Assert.StartsWith("unknown component type 'System.IO.File'", library.Report.Errors[0].Message);
        Assert.StartsWith("unknown component type 'System.Object'", library.Report.Errors[1].Message);
        Assert.StartsWith("every object has its transform already", library.Report.Errors[2].Message);
        // The template is still available after its errors, unlike a scene, whose build throws.
        // Its component list holds the Transform alone, which shows that none of the three entries
        // added an instance, not even a second Transform.
        Assert.Equal([typeof(Transform)], library.GetTemplate("templates/a").Components.Select(c => c.GetType()));
    }

    /// <summary>
    /// Covers both printed forms of an error, first on hand-made errors and then on a report from a
    /// real load.
    /// </summary>
    [Fact]
    public void ErrorsAreFormattedWithFileAndLineOrPath()
    {
        // With a line above 0 the form is file:line: message.
        Assert.Equal("templates/a.json:4: oops", new ContentError("templates/a.json", 4, null, "oops").ToString());
        Assert.Equal("templates/a.json: Lid/Hinge: oops", new ContentError("templates/a.json", 0, "Lid/Hinge", "oops").ToString());

        using var content = new TempContent(("templates/a.json", "{ \"name\": 5 }"));
        var report = content.Load().Report;
        // Format receives the parent of the content folder, so the printed path begins with the
        // content folder's own name. GetDirectoryName returns null only for a root or empty path,
        // which a folder inside another is not, hence the null-forgiving mark.
        var shown = report.Format(Path.GetDirectoryName(content.Folder)!);

        // Equality on the whole text also proves that a report with one error prints a single
        // line, with no heading and no trailing newline.
        Assert.Equal($"{Path.GetFileName(content.Folder)}/templates/a.json:1: \"name\" expects a non-empty string without '/' or ':', got the number 5", shown);
    }

    /// <summary>
    /// Load returns normally here even though layer 99 lies outside 0-31. The failure surfaces only
    /// when the scene is built.
    /// </summary>
    [Fact]
    public void BuildingASceneWithErrorsThrowsTheReport()
    {
        using var content = new TempContent(("scenes/main.json", """{ "objects": [{ "name": "A", "layer": 99 }] }"""));
        var library = content.Load();

        // The scene is asked for by its bare name, without folder or extension, whereas
        // GetTemplate above takes "templates/a".
        var e = Assert.Throws<ContentException>(() => library.BuildScene("main"));
        // The exception carries the report itself, so a caller that catches it can still list the
        // faulty files.
        Assert.Equal("scenes/main.json", Assert.Single(e.Report.Errors).File);
    }
}
