/*
 * Plays the controllers from AnimationContent on the test rig and checks state names, clip names,
 * travel and head height after set spans of time. Parameters are set the way game code would set
 * them, then time is stepped past the fade or clip in question, so the waiting times depend on the
 * lengths in that content. Head height stands for the pose: below 0.5 the body lies down, above
 * 1.4 it is upright. Changing a clip's length or speed in the content can therefore move these
 * checks.
 */
using Hordeline.Engine.Animation;

namespace Hordeline.Engine.Tests.Animation;

/// <summary>The shipped zombie and fighter controllers driven the way their behaviours drive them.</summary>
public sealed class GameControllerTests
{
    private static Animator Zombie(AnimationTestScene scene) => scene.AddAnimator(AnimationContent.Controller("zombie"));

    [Fact]
    public void ZombieWalksAttacksWalksAgainAndGoesIdle()
    {
        using var scene = new AnimationTestScene();
        var anim = Zombie(scene);
        anim.SetFloat("walkType", 6f);
        // Starts partway through the idle clip instead of at its beginning; the walk must start
        // from there just as well.
        anim.Play("Idle", 0, 0.37f);
        scene.Step();
        Assert.Equal("Idle", anim.currentState);

        // Idle handler: the trigger alone starts the walk.
        anim.SetTrigger("walk");
        scene.Seconds(1f);
        Assert.Equal("Walk", anim.currentState);
        // The walkType of 6 set before the walk began picks this clip.
        Assert.Equal("zombie-walk6", anim.currentClip);
        Assert.True(scene.Character.transform.position.Z > 1.5f);

        anim.SetBool("attack", true);
        anim.SetBool("walk", false);
        scene.Seconds(0.5f);
        Assert.Equal("Attack", anim.currentState);
        // Read half a second after the attack began, so movement left over from the walk is not
        // counted. From here on the attack must not carry the zombie forward.
        var z = scene.Character.transform.position.Z;
        scene.Seconds(1f);
        Assert.Equal(z, scene.Character.transform.position.Z, 4);

        anim.SetBool("attack", false);
        anim.SetBool("walk", true);
        scene.Seconds(0.5f);
        Assert.Equal("Walk", anim.currentState);

        anim.SetBool("attack", false);
        anim.SetBool("walk", false);
        anim.SetTrigger("idle");
        scene.Seconds(0.5f);
        Assert.Equal("Idle", anim.currentState);
        // Every setter above found a parameter of its name and type, including "walk" as both a
        // Trigger and a Bool; a mismatch would be listed here instead of throwing.
        Assert.Empty(anim.unknownParameters);
    }

    [Fact]
    public void WalkBoolAloneAlsoStartsTheWalk()
    {
        using var scene = new AnimationTestScene();
        var anim = Zombie(scene);
        // Sets the Bool that shares its name with the Trigger used in the test before; either one
        // must lead to Walk.
        anim.SetBool("walk", true);
        scene.Step();
        Assert.Equal("Walk", anim.currentState);
    }

    [Fact]
    public void KnockedZombieLiesDownGetsUpAndWalksOn()
    {
        using var scene = new AnimationTestScene();
        var anim = Zombie(scene);
        anim.SetFloat("walkType", 2f);
        anim.SetTrigger("walk");
        scene.Seconds(1f);
        anim.SetTrigger("knocked");
        scene.Seconds(1.2f);
        Assert.Equal("Knocked", anim.currentState);
        Assert.True(scene.Bones.head.position.Y < 0.5f);
        // Measured while the zombie lies still, to check that getting up does not slide it along
        // the ground.
        var z = scene.Character.transform.position.Z;

        // No parameter is set from here on: Knocked leads to GetUp and GetUp to Walk by
        // themselves, seen 2.7 s and 4.7 s after the trigger.
        scene.Seconds(1.5f);
        Assert.Equal("GetUp", anim.currentState);
        Assert.Equal(z, scene.Character.transform.position.Z, 4);
        scene.Seconds(2f);
        Assert.Equal("Walk", anim.currentState);
        Assert.True(scene.Bones.head.position.Y > 1.4f);
    }

    [Theory]
    [InlineData("die", "Die")]
    [InlineData("onFire", "OnFire")]
    [InlineData("onFire2", "OnFire2")]
    public void DeadZombieStaysInItsFinalStateWhateverComesAfter(string trigger, string state)
    {
        using var scene = new AnimationTestScene();
        var anim = Zombie(scene);
        anim.SetTrigger("walk");
        scene.Seconds(0.5f);
        anim.SetTrigger(trigger);
        scene.Seconds(1f);
        Assert.Equal(state, anim.currentState);

        // A shot already on its way may still knock the body down; the dead stay dead.
        anim.SetTrigger("knocked");
        anim.SetTrigger("idle");
        anim.SetBool("walk", true);
        // Longer than a knocked zombie needs to reach GetUp in the test above, so a body that
        // reacted to "knocked" would be caught here in another state or upright.
        scene.Seconds(4f);
        Assert.Equal(state, anim.currentState);
        Assert.True(scene.Bones.head.position.Y < 0.5f);
    }

    [Fact]
    public void ZombieKilledWhileDownDiesLying()
    {
        using var scene = new AnimationTestScene();
        var anim = Zombie(scene);
        anim.SetTrigger("knocked");
        // Still down at this point, so the same "die" trigger leads to DieLying instead of Die,
        // and the body does not have to stand up to fall again.
        scene.Seconds(0.9f);
        anim.SetTrigger("die");
        scene.Seconds(3f);
        Assert.Equal("DieLying", anim.currentState);
        Assert.True(scene.Bones.head.position.Y < 0.5f);
    }

    [Fact]
    public void FighterSwingPicksItsClipByHitType()
    {
        using var scene = new AnimationTestScene();
        var anim = scene.AddAnimator(AnimationContent.Controller("human"));
        anim.SetTrigger("walk");
        scene.Seconds(0.5f);
        Assert.Equal("Walk", anim.currentState);
        // Distance is taken over the second after the first half second, so the start of the walk
        // does not lower it: 1 s at the clip's speed gives 1.3.
        var z = scene.Character.transform.position.Z;
        scene.Seconds(1f);
        Assert.Equal(1.3f, scene.Character.transform.position.Z - z, 3);

        anim.SetInteger("hitType", 2);
        anim.SetBool("attack", true);
        scene.Seconds(0.3f);
        Assert.Equal("human-attack2", anim.currentClip);
        // A melee hit picks the next swing; it starts when this one ends.
        anim.SetInteger("hitType", 3);
        // One second after the attack began, the first swing is over and the next has read hitType
        // 3.
        scene.Seconds(0.7f);
        Assert.Equal("human-attack3", anim.currentClip);

        anim.SetBool("attack", false);
        anim.SetTrigger("walk");
        // One frame is enough, because the current state names its target from the start of a
        // transition.
        scene.Step();
        Assert.Equal("Walk", anim.currentState);
        anim.SetTrigger("idle");
        scene.Step();
        Assert.Equal("Idle", anim.currentState);
    }

    [Fact]
    public void FighterThatWalksOnItsOwnTakesNoRootMotion()
    {
        using var scene = new AnimationTestScene();
        var anim = scene.AddAnimator(AnimationContent.Controller("human"), a => a.applyRootMotion = false);
        anim.SetTrigger("walk");
        scene.Seconds(1f);
        Assert.Equal("Walk", anim.currentState);
        // Compared exactly: with root motion off, the walk clip plays but the transform must not
        // be touched at all.
        Assert.Equal(0f, scene.Character.transform.position.Z);
    }

    [Fact]
    public void RocketFighterLaunchesOneRocketPerShotAndReturnsToAiming()
    {
        using var scene = new AnimationTestScene();
        var rockets = scene.Character.AddComponent<RocketRecorder>();
        // The overrides swap the clips of two states for this animator, while the states and
        // transitions of the controller stay as they are.
        var anim = scene.AddAnimator(AnimationContent.Controller("human"), a => a.stateOverrides =
        [
            new AnimatorStateOverride { state = "Attack", clip = "launcher-aim" },
            new AnimatorStateOverride { state = "Shot", clip = "launcher-shot" },
        ]);
        anim.SetTrigger("walk");
        scene.Seconds(0.5f);
        anim.SetBool("attack", true);
        scene.Seconds(1f);
        Assert.Equal("launcher-aim", anim.currentClip);
        // A full second of aiming has launched nothing; the rocket belongs to the shot clip's
        // event, not to the attack.
        Assert.Equal(0, rockets.rockets);

        anim.SetTrigger("shot");
        scene.Seconds(0.3f);
        Assert.Equal(1, rockets.rockets);
        Assert.Equal("Shot", anim.currentState);
        // Long enough for the shot to end. "attack" is still true, so the fighter returns to
        // aiming without new input, and the count shows that the event did not fire again.
        scene.Seconds(1.5f);
        Assert.Equal(1, rockets.rockets);
        Assert.Equal("Attack", anim.currentState);
    }

    [Fact]
    public void ContentCheckFindsAnEventNoBehaviourAnswers()
    {
        using var scene = new AnimationTestScene();
        var anim = scene.AddAnimator(AnimationContent.Controller("human"), a => a.stateOverrides =
            [new AnimatorStateOverride { state = "Shot", clip = "launcher-shot" }]);
        // Found without stepping a frame, so a missing receiver can be reported before the clip
        // ever plays.
        Assert.Equal(new[] { "clip 'launcher-shot': event 'FireRocket'" }, anim.FindEventsWithoutReceiver());

        scene.Character.AddComponent<RocketRecorder>();
        // The second call sees the component just added, so the result is worked out again and not
        // kept from the first.
        Assert.Empty(anim.FindEventsWithoutReceiver());
    }

    [Fact]
    public void BurstShotsRestartTheRecoilEachTime()
    {
        using var scene = new AnimationTestScene();
        var anim = scene.AddAnimator(AnimationContent.Controller("human"));
        anim.SetBool("attack", true);
        scene.Seconds(0.5f);
        anim.SetTrigger("shot");
        scene.Seconds(0.1f);
        // Six frames into the recoil. Played on, the next frame would show a larger value; a
        // smaller one means that Shot was entered again from its start, although it was already
        // the current state.
        var first = anim.normalizedTime;
        anim.SetTrigger("shot");
        scene.Step();
        Assert.Equal("Shot", anim.currentState);
        Assert.True(anim.normalizedTime < first);
    }

    [Fact]
    public void DeadFighterKeepsItsLastPoseOnceTheAnimatorIsSwitchedOff()
    {
        using var scene = new AnimationTestScene();
        var anim = scene.AddAnimator(AnimationContent.Controller("human"));
        anim.SetBool("attack", true);
        scene.Seconds(0.5f);
        anim.SetTrigger("die");
        // Time for the fall to finish, so the pose compared below is that of the lying body.
        scene.Seconds(2f);
        Assert.Equal("Die", anim.currentState);
        anim.enabled = false;
        var pose = scene.Pose();
        scene.Seconds(1f);
        Assert.Equal(pose, scene.Pose());
        Assert.True(scene.Bones.head.position.Y < 0.5f);
    }
}
