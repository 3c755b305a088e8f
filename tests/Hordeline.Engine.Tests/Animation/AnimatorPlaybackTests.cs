/*
 * Checks what a playing animator does to its character: events fired, root motion, blended poses,
 * and what stops when it is disabled. Each test builds a fresh AnimationTestScene, binds a small
 * controller to clips made in code, steps a known number of frames and compares the result with
 * figures worked out from clip length, speed and time. Recorder components on the character must
 * be added before the frames whose calls they are to count. Cross-fade tests read the right upper
 * arm, whose pitch tells the clips apart.
 */
using System.Numerics;
using Hordeline.Engine.Animation;
using static Hordeline.Engine.Tests.Animation.TestClips;

namespace Hordeline.Engine.Tests.Animation;

public sealed class AnimatorPlaybackTests
{
    private static AnimatorController OneClip(AnimationClip clip) => new AnimatorController
    {
        name = "one",
        defaultState = "Play",
        states = { State("Play", clip.name) },
    }.Bind(clip);

    /// <summary>
    /// With the default length of one second, clip seconds and normalised time are the same number,
    /// which the looping test relies on.
    /// </summary>
    private static AnimationClip WithEvent(bool loop, float at, float length = 1f)
    {
        var clip = Hold("evented", -10f, length, loop);
        clip.events.Add(new AnimationEvent { time = at, function = "Step" });
        return clip;
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(0.1f, 1f)] // frames of 0.1 s at speed 3 jump 0.3 s of clip, over the event every time
    [InlineData(0.1f, 3f)]
    public void LoopingClipFiresItsEventOncePerPass(float frameTime, float speed)
    {
        using var scene = new AnimationTestScene();
        var recorder = scene.Character.AddComponent<EventRecorder>();
        var animator = scene.AddAnimator(OneClip(WithEvent(loop: true, at: 0.45f)), a => a.speed = speed);

        scene.Step((int)MathF.Round(4f / frameTime), frameTime);

        // The first pass fires at 0.45 s of clip time and each later one a second after. At speed
        // 1, four seconds give floor(3.55) + 1 = 4 calls; at speed 3 they give floor(11.55) + 1 =
        // 12.
        var passes = (int)MathF.Floor(4f * speed - 0.45f) + 1;
        Assert.Equal(passes, recorder.calls.Count);
        // Normalised time keeps counting whole loops instead of wrapping at 1, so the same formula
        // applied to it must give the same count.
        Assert.Equal(passes, MathF.Floor(animator.normalizedTime - 0.45f) + 1);
    }

    [Fact]
    public void OneShotClipFiresItsEventsOnceIncludingOneAtItsEnd()
    {
        using var scene = new AnimationTestScene();
        var recorder = scene.Character.AddComponent<EventRecorder>();
        // Events sit on both edges of the clip, at 0 and at its full length. Two seconds is four
        // times that length, so an event repeated while the last pose is held would raise the
        // count above two.
        var clip = WithEvent(loop: false, at: 0f, length: 0.5f);
        clip.events.Add(new AnimationEvent { time = 0.5f, function = "Step" });
        scene.AddAnimator(OneClip(clip));
        scene.Seconds(2f);
        Assert.Equal(2, recorder.calls.Count);
    }

    [Fact]
    public void EventPassesItsArgumentToEveryBehaviourThatHasTheMethod()
    {
        using var scene = new AnimationTestScene();
        var recorder = scene.Character.AddComponent<EventRecorder>();
        var second = scene.Character.AddComponent<SecondRecorder>();
        second.enabled = false; // disabled behaviours still receive, as timed calls do
        var clip = Hold("args", 0f, 1f, loop: false);
        clip.events.Add(new AnimationEvent { time = 0.2f, function = "IsHitting", argument = AnimationEventArgument.Bool, boolValue = true });
        clip.events.Add(new AnimationEvent { time = 0.4f, function = "Count", argument = AnimationEventArgument.Int, intValue = 3 });
        clip.events.Add(new AnimationEvent { time = 0.6f, function = "Step" });
        scene.AddAnimator(OneClip(clip));
        scene.Seconds(1f);

        // The recorded order follows the event times 0.2, 0.4 and 0.6 s, and each argument arrives
        // as the type its event names.
        Assert.Equal(new[] { "IsHitting True", "Count 3", "Step" }, recorder.calls.Select(c => c.Call));
        Assert.Equal(1, second.steps);
    }

    [Fact]
    public void EventWithoutAReceiverIsAnErrorNamingIt()
    {
        using var scene = new AnimationTestScene();
        var clip = Hold("lonely", 0f);
        clip.events.Add(new AnimationEvent { time = 0.1f, function = "FireRocket" });
        scene.AddAnimator(OneClip(clip));
        // The missing receiver surfaces while stepping, when playback reaches the event at 0.1 s,
        // and not when the clip is bound or the animator added.
        var ex = Assert.Throws<InvalidOperationException>(() => scene.Seconds(0.5f));
        Assert.Contains("'FireRocket'", ex.Message);
        Assert.Contains("'lonely'", ex.Message);
    }

    [Fact]
    public void WalkingCharacterMovesForwardAtTheClipSpeedAndStopsWhenDisabled()
    {
        using var scene = new AnimationTestScene();
        // A yaw of 90 degrees tells movement along the character's own forward axis from movement
        // along world z.
        scene.Character.transform.rotation = Rotation.Euler(0f, 90f, 0f);
        var animator = scene.AddAnimator(OneClip(Hold("walk", 0f, 1f, loop: true, rootSpeed: 1.5f)), a => a.speed = 2f);
        scene.Seconds(1f);
        // Kept for the second half as well: the disabled animator must leave this exact position,
        // not one within a tolerance.
        var position = scene.Character.transform.position;
        // Faces +x; twice the playback rate doubles the stride.
        Assert.Equal(3f, position.X, 2);
        Assert.Equal(0f, position.Z, 3);

        animator.enabled = false;
        scene.Seconds(1f);
        Assert.Equal(position, scene.Character.transform.position);
    }

    [Fact]
    public void RootMotionGoesToTheReceiverWhenTheCharacterHasOne()
    {
        using var scene = new AnimationTestScene();
        var receiver = scene.Character.AddComponent<RootMotionRecorder>();
        var animator = scene.AddAnimator(OneClip(Hold("walk", 0f, 1f, loop: true, rootSpeed: 1f)));
        scene.Seconds(2f);
        // The receiver takes the motion in place of the transform: it adds up 2 s at 1 unit per
        // second while the character stays exactly at the origin.
        Assert.Equal(Vector3.Zero, scene.Character.transform.position);
        Assert.Equal(2f, receiver.total.Z, 2);

        // Switching root motion off also stops delivery to the receiver, so its total stays at 2
        // through another second.
        animator.applyRootMotion = false;
        scene.Seconds(1f);
        Assert.Equal(2f, receiver.total.Z, 2);
    }

    [Fact]
    public void OneShotClipMovesOnlyWhileItPlays()
    {
        using var scene = new AnimationTestScene();
        scene.AddAnimator(OneClip(Hold("lunge", 0f, 0.5f, loop: false, rootSpeed: 2f)));
        scene.Seconds(3f);
        // Half a second at 2 units per second gives 1; the remaining 2.5 s after the clip's end
        // must add nothing.
        Assert.Equal(1f, scene.Character.transform.position.Z, 3);
    }

    [Fact]
    public void CrossFadePassesThroughBothPosesAndLandsOnTheTarget()
    {
        using var scene = new AnimationTestScene();
        var animator = scene.AddAnimator(TwoStates(
            [Param("go", AnimatorParameterType.Trigger)],
            [To("B", 0.2f, When("go", AnimatorConditionMode.If))]));
        // One frame in A first, so that the fade starts from a pose that has been played.
        scene.Step();
        animator.SetTrigger("go");
        scene.Step();
        Assert.True(animator.isInTransition);
        // Six more frames bring the 0.2 s fade to about its middle. The range around -45 leaves
        // room for the exact frame count and the blend curve, yet excludes both end poses, 0 and
        // -90.
        scene.Seconds(0.1f);
        var halfway = AnimatorTransitionTests.Pitch(scene.Bones.upperArmR);
        Assert.InRange(halfway, -60f, -30f);

        scene.Seconds(0.15f);
        Assert.False(animator.isInTransition);
        // Compared exactly: once the fade is over, nothing of A's pose may remain in the arm, not
        // even a rounding error from the blend.
        Assert.Equal(Quaternion.Normalize(Rotation.Euler(-90f, 0f, 0f)), scene.Bones.upperArmR.localRotation);
    }

    [Fact]
    public void CutDuringACrossFadeLandsAtOnce()
    {
        using var scene = new AnimationTestScene();
        var animator = scene.AddAnimator(new AnimatorController
        {
            name = "cut",
            parameters = { Param("go", AnimatorParameterType.Trigger), Param("cut", AnimatorParameterType.Trigger) },
            defaultState = "A",
            states =
            {
                State("A", "a", To("B", 0.5f, When("go", AnimatorConditionMode.If))),
                State("B", "b", To("C", 0f, When("cut", AnimatorConditionMode.If))),
                State("C", "c"),
            },
        }.Bind(Hold("a", 0f), Hold("b", -90f), Hold("c", 40f)));
        // The 0.5 s fade to B is only a fifth done when "cut" is set. The cut is declared on B, so
        // a state's own transitions already apply while it is still being faded in.
        animator.SetTrigger("go");
        scene.Seconds(0.1f);
        Assert.True(animator.isInTransition);
        animator.SetTrigger("cut");
        scene.Step();
        // A duration of 0 ends the running fade too; after one frame the arm must show C's 40
        // degrees with no share of A or B.
        Assert.False(animator.isInTransition);
        Assert.Equal(40f, AnimatorTransitionTests.Pitch(scene.Bones.upperArmR), 3);
    }

    [Fact]
    public void DisabledAnimatorFreezesThePoseExactly()
    {
        using var scene = new AnimationTestScene();
        var recorder = scene.Character.AddComponent<EventRecorder>();
        var clip = Sweep("sweep", -80f, length: 1f, loop: true);
        clip.events.Add(new AnimationEvent { time = 0.5f, function = "Step" });
        clip.rootMotionSpeed = 1f;
        var animator = scene.AddAnimator(OneClip(clip));
        // Stops at 0.3 s, short of the event at 0.5 s, so the recorder is still empty when the
        // animator is disabled.
        scene.Seconds(0.3f);
        animator.enabled = false;
        var pose = scene.Pose();
        var position = scene.Character.transform.position;
        // ToArray takes the values now. A lazy query would be read again in the assertion and
        // compare the later versions with themselves. Versions are checked beside the pose, so
        // equal values alone are not enough.
        var versions = scene.Bones.All.Values.Select(b => b.Version).ToArray();

        scene.Seconds(2f);

        Assert.Equal(pose, scene.Pose());
        Assert.Equal(versions, scene.Bones.All.Values.Select(b => b.Version));
        Assert.Equal(position, scene.Character.transform.position);
        Assert.Empty(recorder.calls);

        // Waking again carries on from where it stopped.
        animator.enabled = true;
        // Clip time goes from 0.3 to 0.6 s and passes the event once, which shows that the two
        // disabled seconds were not added.
        scene.Seconds(0.3f);
        Assert.Single(recorder.calls);
    }

    [Fact]
    public void InstantiatedCopiesRunTheirOwnStateOnTheirOwnBones()
    {
        using var scene = new AnimationTestScene();
        var animator = scene.AddAnimator(TwoStates(
            [Param("go", AnimatorParameterType.Trigger)],
            [To("B", 0f, When("go", AnimatorConditionMode.If))]));
        scene.Step();
        // Copied after the original has already run a frame, so the copy is made from an animator
        // in use. Only the copy gets the trigger.
        var copy = scene.Runtime.Scene.Instantiate(scene.Character).GetComponent<Animator>()!;
        copy.SetTrigger("go");
        scene.Step();

        Assert.Equal("A", animator.currentState);
        Assert.Equal("B", copy.currentState);
        Assert.Equal(0f, AnimatorTransitionTests.Pitch(scene.Bones.upperArmR), 3);
        // The bone is looked up below the copy, since scene.Bones holds the original's. An
        // animator still tied to the bones it was copied from would turn the wrong arm.
        Assert.Equal(-90f, AnimatorTransitionTests.Pitch(copy.transform.FindDeep(HumanoidRig.UpperArmR)!), 3);
    }
}
