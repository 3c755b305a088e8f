/*
 * Checks the shipped animation files against what the game and the humanoid rig expect of them.
 * The files are read through AnimationContent, so a load or binding failure surfaces in whichever
 * test first reads them. Some tests inspect the data alone, such as names, events and speeds.
 * Others pose a character in an AnimationTestScene: they play a state at a chosen point, set the
 * speed to zero, step the scene and measure bone positions, mostly through PoseAt.
 */
using System.Numerics;
using Hordeline.Engine.Animation;
using P = Hordeline.Engine.Animation.AnimatorParameterType;

namespace Hordeline.Engine.Tests.Animation;

/// <summary>The controllers and clips the game ships: they load, bind and look like what they claim.</summary>
public sealed class AnimationContentTests
{
    /// <summary>
    /// Each row holds a file name, its parameters as "Type name" and its states. The zombie has
    /// both a Trigger and a Bool called walk, so the type is needed to tell them apart.
    /// </summary>
    public static TheoryData<string, string[], string[]> Controllers => new()
    {
        {
            "zombie",
            ["Float walkType", "Trigger walk", "Bool walk", "Bool attack", "Trigger idle", "Trigger knocked", "Trigger die", "Trigger onFire", "Trigger onFire2"],
            ["Idle", "Walk", "Attack", "Knocked", "GetUp", "Die", "DieLying", "OnFire", "OnFire2"]
        },
        {
            "human",
            ["Trigger walk", "Trigger idle", "Bool attack", "Int hitType", "Trigger die", "Trigger shot"],
            ["Idle", "Walk", "Attack", "Shot", "Die"]
        },
    };

    [Theory]
    [MemberData(nameof(Controllers))]
    public void ControllerFileBindsWithExactlyTheParametersTheGameDrives(string file, string[] parameters, string[] states)
    {
        var raw = AnimationContent.Read<AnimatorController>(file);
        Assert.Equal(file, raw.name);
        // Both sides are sorted, so the order in the file is free, but a missing, extra or
        // duplicated entry fails.
        Assert.Equal(parameters.Order(), raw.parameters.Select(p => $"{p.type} {p.name}").Order());
        Assert.Equal(states.Order(), raw.states.Select(s => s.name).Order());

        // Binding checks every clip, destination and condition they name.
        var controller = AnimationContent.Controller(file);
        Assert.True(controller.IsBound);
    }

    [Theory]
    [InlineData("zombie-clips")]
    [InlineData("human-clips")]
    public void ClipsAnimateOnlyRigBones(string file)
    {
        var set = AnimationContent.Read<AnimationClipSet>(file);
        Assert.Equal(file, set.name);
        // Without this an empty set would pass, because the loops below would check nothing.
        Assert.NotEmpty(set.clips);
        foreach (var clip in set.clips)
            foreach (var curve in clip.curves)
                Assert.True(HumanoidRig.IsBone(curve.bone), $"{file}: clip '{clip.name}' animates '{curve.bone}', which is not a rig bone");
    }

    /// <summary>
    /// An override swaps the clip while the state keeps its name, so the test plays Attack and Shot
    /// and reads which clip each resolves to. The flamer row pairs its own aim with the rifle's
    /// recoil.
    /// </summary>
    [Theory]
    [InlineData("human", "Attack", "rifle-aim", "Shot", "rifle-shot")]
    [InlineData("human", "Attack", "shotgun-aim", "Shot", "shotgun-shot")]
    [InlineData("human", "Attack", "launcher-aim", "Shot", "launcher-shot")]
    [InlineData("human", "Attack", "flamer-aim", "Shot", "rifle-shot")]
    public void GunFightersOverridesResolve(string file, string attack, string aim, string shot, string recoil)
    {
        using var scene = new AnimationTestScene();
        scene.Character.AddComponent<EventRecorder>();
        var animator = scene.AddAnimator(AnimationContent.Controller(file), a => a.stateOverrides =
        [
            new AnimatorStateOverride { state = attack, clip = aim },
            new AnimatorStateOverride { state = shot, clip = recoil },
        ]);
        animator.Play(attack, 0, 0f);
        Assert.Equal(aim, animator.currentClip);
        animator.Play(shot, 0, 0f);
        Assert.Equal(recoil, animator.currentClip);
    }

    [Fact]
    public void OnlyTheLauncherRecoilCallsFireRocketOnce()
    {
        var set = AnimationContent.Read<AnimationClipSet>("human-clips");
        // Events are gathered from the whole set as clip and function pairs, so a second call, or
        // an event on any other clip, breaks the comparison below.
        var calls = set.clips.SelectMany(c => c.events.Select(e => (c.name, e.function))).ToArray();
        Assert.Equal(new[] { ("launcher-shot", "FireRocket") }, calls);
    }

    /// <summary>Samples a clip on a fresh rig at a clip time and returns the bones.</summary>
    private static HumanoidBones PoseAt(string set, string clip, float time)
    {
        var clipSet = AnimationContent.Read<AnimationClipSet>(set);
        using var scene = new AnimationTestScene();
        // A single state with no transitions keeps the animator on the clip being sampled.
        var controller = new AnimatorController { name = "probe", defaultState = "S", states = { new AnimatorState { name = "S", clip = clip } } }
            .Bind(clipSet.clips.ToArray());
        var animator = scene.AddAnimator(controller, a => a.applyRootMotion = false);
        // Play takes a fraction of the clip, so the time is divided by the length: 0.5 s into a 2
        // s clip becomes 0.25.
        animator.Play("S", 0, time / clipSet.clips.Single(c => c.name == clip).length);
        // With the speed at zero, the step applies the pose without moving on from the requested
        // time.
        animator.speed = 0f;
        scene.Step();
        return scene.Bones;
    }

    public static TheoryData<string, string> Walks => new()
    {
        { "zombie-clips", "zombie-walk1" }, { "zombie-clips", "zombie-walk2" }, { "zombie-clips", "zombie-walk3" },
        { "zombie-clips", "zombie-walk4" }, { "zombie-clips", "zombie-walk5" }, { "zombie-clips", "zombie-walk6" },
        { "zombie-clips", "zombie-walk7" }, { "human-clips", "human-walk" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void WalksSwingTheOppositeArmWithEachLeg(string set, string clip)
    {
        var length = AnimationContent.Read<AnimationClipSet>(set).clips.Single(c => c.name == clip).length;
        // Two moments half a cycle apart are checked, so a walk that is right in only one of them
        // fails.
        foreach (var phase in new[] { 0f, 0.5f })
        {
            var bones = PoseAt(set, clip, phase * length);
            // How far forward (+z) each foot and hand is from the hip.
            var leftFoot = FootAhead(bones, bones.shinL);
            var rightFoot = FootAhead(bones, bones.shinR);
            // Hand positions need no hip offset, since only their difference is used and a shared
            // offset cancels out.
            var leftHand = bones.handL.position.Z;
            var rightHand = bones.handR.position.Z;
            // With the left foot at 0.3 and the right at -0.3 the sign is 1, so the right hand
            // must be ahead of the left. Level feet are refused separately, because level hands
            // would otherwise match them with 0 on both sides.
            Assert.True(MathF.Sign(leftFoot - rightFoot) == MathF.Sign(rightHand - leftHand) && leftFoot != rightFoot,
                $"{clip} at {phase}: feet {leftFoot:F2}/{rightFoot:F2}, hands {leftHand:F2}/{rightHand:F2}");
        }
    }

    /// <summary>
    /// Takes a point 0.42 below the shin's origin in the shin's own space, so the bend of the leg
    /// is included, and measures it from the hip along z.
    /// </summary>
    private static float FootAhead(HumanoidBones bones, Transform shin) => shin.TransformPoint(new Vector3(0f, -0.42f, 0f)).Z - bones.hip.position.Z;

    [Fact]
    public void ZombieWalksGetFasterFromShamblingToRunning()
    {
        var set = AnimationContent.Read<AnimationClipSet>("zombie-clips");
        var speeds = Enumerable.Range(1, 7).Select(i => set.clips.Single(c => c.name == $"zombie-walk{i}").rootMotionSpeed).ToArray();
        // Sorting leaves equal neighbours in place, so this alone would accept ties; the distinct
        // count below makes the increase strict.
        Assert.Equal(speeds.Order(), speeds);
        Assert.Equal(7, speeds.Distinct().Count());
        Assert.All(speeds, s => Assert.True(s > 0f));
    }

    public static TheoryData<string, string, bool> Endings => new()
    {
        // clip, whether its last pose lies on the ground
        { "zombie-clips", "zombie-knocked", true },
        { "zombie-clips", "zombie-getup", false },
        { "zombie-clips", "zombie-die", true },
        { "zombie-clips", "zombie-die-lying", true },
        { "zombie-clips", "zombie-onfire", true },
        { "zombie-clips", "zombie-onfire2", true },
        { "human-clips", "human-die", true },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void FallsEndLyingAndGettingUpEndsStanding(string set, string clip, bool lying)
    {
        var length = AnimationContent.Read<AnimationClipSet>(set).clips.Single(c => c.name == clip).length;
        // Sampling at the full length gives the clip's last pose.
        var bones = PoseAt(set, clip, length);
        var head = bones.head.position.Y;
        // The cosine of the spine's tilt: 1 is upright and 0 is level. The lying range of -0.4 to
        // 0.4 keeps the spine within about 24 degrees of level, and 0.85 allows about 32 degrees
        // from upright.
        var up = Vector3.Dot(bones.spine.up, Vector3.UnitY);
        if (lying)
        {
            Assert.InRange(head, 0f, 0.45f);
            Assert.InRange(up, -0.4f, 0.4f);
        }
        else
        {
            Assert.InRange(head, 1.4f, 1.8f);
            Assert.True(up > 0.85f, $"spine up {up}");
        }
        // Nothing sinks into the ground.
        foreach (var t in bones.All.Values)
            Assert.True(t.position.Y > -0.1f, $"{clip}: {t.gameObject.name} at {t.position.Y:F2}");
    }

    [Theory]
    [InlineData("zombie-clips")]
    [InlineData("human-clips")]
    public void NoClipPushesABoneIntoTheGround(string file)
    {
        var set = AnimationContent.Read<AnimationClipSet>(file);
        using var scene = new AnimationTestScene();
        // Every clip gets a state of the same name, so one animator can play them all in turn and
        // the first clip's name serves as the default state.
        var controller = new AnimatorController { name = "probe", defaultState = set.clips[0].name }
            .Also(c => c.states.AddRange(set.clips.Select(clip => new AnimatorState { name = clip.name, clip = clip.name })))
            .Bind(set.clips.ToArray());
        var animator = scene.AddAnimator(controller, a => a.applyRootMotion = false);
        // Zombies carry no weapon, so only the fighters' clips must keep it out of the ground.
        var skip = file == "zombie-clips" ? new[] { HumanoidRig.Shadow, HumanoidRig.Weapon, HumanoidRig.Muzzle } : [HumanoidRig.Shadow];
        // Offending bones are collected rather than asserted one at a time, so a failure lists
        // every clip, time and bone at once.
        var low = new List<string>();
        foreach (var clip in set.clips)
            for (var t = 0f; t <= clip.length; t += 0.05f)
            {
                animator.Play(clip.name, 0, t / clip.length);
                // Freezes the clip so that the step poses it at exactly t. Samples are 0.05 s
                // apart, and a dip between two of them is not seen.
                animator.speed = 0f;
                scene.Step();
                foreach (var (name, bone) in scene.Bones.All)
                    if (!skip.Contains(name) && bone.position.Y < -0.05f) low.Add($"{clip.name} at {t:F2} s: {name} {bone.position.Y:F2}");
            }
        Assert.True(low.Count == 0, string.Join("\n", low));
    }

    [Fact]
    public void GettingUpStartsFromTheKnockedDownPose()
    {
        var set = AnimationContent.Read<AnimationClipSet>("zombie-clips");
        // The last pose of the fall is compared with the first pose of getting up, bone by bone,
        // so that playing one after the other shows no jump of 0.12 or more.
        var down = PoseAt("zombie-clips", "zombie-knocked", set.clips.Single(c => c.name == "zombie-knocked").length);
        var rising = PoseAt("zombie-clips", "zombie-getup", 0f);
        foreach (var (name, bone) in down.All)
            Assert.True(Vector3.Distance(bone.position, rising[name].position) < 0.12f, $"{name} jumps between lying and getting up");
    }
}
