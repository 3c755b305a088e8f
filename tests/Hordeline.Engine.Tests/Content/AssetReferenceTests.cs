/*
 * Checks how content files refer to sounds, effects and animator controllers, and how faults in
 * them are reported. The constants hold a small valid content set; Content writes it to a
 * temporary folder together with the files a test adds, and Load reads it all into a
 * ContentLibrary. Voice and Figure wrap the part under test in a template at a fixed line, so
 * expected error positions follow from their layout. Working references are followed from template
 * to instantiated copy, while faulty ones must give an exact file, line and message.
 */
using Hordeline.Engine.Animation;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Content;
using Hordeline.Engine.Effects;
using Hordeline.Engine.UI;

namespace Hordeline.Engine.Tests.Content;

public sealed class AssetReferenceTests
{
    /// <summary>
    /// One variant of thud and three of shot make four clips. The thud entry stands on the fourth
    /// line, and the duplicate-sound case expects that position, so keep the layout when editing.
    /// </summary>
    private const string Sounds = """
        {
          "sampleRate": 8000,
          "sounds": [
            { "name": "thud", "duration": 0.05, "layers": [{ "source": "Sine", "frequency": 200, "decay": 0.04 }] },
            { "name": "shot", "variants": 3, "pitchSpread": 0.1, "duration": 0.05, "layers": [{ "source": "White", "decay": 0.04 }] },
          ],
        }
        """;

    /// <summary>
    /// The first part has no parent and becomes the effect's root object, which takes the effect's
    /// name; ring becomes a child of it. The tests therefore read core's emitter from the template
    /// itself.
    /// </summary>
    private const string Puff = """
        {
          "name": "puff",
          "parts": [
            { "name": "core", "emitter": { "rate": 5, "startColor": "#FF000080" } },
            { "name": "ring", "parent": "core", "position": [0, 1, 0], "emitter": { "looping": false, "bursts": [{ "count": 4 }] } },
          ],
        }
        """;

    /// <summary>
    /// Finds its clips through the name of the clip set, not through a file path. One test replaces
    /// the text of the clip entry literally, so its spelling and spacing matter.
    /// </summary>
    private const string Controller = """
        {
          "$type": "AnimatorController",
          "name": "unit",
          "clipSets": ["unit-clips"],
          "defaultState": "Idle",
          "states": [{ "name": "Idle", "clip": "idle" }],
        }
        """;

    /// <summary>
    /// Using this clip places two demands on a figure: a bone called hip below it and a component
    /// with a Step method for the event. The fault cases take these away one at a time.
    /// </summary>
    private const string Clips = """
        {
          "$type": "AnimationClipSet",
          "name": "unit-clips",
          "clips": [
            { "name": "idle", "length": 1.0, "loop": true,
              "curves": [{ "bone": "hip", "rotation": [{ "time": 0.0, "x": 5.0 }] }],
              "events": [{ "time": 0.5, "function": "Step" }] },
          ],
        }
        """;

    /// <summary>
    /// Puts the given fields on the fifth line of the template, which is the line the fault cases
    /// expect. With two dollar signs, single braces stay plain JSON and only double ones insert a
    /// value.
    /// </summary>
    private static string Voice(string fields) => $$"""
        {
          "name": "A",
          "components": [
            { "type": "TestVoice",
              {{fields}} },
          ],
        }
        """;

    /// <summary>
    /// Puts the components on the fourth line. The default child supplies the hip bone that the
    /// idle clip needs; a case about a missing bone passes another child instead.
    /// </summary>
    private static string Figure(string components, string children = """{ "name": "hip" }""") => $$"""
        {
          "name": "U",
          "components": [
            {{components}},
          ],
          "children": [{{children}}],
        }
        """;

    /// <summary>
    /// The base files load without errors, so any error in a test comes from the files it adds.
    /// Those need paths of their own, because the base set is always included.
    /// </summary>
    private static TempContent Content(params (string Path, string Text)[] files) => new(
        [("sounds/test.json", Sounds), ("effects/puff.json", Puff), ("animation/unit.json", Controller), ("animation/unit-clips.json", Clips), .. files]);

    /// <summary>
    /// Puts the whole report in the failure message, so a test that expected clean content shows
    /// what was wrong with it.
    /// </summary>
    private static ContentLibrary LoadClean(TempContent content)
    {
        var library = content.Load();
        Assert.False(library.Report.HasErrors, library.Report.ToString());
        return library;
    }

    /// <summary>
    /// A field for one clip takes the first variant unless #k picks another. A list field given a
    /// plain string takes all variants, but inside an array each item stands for one clip, so
    /// sounds/shot there gives only shot#0.
    /// </summary>
    [Theory]
    [InlineData("\"hit\": \"sounds/thud\"", "thud")]
    [InlineData("\"hit\": \"sounds/shot\"", "shot#0")]
    [InlineData("\"hit\": \"sounds/shot#2\"", "shot#2")]
    [InlineData("\"shots\": \"sounds/shot\"", "shot#0 shot#1 shot#2")]
    [InlineData("\"shots\": [\"sounds/thud\", \"sounds/shot#1\", \"sounds/shot\"]", "thud shot#1 shot#0")]
    [InlineData("\"steps\": \"sounds/shot\"", "shot#0 shot#1 shot#2")]
    public void ASoundReferenceTakesClipsOfTheOneSharedBank(string field, string clipNames)
    {
        using var content = Content(("templates/a.json", Voice(field)));
        var library = LoadClean(content);
        var voice = library.GetTemplate("templates/a").GetComponent<TestVoice>()!;

        // Each row sets just one of the three fields. OfType drops hit when it is null, and the
        // other lists then add nothing.
        var clips = new[] { voice.hit }.OfType<AudioClip>().Concat(voice.shots).Concat(voice.steps).ToList();
        Assert.Equal(clipNames, string.Join(" ", clips.Select(c => c.name)));
        var bank = library.Sounds;
        Assert.Same(bank, library.Sounds);
        // The part before # is the recipe's name, so shot#2 is looked up in the bank's list for
        // shot.
        Assert.All(clips, c => Assert.Contains(c, bank.List(c.name.Split('#')[0])));
    }

    [Fact]
    public void TheBankIsOnlyMadeWhenASoundIsAskedFor()
    {
        using var content = Content();
        var library = LoadClean(content);

        // Names are read before the Sounds property is touched; they come from the recipes and
        // need no synthesis.
        Assert.Equal(["shot", "thud"], library.SoundNames.Order());
        // One clip for thud plus three for shot.
        Assert.Equal(4, library.Sounds.ClipCount);
        Assert.Equal(8000, library.Sounds.Clip("thud").sampleRate);
    }

    [Fact]
    public void AnEffectReferenceGivesTheEffectTemplateAndCopiesPlay()
    {
        // Uses the effect in two ways: template a refers to it from a field, and template b is
        // built on it as a copy under another name.
        using var content = Content(("templates/a.json", Voice("\"effect\": \"effects/puff\"")), ("templates/b.json", """{ "template": "effects/puff", "name": "B" }"""));
        var library = LoadClean(content);
        var effect = library.GetTemplate("templates/a").GetComponent<TestVoice>()!.effect!;

        // The field holds the effect's template itself, the same object that GetTemplate returns,
        // not a copy made for the field.
        Assert.Same(library.GetTemplate("effects/puff"), effect);
        Assert.Equal("puff", effect.name);
        var ring = effect.transform.Find("ring")!.GetComponent<ParticleEmitter>()!;
        Assert.False(ring.looping);
        Assert.Equal(4, Assert.Single(ring.bursts).count);
        // The colour ends in hex 80, which is 128 of 255 or about 0.502, hence only two decimals.
        Assert.Equal(0.5f, effect.GetComponent<ParticleEmitter>()!.startColor.a, 2);
        Assert.NotNull(library.GetTemplate("templates/b").GetComponent<ParticleEmitter>());
        Assert.Contains("effects/puff", library.TemplateNames);
    }

    [Fact]
    public void AnAnimatorControllerIsBoundToItsClipSetsAtLoad()
    {
        // TestVoice is there to receive the clip's Step event; without it the load reports an
        // error.
        using var content = Content(("templates/u.json", Figure("""{ "type": "Animator", "controller": "animation/unit" }, { "type": "TestVoice" }""")));
        var library = LoadClean(content);
        using var runtime = TestRuntime.Create();

        var controller = library.GetData<AnimatorController>("animation/unit");
        Assert.True(controller.IsBound);
        var unit = runtime.Scene.Instantiate(library.GetTemplate("templates/u"));
        // Instantiating copies the figure but not the controller: the copy refers to the one bound
        // at load.
        Assert.Same(controller, unit.GetComponent<Animator>()!.controller);
        // 40 frames are about 0.67 seconds, past the event at 0.5 but short of the loop's end at
        // 1.0, so Step must have run exactly once.
        for (var i = 0; i < 40; i++) runtime.Step(1f / 60f);
        Assert.Equal("Idle", unit.GetComponent<Animator>()!.currentState);
        Assert.Equal(1, unit.GetComponent<TestVoice>()!.steppedCount);
    }

    [Fact]
    public void AClickBindingFromContentRunsAsAnInvokableOnTheCopy()
    {
        // The target names the TestVoice on the object that holds the binding, so each copy has to
        // resolve it to its own component.
        using var content = Content(("templates/a.json", Voice("\"onClick\": [{ \"target\": \".:TestVoice\", \"method\": \"Clicked\" }]")));
        var library = LoadClean(content);
        var template = library.GetTemplate("templates/a");
        using var runtime = TestRuntime.Create();

        var copy = runtime.Scene.Instantiate(template).GetComponent<TestVoice>()!;
        Bindings.InvokeAll(copy.onClick);

        Assert.Equal(1, copy.clickedCount);
        // A binding still tied to the template would have raised this count instead of the copy's.
        Assert.Equal(0, template.GetComponent<TestVoice>()!.clickedCount);
    }

    /// <summary>
    /// Each row gives the file to add, its text, the expected line and a part of the message. An
    /// unknown field is reported at its own line, but a value out of range at the start of its
    /// entry: variants 40 stands on the fourth line, yet the error names the third, where the sound
    /// begins.
    /// </summary>
    public static TheoryData<string, string, int, string> Faults => new()
    {
        { "templates/case.json", Voice("\"hit\": \"sounds/thudd\""), 5, "no sound 'thudd' in the recipes of sounds/ (did you mean 'thud'?)" },
        { "templates/case.json", Voice("\"hit\": \"sounds/shot#3\""), 5, "'sounds/shot#3': sound 'shot' has no variant '3'; write #0-2" },
        { "templates/case.json", Voice("\"hit\": \"sounds/thud#-1\""), 5, "sound 'thud' has no variant '-1'; write #0 (it has one variant)" },
        { "templates/case.json", Voice("\"hit\": \"thud\""), 5, "field 'hit' of TestVoice expects a sound: \"sounds/name\" (its first variant) or \"sounds/name#k\", got the string \"thud\"" },
        { "templates/case.json", Voice("\"hit\": [\"sounds/thud\"]"), 5, "field 'hit' of TestVoice expects a sound" },
        { "templates/case.json", Voice("\"shots\": [\"sounds/thud\", 3]"), 5, "item 2 of field 'shots' of TestVoice expects a sound" },
        { "templates/case.json", Voice("\"shots\": 3"), 5, "field 'shots' of TestVoice expects sounds: \"sounds/name\" for all variants of a recipe" },
        { "templates/case.json", Voice("\"effect\": \"effects/puf\""), 5, "no template 'effects/puf': expected the file effects/puf.json in the content folder (did you mean 'effects/puff'?)" },
        { "templates/case.json", Voice("\"onClick\": [{ \"target\": \".:TestVoice\", \"method\": \"Clickd\" }]"), 5, "item 1 of field 'onClick' of TestVoice: TestVoice has no method 'Clickd'" },
        { "templates/case.json", Figure("""{ "type": "Animator", "controller": "animation/unitt" }"""), 4, "no data file 'animation/unitt'" },
        { "templates/case.json", Figure("""{ "type": "Animator", "controller": "animation/unit" }"""), 4, "Animator on 'U': clip 'idle': event 'Step' has no receiver" },
        { "templates/case.json", Figure("""{ "type": "Animator", "controller": "animation/unit" }, { "type": "TestVoice" }""", """{ "name": "hips" }"""), 4, "Animator on 'U': bone 'hip' is not below 'U'" },
        { "sounds/voices.json", "{\n  \"sounds\": [\n    { \"name\": \"thud\", \"layers\": [{}] },\n  ],\n}", 3, "sound 'thud' is already defined at sounds/test.json:4" },
        { "sounds/more.json", "{\n  \"sounds\": [\n    { \"name\": \"boom\",\n      \"variants\": 40, \"layers\": [{}] },\n  ],\n}", 3, "sound 'boom': variants 40 must be 1-32" },
        { "sounds/more.json", "{\n  \"sounds\": [\n    { \"name\": \"boom\", \"layers\": [\n      { \"sorce\": \"Sine\" }] },\n  ],\n}", 4, "SoundLayer has no public field 'sorce' (did you mean 'source'?)" },
        { "sounds/more.json", "{\n  \"sampleRate\": 8000,\n  \"sound\": [],\n}", 3, "SoundRecipeFile has no public field 'sound' (did you mean 'sounds'?)" },
        { "effects/smoke.json", "{\n  \"name\": \"smok\",\n  \"parts\": [{ \"name\": \"a\", \"emitter\": {} }],\n}", 2, "\"name\" of an effect must be its file's name \"smoke\"" },
        { "effects/smoke.json", "{\n  \"name\": \"smoke\",\n  \"parts\": [\n    { \"name\": \"a\", \"emitter\": {} },\n    { \"name\": \"b\", \"parent\": \"c\", \"emitter\": {} },\n  ],\n}", 5, "part 'b' names parent 'c', which is not an earlier part" },
        { "effects/smoke.json", "{\n  \"name\": \"smoke\",\n  \"parts\": [\n    { \"name\": \"a\",\n      \"emitter\": { \"rat\": 3 } },\n  ],\n}", 5, "ParticleEmitter has no public field 'rat' (did you mean 'rate'?)" },
        { "effects/smoke.json", "{\n  \"name\": \"smoke\",\n  \"parts\": [],\n}", 3, "an effect needs \"parts\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyReferenceOrAssetFileIsReportedAtItsLine(string file, string text, int line, string message)
    {
        using var content = Content((file, text));
        var errors = content.Load().Report.Errors;

        // Exactly one error is allowed, so a fault must not set off further reports elsewhere.
        var error = Assert.Single(errors);
        Assert.Equal(file, error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }

    // A kind built on a figure brings the figure's animator along; what the kind changes about it is checked in its file.
    [Fact]
    public void AnAnimatorACopyBringsAlongIsCheckedWithTheCopysOverrides()
    {
        // The figure itself is valid; only the override names a clip that does not exist. The
        // error is expected on the second line, where the template is named, and not on the third,
        // where the override stands.
        var kind = "{\n  \"template\": \"templates/u\", \"name\": \"Kind\",\n  \"overrides\": { \"Animator\": { \"stateOverrides\": [{ \"state\": \"Idle\", \"clip\": \"nope\" }] } },\n}";
        using var content = Content(("templates/u.json", Figure("""{ "type": "Animator", "controller": "animation/unit" }, { "type": "TestVoice" }""")),
            ("templates/kind.json", kind));

        var error = Assert.Single(content.Load().Report.Errors);
        Assert.Equal(("templates/kind.json", 2), (error.File, error.Line));
        // The message must name the copy, Kind, rather than U, the figure that declares the
        // animator.
        Assert.Contains("Animator on 'Kind': override of state 'Idle' names unknown clip 'nope'", error.Message);
    }

    [Fact]
    public void AControllerThatCannotBindIsAnErrorOfItsFileAndOfEveryReference()
    {
        // The clip set has idle, so the state's clip idel cannot be found and the controller fails
        // to bind.
        var broken = Controller.Replace("\"clip\": \"idle\"", "\"clip\": \"idel\"");
        // Builds the folder without the Content helper, which would add the valid
        // animation/unit.json as well. The figure has no TestVoice, yet no missing receiver is
        // reported, because its controller cannot be used at all.
        using var content = new TempContent(("animation/unit.json", broken), ("animation/unit-clips.json", Clips),
            ("templates/u.json", Figure("""{ "type": "Animator", "controller": "animation/unit" }""")));
        var errors = content.Load().Report.Errors;

        // The order is part of the check: first the cause, at the first line of the controller's
        // file, then the reference, at the line of the component using it.
        Assert.Collection(errors,
            e => Assert.Equal(("animation/unit.json", 1), (e.File, e.Line)),
            e =>
            {
                Assert.Equal(("templates/u.json", 4), (e.File, e.Line));
                Assert.Contains("data file 'animation/unit' cannot be used: animation/unit.json has errors", e.Message);
            });
        Assert.Contains("idel", errors[0].Message);
    }

    [Fact]
    public void ASilentRecipeIsFoundWhenTheBankIsMadeAndNamedAtItsLine()
    {
        // The recipe is well formed, and its silence shows only in the synthesised samples.
        var quiet = "{\n  \"sounds\": [\n    { \"name\": \"hush\", \"layers\": [{ \"gain\": 0 }] },\n  ],\n}";
        using var content = Content(("sounds/quiet.json", quiet));
        var library = content.Load();
        // Loading finds no error, since it does not make the bank.
        Assert.False(library.Report.HasErrors, library.Report.ToString());

        // CheckEverything also makes the bank, so the silent recipe is reported here without
        // anyone asking for a sound.
        var error = Assert.Single(library.CheckEverything().Errors);
        Assert.Equal(("sounds/quiet.json", 3), (error.File, error.Line));
        Assert.Contains("sound 'hush' comes out silent", error.Message);
        // Reading Sounds cannot return a partial bank: it throws with a report holding the same
        // single error that CheckEverything gave.
        var thrown = Assert.Throws<ContentException>(() => library.Sounds);
        Assert.Equal(error, Assert.Single(thrown.Report.Errors));
    }
}
