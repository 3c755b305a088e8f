/*
 * Checks content loading from JSON text to finished objects. Most tests write files to a temporary
 * folder, load them through a ContentLibrary and compare the resulting templates, data objects or
 * scene objects with the text. LoadClean comes first and stops a test whose content has errors;
 * NewRuntime then registers the library's scenes, after which a test can load "main" by name. Two
 * tests use no folder: one reads data straight from a string, the other makes a binding in code.
 */
using Hordeline.Engine.Physics;
using System.Numerics;
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Tests.Content;

public sealed class ContentLoadingTests
{
    /// <summary>
    /// The root body weighs 5 and the lid's 1, so a test can tell which of the two an override
    /// reached. The comment and the trailing commas are part of the check: LoadClean would fail if
    /// the reader refused them.
    /// </summary>
    private const string Crate = """
        // A crate with a lid; the lid's body is what overrides reach by path.
        {
          "name": "Crate",
          "layer": 17,
          "components": [{ "type": "TestBody", "mass": 5 }],
          "children": [
            { "name": "Lid", "position": [0, 0.5, 0], "components": [{ "type": "TestBody", "mass": 1 }] },
          ],
        }
        """;

    /// <summary>
    /// Idle leaves out its speed while Walk sets 1.25, so one text covers both a default that stays
    /// and a value that replaces it.
    /// </summary>
    private const string Controller = """
        {
          "$type": "TestController",
          "defaultState": "Idle",
          "parameters": { "walkType": 2, "speed": 0.5 },
          "states": [
            { "name": "Idle", "transitions": [{ "to": "Walk", "trigger": "walk" }] },
            { "name": "Walk", "speed": 1.25, "transitions": [{ "to": "Idle", "trigger": "idle" }] },
          ],
        }
        """;

    private static Runtime NewRuntime(TempContent content, ContentLibrary library)
    {
        // The data folder sits inside the test's own content folder, so tests do not share saved
        // data.
        var runtime = new Runtime(new RuntimeOptions { Seed = 7, DataFolder = Path.Combine(content.Folder, "data") });
        library.RegisterScenes(runtime);
        return runtime;
    }

    private static ContentLibrary LoadClean(TempContent content)
    {
        var library = content.Load();
        // Load gathers problems in its report, so the report's text is given as the failure
        // message to show which content was wrong.
        Assert.False(library.Report.HasErrors, library.Report.ToString());
        return library;
    }

    /// <summary>
    /// One object carries a value for each kind of field tried here. Its references point both
    /// inside itself and to "Other", which comes later in the text, so they can only be resolved
    /// once the objects they name are known.
    /// </summary>
    [Fact]
    public void FieldsOfEveryKindAreSetByNameBeforeAwake()
    {
        var scene = """
            {
              "objects": [
                {
                  "name": "Unit", "layer": 9, "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                  "components": [{
                    "type": "TestUnit",
                    "health": 40, "attackDist": 2.5, "walkType": 3, "hasGun": true, "weapon": "FThrower",
                    "label": "left", "offset": [0.5, -1, 2], "size": [3, 4], "turn": [0, 180, 0],
                    "tint": "#FF800080", "lineSight": [8, 17], "prices": [50, 75],
                    "target": "Unit/Head", "body": "Unit", "friend": "Other",
                    "models": ["templates/props/crate", "Other"],
                    "controller": "animation/unit",
                    "enabled": false,
                  }, { "type": "TestBody", "isKinematic": true }],
                  "children": [{ "name": "Head", "active": false }],
                },
                { "name": "Other" },
              ],
            }
            """;
        using var content = new TempContent(("scenes/main.json", scene), ("templates/props/crate.json", Crate), ("animation/unit.json", Controller));
        var library = LoadClean(content);
        // Using declarations are disposed in reverse order, so the runtime is disposed before the
        // content folder that holds its data folder.
        using var runtime = NewRuntime(content, library);
        runtime.LoadSceneNow("main");

        var go = runtime.Scene.Find("Unit")!;
        var unit = go.GetComponent<TestUnit>()!;
        Assert.Equal(9, go.layer);
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        // The angle is stored as a rotation and turned back into degrees, so it is compared to
        // three decimals and not exactly.
        Assert.Equal(90f, go.transform.localEulerAngles.Y, 3);
        // Awake copies health into this field, which starts at -1, while health itself starts at
        // 100. Reading 40 therefore shows that Awake ran after the file's value was set, even
        // though the component is written as disabled.
        Assert.Equal(40f, unit.healthAtAwake);
        Assert.Equal((2.5f, 3, true, TestWeapon.FThrower, "left"), (unit.attackDist, unit.walkType, unit.hasGun, unit.weapon, unit.label));
        Assert.Equal(new Vector3(0.5f, -1, 2), unit.offset);
        Assert.Equal(new Vector2(3, 4), unit.size);
        Assert.Equal(180f, Rotation.ToEuler(unit.turn).Y, 3);
        // The digits are read in pairs as red, green, blue and alpha: FF is 255 and gives 1, 80 is
        // 128 and gives 128/255, 00 gives 0, and the last 80 is the alpha.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), unit.tint);
        // The file lists layer numbers and the mask holds one bit for each: 8 gives 256 and 17
        // gives 131072, together 131328.
        Assert.Equal((1 << 8) | (1 << 17), unit.lineSight.value);
        Assert.Equal([50, 75], unit.prices);
        // The field's declared type decides what a path yields: "Unit/Head" becomes a Transform
        // here, "Unit" a TestBody below, and "Other" a GameObject.
        Assert.Same(go.transform.Find("Head"), unit.target);
        // Head is written as inactive, and both the reference and Find still reach it.
        Assert.False(unit.target!.gameObject.activeSelf);
        Assert.Same(go.GetComponent<TestBody>(), unit.body);
        Assert.True(unit.body!.isKinematic);
        Assert.Same(runtime.Scene.Find("Other"), unit.friend);
        // One list can mix both sorts of reference. A template path gives the library's template
        // itself, not a copy, and the other entry gives the object in the scene.
        Assert.Equal([library.GetTemplate("templates/props/crate"), runtime.Scene.Find("Other")!], unit.models);
        // Data is shared: the component holds the same instance that GetData returns, so changing
        // it through one changes it for the other.
        Assert.Same(library.GetData<TestController>("animation/unit"), unit.controller);
        Assert.False(unit.enabled);
    }

    [Fact]
    public void DataFilesBuildPlainObjectsByFieldName()
    {
        using var content = new TempContent(("animation/zombie.json", Controller));
        var controller = LoadClean(content).GetData<TestController>("animation/zombie");

        Assert.Equal("Idle", controller.defaultState);
        Assert.Equal(["Idle", "Walk"], controller.states.Select(s => s.name));
        Assert.Equal(1.25f, controller.states[1].speed);
        // Idle gives no speed, so the field keeps the 1 from its initializer.
        Assert.Equal(1f, controller.states[0].speed);
        Assert.Equal(("Walk", "walk"), (controller.states[0].transitions[0].to, controller.states[0].transitions[0].trigger));
        Assert.Equal(new Dictionary<string, float> { ["walkType"] = 2, ["speed"] = 0.5f }, controller.parameters);
    }

    /// <summary>
    /// ReadData takes the text directly and throws a ContentException that carries the report,
    /// where Load leaves its report on the library for the caller to check.
    /// </summary>
    [Fact]
    public void DataTextReadsWithoutAFolderAndReportsItsErrors()
    {
        var types = new ContentTypes(typeof(TestController).Assembly);

        var controller = ContentLibrary.ReadData<TestController>(Controller, types);
        Assert.Equal(2, controller.states.Count);

        var e = Assert.Throws<ContentException>(() => ContentLibrary.ReadData<TestController>("{\n  \"states\": [{ \"nme\": 1 }],\n  \"fallback\": \"animation/x\",\n}", types));
        Assert.Equal([2, 3], e.Report.Errors.Select(x => x.Line));
    }

    /// <summary>
    /// Places the same crate three times: with no overrides, with overrides on the root and the
    /// lid, and with an added component and child. In an override key a bare component name means
    /// the copy's root, and "Lid:TestBody" means that component on the child at the path before the
    /// colon.
    /// </summary>
    [Fact]
    public void TemplateCopiesTakeOverridesOnTheRootAndOnNamedChildren()
    {
        var level = """
            {
              "name": "Level",
              "children": [
                { "template": "templates/props/crate", "name": "Crate1", "position": [1, 0, 0] },
                { "template": "templates/props/crate", "name": "Crate2", "position": [2, 0, 0], "rotation": [0, 45, 0],
                  "overrides": { "TestBody": { "mass": 9 }, "Lid:TestBody": { "mass": 3, "isKinematic": true } } },
                { "template": "templates/props/crate", "layer": 18, "active": false,
                  "components": [{ "type": "TestCounter", "count": 4 }],
                  "children": [{ "name": "Sticker" }] },
              ],
            }
            """;
        using var content = new TempContent(("levels/level01.json", level), ("templates/props/crate.json", Crate));
        var library = LoadClean(content);
        var built = library.GetTemplate("levels/level01").transform;

        var crate1 = built.Find("Crate1")!.gameObject;
        var crate2 = built.Find("Crate2")!.gameObject;
        // The third copy is fetched by position because its entry gives no name; it keeps the
        // template's name "Crate", as checked below.
        var third = built.GetChild(2).gameObject;
        Assert.Equal((5f, 1f), (crate1.GetComponent<TestBody>()!.mass, crate1.transform.Find("Lid")!.GetComponent<TestBody>()!.mass));
        Assert.Equal((9f, 3f), (crate2.GetComponent<TestBody>()!.mass, crate2.transform.Find("Lid")!.GetComponent<TestBody>()!.mass));
        Assert.True(crate2.transform.Find("Lid")!.GetComponent<TestBody>()!.isKinematic);
        // Crate2 gives no layer, so the template's 17 stays, while the third copy's own 18
        // replaces it.
        Assert.Equal(17, crate2.layer);
        Assert.Equal(new Vector3(2, 0, 0), crate2.transform.localPosition);
        Assert.Equal(new Vector3(0, 0.5f, 0), crate2.transform.Find("Lid")!.localPosition);
        Assert.Equal(("Crate", 18, false), (third.name, third.layer, third.activeSelf));
        Assert.Equal(4, third.GetComponent<TestCounter>()!.count);
        Assert.NotNull(third.transform.Find("Sticker"));

        // The crate is read after the level was built from it. Masses still at 5 and 1, and no
        // TestCounter, show that overrides and additions went to the copies and left the shared
        // template alone.
        var template = library.GetTemplate("templates/props/crate");
        Assert.Same(template, library.GetTemplate("templates/props/crate"));
        Assert.Equal((5f, 1f), (template.GetComponent<TestBody>()!.mass, template.transform.Find("Lid")!.GetComponent<TestBody>()!.mass));
        Assert.Null(template.GetComponent<TestCounter>());
    }

    // A rig to build kinds on: a limb whose collider follows its mesh, and a hand at the end of it.
    private const string Rig = """
        {
          "name": "Rig",
          "children": [
            { "name": "arm", "position": [0.3, 1, 0],
              "components": [
                { "type": "MeshRenderer", "size": [0.1, 0.5, 0.1], "offset": [0, -0.25, 0] },
                { "type": "BoxCollider", "sizeFromMesh": true, "enabled": false },
              ],
              "children": [{ "name": "hand", "position": [0, -0.5, 0] }] },
          ],
        }
        """;

    /// <summary>
    /// Builds two kinds on the same rig. "overrides" changes fields of components the rig already
    /// has, while "parts" finds a child by path and changes its placement or layer or adds
    /// components and children.
    /// </summary>
    [Fact]
    public void AKindBuiltOnARigMovesItsPartsAddsToThemAndItsCollidersFollowTheMesh()
    {
        var kind = """
            {
              "template": "templates/rig", "name": "Big",
              "overrides": { "arm:MeshRenderer": { "size": [0.2, 0.7, 0.2], "offset": [0, -0.35, 0] } },
              "parts": {
                "arm": { "position": [0.4, 1.2, 0], "layer": 9, "components": [{ "type": "TestBody", "mass": 2 }] },
                "arm/hand": { "scale": 2, "children": [{ "name": "claw" }, { "name": "thumb" }] },
              },
            }
            """;
        // Turning sizeFromMesh off lets the collider keep its own size of (1, 2, 3) in place of
        // the mesh's (0.1, 0.5, 0.1).
        var odd = """
            { "template": "templates/rig", "name": "Odd",
              "overrides": { "arm:BoxCollider": { "sizeFromMesh": false, "size": [1, 2, 3] } } }
            """;
        using var content = new TempContent(("templates/rig.json", Rig), ("templates/big.json", kind), ("templates/odd.json", odd));
        var library = LoadClean(content);

        var arm = library.GetTemplate("templates/big").transform.Find("arm")!;
        var box = arm.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(0.4f, 1.2f, 0), 9), (arm.localPosition, arm.gameObject.layer));
        // Only the mesh was overridden, yet the box has the mesh's new size and takes its offset
        // as center. The size must therefore be worked out after overrides are applied. The
        // collider also stays disabled, as the rig wrote it.
        Assert.Equal((new Vector3(0.2f, 0.7f, 0.2f), new Vector3(0, -0.35f, 0), false), (box.size, box.center, box.enabled));
        // Added components come after the rig's own, in order. Transform is filtered out because
        // the files do not list it as a component.
        Assert.Equal(["MeshRenderer", "BoxCollider", "TestBody"], arm.gameObject.GetComponents<Component>().Where(c => c is not Transform).Select(c => c.GetType().Name));
        var hand = arm.Find("hand")!;
        // A single number for scale applies to all three axes, so 2 gives (2, 2, 2). The position
        // is not given in the part, so the rig's -0.5 stays.
        Assert.Equal((new Vector3(2), new Vector3(0, -0.5f, 0)), (hand.localScale, hand.localPosition));
        Assert.Equal(["claw", "thumb"], hand.Children.Select(c => c.gameObject.name));

        // The rig keeps its own collider size and has no claw or thumb, so building a kind on it
        // did not change it.
        var rigArm = library.GetTemplate("templates/rig").transform.Find("arm")!;
        Assert.Equal((new Vector3(0.1f, 0.5f, 0.1f), new Vector3(0, -0.25f, 0)), (rigArm.GetComponent<BoxCollider>()!.size, rigArm.GetComponent<BoxCollider>()!.center));
        Assert.Empty(rigArm.Find("hand")!.Children);
        Assert.Equal(new Vector3(1, 2, 3), library.GetTemplate("templates/odd").transform.Find("arm")!.GetComponent<BoxCollider>()!.size);
    }

    /// <summary>
    /// Covers a call without an argument and arguments of several types. The method's parameter
    /// decides how an argument is read: "go" stays text for Say, while "Canvas/menu" is resolved to
    /// an object for Take. A target is either a component, written after a colon, or the object
    /// itself, as with SetActive.
    /// </summary>
    [Fact]
    public void BindingsCallTheirMethodsWithTheirArguments()
    {
        var scene = """
            {
              "objects": [
                { "name": "Managers", "components": [{ "type": "TestCounter" }] },
                { "name": "Canvas", "children": [
                  { "name": "menu" },
                  { "name": "play", "components": [{ "type": "TestUnit", "onClick": [
                    { "target": "Managers:TestCounter", "method": "Increment" },
                    { "target": "Managers:TestCounter", "method": "Add", "argument": 10 },
                    { "target": "Managers:TestCounter", "method": "Say", "argument": "go" },
                    { "target": "Managers:TestCounter", "method": "Take", "argument": "Canvas/menu" },
                    { "target": "Canvas/menu", "method": "SetActive", "argument": false },
                  ] }] },
                ] },
              ],
            }
            """;
        using var content = new TempContent(("scenes/main.json", scene));
        using var runtime = NewRuntime(content, LoadClean(content));
        runtime.LoadSceneNow("main");
        runtime.Step(1f / 60f);

        var counter = runtime.Scene.Find("Managers")!.GetComponent<TestCounter>()!;
        var menu = runtime.Scene.Find("Canvas/menu")!;
        var play = runtime.Scene.Find("Canvas/play")!.GetComponent<TestUnit>()!;
        MethodBinding.InvokeAll(play.onClick);

        // Increment adds 1 and Add adds 10, so a total of 11 means each ran exactly once.
        Assert.Equal(11, counter.count);
        Assert.Equal("go", counter.last);
        Assert.Same(menu, counter.taken);
        Assert.False(menu.activeSelf);
        Assert.Equal(["Increment", "Add", "Say", "Take", "SetActive"], play.onClick.Select(b => b.MethodName));
    }

    /// <summary>
    /// In a template "." is the root and other paths start below it, so "Button" is the root's
    /// child. When the template is instantiated, such references must move to the matching parts of
    /// the copy, or every copy would act on the template.
    /// </summary>
    [Fact]
    public void ABindingInATemplateCallsItsOwnCopy()
    {
        var bar = """
            {
              "name": "Bar",
              "components": [{ "type": "TestCounter" }],
              "children": [{ "name": "Button", "components": [{ "type": "TestUnit", "friend": ".", "onClick": [
                { "target": ".:TestCounter", "method": "Add", "argument": 2 },
                { "target": ".:TestCounter", "method": "Take", "argument": "Button" },
              ] }] }],
            }
            """;
        // The empty scene is there only to give the runtime something to load, so that the copy
        // has a scene to be created in.
        using var content = new TempContent(("templates/ui/bar.json", bar), ("scenes/main.json", """{ "objects": [] }"""));
        var library = LoadClean(content);
        using var runtime = NewRuntime(content, library);
        runtime.LoadSceneNow("main");
        var template = library.GetTemplate("templates/ui/bar");

        var copy = runtime.Scene.Instantiate(template);
        MethodBinding.InvokeAll(copy.transform.Find("Button")!.GetComponent<TestUnit>()!.onClick);

        Assert.Equal(2, copy.GetComponent<TestCounter>()!.count);
        Assert.Same(copy.transform.Find("Button")!.gameObject, copy.GetComponent<TestCounter>()!.taken);
        Assert.Same(copy, copy.transform.Find("Button")!.GetComponent<TestUnit>()!.friend);
        // Add ran on the copy's counter, so the template's count is still 0.
        Assert.Equal(0, template.GetComponent<TestCounter>()!.count);
    }

    /// <summary>
    /// The mass is set to 0 between two loads of the same scene. Reading 8 afterwards shows that
    /// the second load built a new crate and applied the override again, and the first crate is
    /// destroyed rather than reused.
    /// </summary>
    [Fact]
    public void EachLoadOfASceneBuildsItAfresh()
    {
        var scene = """{ "objects": [{ "template": "templates/props/crate", "overrides": { "TestBody": { "mass": 8 } } }] }""";
        using var content = new TempContent(("scenes/main.json", scene), ("templates/props/crate.json", Crate));
        using var runtime = NewRuntime(content, LoadClean(content));

        runtime.LoadSceneNow("main");
        var first = runtime.Scene.Find("Crate")!;
        first.GetComponent<TestBody>()!.mass = 0;
        runtime.LoadSceneNow("main");
        var second = runtime.Scene.Find("Crate")!;

        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(8f, second.GetComponent<TestBody>()!.mass);
    }

    /// <summary>
    /// The method name is checked when the binding is made, so a wrong name throws from the
    /// constructor without Invoke being called. The object here belongs to no scene, and a valid
    /// binding still works on it.
    /// </summary>
    [Fact]
    public void MethodBindingMadeInCodeRefusesAnUnknownMethod()
    {
        var go = new GameObject("A");
        var counter = go.AddComponent<TestCounter>();

        new MethodBinding(counter, "Add", 3).Invoke();
        Assert.Equal(3, counter.count);
        var e = Assert.Throws<ArgumentException>(() => new MethodBinding(counter, "Subtract"));
        Assert.Contains("TestCounter has no method 'Subtract'", e.Message);
    }
}
