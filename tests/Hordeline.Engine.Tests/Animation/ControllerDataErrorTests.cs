/*
 * Checks that faulty animation data is refused with a message that says what is wrong and where.
 * Valid builds a correct controller; each entry in Faults breaks one thing in it or in its "walk"
 * clip, and the theory expects Bind to report that fault. Another test binds the unbroken
 * controller, so a failure in the theory comes from the fault and not from the base data. The
 * remaining tests cover what Bind cannot see: a controller that was never bound, and a character
 * or overrides that do not fit it.
 */
using Hordeline.Engine.Animation;
using static Hordeline.Engine.Tests.Animation.TestClips;
using P = Hordeline.Engine.Animation.AnimatorParameterType;
using M = Hordeline.Engine.Animation.AnimatorConditionMode;

namespace Hordeline.Engine.Tests.Animation;

public sealed class ControllerDataErrorTests
{
    /// <summary>
    /// Returns a new controller on each call, since the faults change it in place. "walk" is
    /// declared as both Trigger and Bool on purpose: a name may repeat across types, and the
    /// condition then has to state its type.
    /// </summary>
    private static AnimatorController Valid() => new()
    {
        name = "broken",
        parameters = { Param("walk", P.Trigger), Param("walk", P.Bool), Param("speed", P.Float) },
        defaultState = "Idle",
        states = { State("Idle", "idle", To("Walk", 0.1f, When("walk", M.If, type: P.Trigger))), State("Walk", "walk") },
    };

    /// <summary>
    /// Each row holds a label, the change that breaks the data and a part of the expected message.
    /// Clearing the condition's type makes "walk" ambiguous because If suits both a Bool and a
    /// Trigger. The added key at 0 s shows that keys must come strictly later than the one before.
    /// Changes to the clip touch only "walk", as "idle" is made inside the test.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController, AnimationClip>, string> Faults => new()
    {
        { "unknown clip", (c, _) => c.states[1].clip = "wlak", "state 'Walk': plays unknown clip 'wlak'" },
        { "unknown destination", (c, _) => c.states[0].transitions[0].destination = "Run", "transition 0 to 'Run': the destination is not a state" },
        { "unknown parameter", (c, _) => c.states[0].transitions[0].conditions[0].parameter = "wakl", "unknown Trigger parameter 'wakl'" },
        { "ambiguous name", (c, _) => c.states[0].transitions[0].conditions[0].type = null, "fits two parameters of that name; set its type" },
        { "mode of another type", (c, _) => c.states[0].transitions[0].conditions[0] = When("speed", M.If), "names unknown parameter 'speed' (wants Bool or Trigger)" },
        { "fires every frame", (c, _) => c.states[0].transitions[0].conditions.Clear(), "neither conditions nor an exit time" },
        { "default state", (c, _) => c.defaultState = "Start", "defaultState 'Start' is not a state" },
        { "duplicate state", (c, _) => c.states.Add(State("Idle", "idle")), "state 'Idle' is declared twice" },
        { "duplicate parameter", (c, _) => c.parameters.Add(Param("walk", P.Bool)), "Bool parameter 'walk' is declared twice" },
        { "keys out of order", (_, clip) => clip.curves[0].rotation.Add(new BoneKey { time = 0f }), "key 1 at 0 s does not come after key 0" },
        { "key outside clip", (_, clip) => clip.curves[0].rotation[0].time = 2f, "key 0 at 2 s lies outside the clip" },
        { "event outside clip", (_, clip) => clip.events.Add(new AnimationEvent { time = -1f, function = "Step" }), "event 'Step' at -1 s lies outside" },
        { "zero length", (_, clip) => clip.length = 0f, "clip 'walk': length must be a positive number" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void BindNamesWhatIsWrongAndWhere(string fault, Action<AnimatorController, AnimationClip> breakIt, string message)
    {
        var controller = Valid();
        var walk = Hold("walk", -20f);
        // Must run before Bind, which is what checks the data.
        breakIt(controller, walk);
        var ex = Assert.Throws<AnimationDataException>(() => controller.Bind(Hold("idle", 0f), walk));
        // Looks for the text in any of the reported problems, because one change may cause
        // several. The label appears only in the failure output, to tell which row broke.
        Assert.True(ex.Problems.Any(p => p.Contains(message)), $"{fault}: {ex.Message}");
        Assert.StartsWith("animator controller 'broken'", ex.Message);
    }

    /// <summary>
    /// Guards the theory above: were the base controller itself at fault, its rows could throw for
    /// the wrong reason.
    /// </summary>
    [Fact]
    public void ValidControllerBinds() => Assert.True(Valid().Bind(Hold("idle", 0f), Hold("walk", -20f)).IsBound);

    [Fact]
    public void UnboundControllerIsRefusedByName()
    {
        using var scene = new AnimationTestScene();
        // Assigning an unbound controller is accepted; the refusal comes with the first use, here
        // Play.
        var animator = scene.AddAnimator(Valid());
        var ex = Assert.Throws<InvalidOperationException>(() => animator.Play("Idle"));
        Assert.Contains("'broken' has not been bound", ex.Message);
    }

    [Fact]
    public void AnimatorNamesTheBonesItsCharacterLacksAndBadOverrides()
    {
        using var scene = new AnimationTestScene();
        // A bare object without the rig's bones, unlike the scene's own character.
        var crate = scene.Runtime.Scene.CreateObject("crate");
        var animator = crate.AddComponent<Animator>();
        animator.controller = Valid().Bind(Hold("idle", 0f), Hold("walk", -20f));
        animator.stateOverrides = [new AnimatorStateOverride { state = "Run", clip = "walk" }];
        // The controller itself binds, so both faults belong to this animator: missing bones and
        // an override for a state that does not exist. They are found on first use and reported
        // together in one exception, so neither hides the other.
        var ex = Assert.Throws<AnimationDataException>(() => animator.Play("Idle"));
        Assert.Contains("bone 'upperArm.R' is not below 'crate'", ex.Message);
        Assert.Contains("override names unknown state 'Run'", ex.Message);
    }
}
