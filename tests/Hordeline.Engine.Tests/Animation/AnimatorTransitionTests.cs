/*
 * Checks when an animator changes state: parameter conditions, triggers, any-state and exit-time
 * transitions, direct Play calls and clip choice. The tests set parameters between frames and then
 * step, because transitions are decided during a step; Play alone changes the state at once. Most
 * transitions here have duration 0, so the new state can be checked after a single frame without a
 * fade in the way. Clips hold different arm pitches, and Pitch turns the bone's angle into a
 * signed number, which AnimatorPlaybackTests uses too.
 */
using Hordeline.Engine.Animation;
using static Hordeline.Engine.Tests.Animation.TestClips;
using P = Hordeline.Engine.Animation.AnimatorParameterType;
using M = Hordeline.Engine.Animation.AnimatorConditionMode;

namespace Hordeline.Engine.Tests.Animation;

public sealed class AnimatorTransitionTests
{
    /// <summary>
    /// Rows with the value equal to the threshold show that Greater is strict: 2 against 2 and 0.5
    /// against 0.5 both stay in A.
    /// </summary>
    [Theory]
    [InlineData(P.Trigger, M.If, 0f, 1f, true)]
    [InlineData(P.Bool, M.If, 0f, 1f, true)]
    [InlineData(P.Bool, M.If, 0f, 0f, false)]
    [InlineData(P.Bool, M.IfNot, 0f, 0f, true)]
    [InlineData(P.Int, M.Greater, 2f, 3f, true)]
    [InlineData(P.Int, M.Greater, 2f, 2f, false)]
    [InlineData(P.Int, M.Less, 2f, 1f, true)]
    [InlineData(P.Int, M.Equals, 2f, 2f, true)]
    [InlineData(P.Int, M.Equals, 2f, 3f, false)]
    [InlineData(P.Int, M.NotEqual, 2f, 3f, true)]
    [InlineData(P.Float, M.Greater, 0.5f, 0.75f, true)]
    [InlineData(P.Float, M.Greater, 0.5f, 0.5f, false)]
    [InlineData(P.Float, M.Less, 0.5f, 0.25f, true)]
    public void TransitionFollowsItsParameter(P type, M mode, float threshold, float value, bool leaves)
    {
        using var scene = new AnimationTestScene();
        // Defaults chosen so the condition does not hold before the value is set.
        var start = mode == M.IfNot ? 1f : mode == M.Less ? 9f : mode == M.NotEqual ? 2f : 0f;
        var animator = scene.AddAnimator(TwoStates([Param("p", type, start)], [To("B", 0f, When("p", mode, threshold))]));
        // This frame proves that the starting value does not satisfy the condition, so a later
        // move to B can only come from the value set below.
        scene.Step();
        Assert.Equal("A", animator.currentState);

        switch (type)
        {
            case P.Trigger: animator.SetTrigger("p"); break;
            case P.Bool: animator.SetBool("p", value != 0f); break;
            case P.Int: animator.SetInteger("p", (int)value); break;
            default: animator.SetFloat("p", value); break;
        }
        scene.Step();

        Assert.Equal(leaves ? "B" : "A", animator.currentState);
    }

    [Fact]
    public void TriggerIsConsumedByTheTransitionItFires()
    {
        using var scene = new AnimationTestScene();
        // A and B both leave on "go": an unconsumed trigger would bounce the animator back the next frame.
        var animator = scene.AddAnimator(TwoStates([Param("go", P.Trigger)], [To("B", 0f, When("go", M.If))], [To("A", 0f, When("go", M.If))]));
        animator.SetTrigger("go");
        scene.Step();
        Assert.Equal("B", animator.currentState);
        // Reads false right after the frame that entered B: taking the transition clears the
        // trigger, with no reset by the caller.
        Assert.False(animator.GetTrigger("go"));

        scene.Step(10);
        Assert.Equal("B", animator.currentState);
    }

    [Fact]
    public void TriggerWaitsUntilATransitionTakesItOrItIsReset()
    {
        using var scene = new AnimationTestScene();
        // "go" only leaves B; set while in A it must wait, unless reset.
        var animator = scene.AddAnimator(TwoStates(
            [Param("go", P.Trigger), Param("toB", P.Bool)],
            [To("B", 0f, When("toB", M.If))],
            [To("A", 0f, When("go", M.If))]));
        animator.SetTrigger("go");
        scene.Step(5);
        // No transition out of A asks for "go", so five frames leave it set. Triggers do not
        // expire with the frame they were set in.
        Assert.True(animator.GetTrigger("go"));

        animator.SetBool("toB", true);
        scene.Step();
        // "go" is still pending here, and B leaves on it, yet the animator is seen in B after this
        // frame: one step does not run on through a second transition.
        Assert.Equal("B", animator.currentState);
        // Cleared before the next frame so that A, once entered through the waiting "go", has no
        // reason to leave for B again.
        animator.SetBool("toB", false);
        scene.Step();
        Assert.Equal("A", animator.currentState);

        animator.SetTrigger("go");
        // Set and reset between two frames, so no step ever sees the trigger and B has nothing to
        // leave on.
        animator.ResetTrigger("go");
        animator.SetBool("toB", true);
        scene.Step(3);
        Assert.Equal("B", animator.currentState);
    }

    [Fact]
    public void AnyStateTransitionLeavesEveryStateButNotItsOwnDestination()
    {
        using var scene = new AnimationTestScene();
        var controller = new AnimatorController
        {
            name = "any",
            parameters = { Param("die", P.Trigger), Param("next", P.Trigger) },
            defaultState = "A",
            states = { State("A", "a", To("B", 0f, When("next", M.If))), State("B", "b"), State("Dead", "dead") },
            anyState = { To("Dead", 0.1f, When("die", M.If)) },
        }.Bind(Hold("a", 0f), Hold("b", -90f), Hold("dead", 45f, loop: false));
        var animator = scene.AddAnimator(controller);
        animator.SetTrigger("next");
        scene.Step();
        Assert.Equal("B", animator.currentState);

        animator.SetTrigger("die");
        scene.Step();
        // The current state names the destination as soon as the 0.1 s fade begins, not when it
        // ends.
        Assert.Equal("Dead", animator.currentState);

        // A second "die" is not consumed by a transition into the state it is already in.
        scene.Seconds(0.5f);
        animator.SetTrigger("die");
        // A restart of Dead would put the time back near 0 and clear the trigger. Time that moves
        // on and a trigger that stays set rule out both.
        var time = animator.normalizedTime;
        scene.Step();
        Assert.True(animator.normalizedTime > time);
        Assert.True(animator.GetTrigger("die"));
    }

    [Fact]
    public void ExitTimeTransitionWaitsForTheClipToEnd()
    {
        using var scene = new AnimationTestScene();
        var controller = new AnimatorController
        {
            name = "exit",
            defaultState = "A",
            states =
            {
                State("A", "a", new AnimatorTransition { destination = "B", hasExitTime = true, exitTime = 1f, duration = 0f }),
                State("B", "b"),
            },
        }.Bind(Hold("a", 0f, length: 0.5f, loop: false), Hold("b", -90f));
        var animator = scene.AddAnimator(controller);
        // Exit time counts in clip lengths, so 1 means 0.5 s here. The checks fall on either side
        // of it, at 27 frames (0.45 s) and 33 frames (0.55 s).
        scene.Seconds(0.45f);
        Assert.Equal("A", animator.currentState);
        scene.Seconds(0.1f);
        Assert.Equal("B", animator.currentState);
    }

    [Fact]
    public void ExitTimeBelowOneOnALoopIsMetOncePerLoop()
    {
        using var scene = new AnimationTestScene();
        var controller = new AnimatorController
        {
            name = "loop-exit",
            parameters = { Param("leave", P.Bool) },
            defaultState = "A",
            states =
            {
                State("A", "a", new AnimatorTransition
                {
                    destination = "B", hasExitTime = true, exitTime = 0.5f, duration = 0f,
                    conditions = { When("leave", M.If) },
                }),
                State("B", "b"),
            },
        }.Bind(Hold("a", 0f, length: 1f), Hold("b", -90f));
        var animator = scene.AddAnimator(controller);
        // The clip lasts 1 s, so exit points lie at 0.5, 1.5 and so on. "leave" is set at 0.6, the
        // next check at 1.4 is still too early, and the one at 1.6 is past the second point.
        scene.Seconds(0.6f);
        animator.SetBool("leave", true);
        // Past this loop's exit point: it waits for the next loop's.
        scene.Seconds(0.8f);
        Assert.Equal("A", animator.currentState);
        scene.Seconds(0.2f);
        Assert.Equal("B", animator.currentState);
    }

    [Fact]
    public void PlayJumpsToAStateAtANormalisedTime()
    {
        using var scene = new AnimationTestScene();
        var controller = new AnimatorController
        {
            name = "play",
            defaultState = "Idle",
            states = { State("Idle", "still"), State("Swing", "sweep") },
        }.Bind(Hold("still", 0f), Sweep("sweep", -80f, length: 2f, loop: false));
        var animator = scene.AddAnimator(controller);
        scene.Step();

        // Takes effect before any step: the state and the time can be read back straight away,
        // while the bones follow on the next frame.
        animator.Play("Swing", 0, 0.5f);
        Assert.Equal("Swing", animator.currentState);
        Assert.Equal(0.5f, animator.normalizedTime, 5);
        scene.Step();
        // The sweep is at -40 degrees halfway. One frame adds 1/60 s of a 2 s clip, 1/120 of its
        // length, so the arm turns another 0.67 degrees to about -40.67.
        var expected = -40f - 80f * (AnimationTestScene.Frame / 2f);
        Assert.Equal(expected, Pitch(scene.Bones.upperArmR), 1);

        // Without a time a state that already plays goes on; a given time restarts it there.
        var now = animator.normalizedTime;
        animator.Play("Swing");
        Assert.Equal(now, animator.normalizedTime);
        // Layer -1 is accepted as well as 0. Passing a time is what forces the restart, even
        // though the state is already playing.
        animator.Play("Swing", -1, 0f);
        Assert.Equal(0f, animator.normalizedTime);
    }

    [Theory]
    [InlineData("Nope", 0)]
    [InlineData("Idle", 1)]
    public void PlayRejectsAnUnknownStateOrLayer(string state, int layer)
    {
        using var scene = new AnimationTestScene();
        var animator = scene.AddAnimator(TwoStates([], [], null));
        // ThrowsAny also accepts types derived from ArgumentException, so the two rows need not
        // throw the same one; the message tells the faults apart.
        var ex = Assert.ThrowsAny<ArgumentException>(() => animator.Play(state, layer));
        Assert.Contains(layer == 0 ? "'Nope'" : "one layer", ex.Message);
    }

    [Fact]
    public void UnknownParametersChangeNothingAndAreListed()
    {
        using var scene = new AnimationTestScene();
        var animator = scene.AddAnimator(TwoStates([Param("go", P.Trigger)], [To("B", 0f, When("go", M.If))]));
        // "go" exists, but as a Trigger. Parameters are matched by type and name together, so
        // setting a Bool of that name counts as unknown and must not fire the transition.
        animator.SetBool("go", true);
        animator.SetTrigger("attak");
        animator.SetFloat("walkType", 3f);
        scene.Step(3);

        Assert.Equal("A", animator.currentState);
        // Sorted first, so the test does not depend on the order in which the animator lists them.
        // Each entry carries the type that was asked for, which tells a wrong type from a misspelt
        // name.
        Assert.Equal(new[] { "Bool go", "Float walkType", "Trigger attak" }, animator.unknownParameters.Order());
        Assert.False(animator.GetBool("go"));
    }

    [Fact]
    public void StateWithChoicesPlaysTheClipNearestItsParameterAndRereadsItEachLoop()
    {
        using var scene = new AnimationTestScene();
        var controller = new AnimatorController
        {
            name = "choice",
            parameters = { Param("kind", P.Int, 1) },
            defaultState = "Swing",
            states =
            {
                new AnimatorState
                {
                    name = "Swing", choiceParameter = "kind",
                    choices = { new() { value = 1, clip = "one" }, new() { value = 2, clip = "two" }, new() { value = 3, clip = "three" } },
                },
            },
        }.Bind(Hold("one", 10f), Hold("two", 20f), Hold("three", 30f));
        var animator = scene.AddAnimator(controller);
        scene.Step();
        Assert.Equal("one", animator.currentClip);

        // Changed in the middle of a loop. The clip is chosen when a loop starts, so "one" is
        // still playing half a second later and "three" appears only after the loop has ended.
        animator.SetInteger("kind", 3);
        scene.Seconds(0.5f);
        Assert.Equal("one", animator.currentClip);
        scene.Seconds(0.6f);
        Assert.Equal("three", animator.currentClip);
        Assert.Equal(30f, Pitch(scene.Bones.upperArmR), 2);
    }

    /// <summary>
    /// Maps angles above 180 to negative ones, so that a downward and an upward pitch compare as
    /// plain numbers: 270 becomes -90, while 40 stays 40.
    /// </summary>
    internal static float Pitch(Transform bone)
    {
        var x = bone.localEulerAngles.X;
        return x > 180f ? x - 360f : x;
    }
}
