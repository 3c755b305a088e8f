/*
 * Checks that reusing clip samples changes no bit of a pose. One test drives ClipSamples directly,
 * comparing a long-lived instance with a new one at each time. The other runs several rigs in one
 * scene, records their poses frame by frame, then replays each rig alone in its own scene and
 * compares. Drive feeds both runs the same start and trigger frames, and the Pose and Bits helpers
 * turn transforms into raw integers for exact comparison.
 */
using System.Numerics;
using Hordeline.Engine.Animation;
using static Hordeline.Engine.Tests.Animation.TestClips;
using M = Hordeline.Engine.Animation.AnimatorConditionMode;
using P = Hordeline.Engine.Animation.AnimatorParameterType;

namespace Hordeline.Engine.Tests.Animation;

/// <summary>Animators at one clip time share one sample of the clip: they must pose exactly as if each sampled alone.</summary>
public sealed class SharedSampleTests
{
    // Uneven keys on two bones, an offset-only bone and a bone held by one key.
    private static AnimationClip Walk(bool loop) => new()
    {
        name = "walk",
        length = 1.2f,
        loop = loop,
        rootMotionSpeed = 0.8f,
        curves =
        {
            new BoneCurve
            {
                // The rotation keys start at 0.1 and end at 1.1 while the clip runs from 0 to 1.2,
                // so times outside the keys, and the wrap when looping, are sampled too.
                bone = HumanoidRig.ThighL,
                rotation = { new BoneKey { time = 0.1f, x = 30f }, new BoneKey { time = 0.5f, x = -25f, y = 4f }, new BoneKey { time = 1.1f, x = 28f } },
                offset = { new BoneKey { time = 0f }, new BoneKey { time = 0.6f, y = 0.04f }, new BoneKey { time = 1.2f } },
            },
            new BoneCurve
            {
                bone = HumanoidRig.ShinL,
                rotation = { new BoneKey { time = 0f, x = 10f }, new BoneKey { time = 0.3f, x = 60f }, new BoneKey { time = 0.35f, x = 50f }, new BoneKey { time = 0.9f, x = 5f } },
            },
            new BoneCurve { bone = HumanoidRig.Hip, offset = { new BoneKey { time = 0.2f, y = -0.02f }, new BoneKey { time = 0.8f, y = 0.03f } } },
            new BoneCurve { bone = HumanoidRig.Head, rotation = { new BoneKey { time = 0.4f, y = 12f } } },
        },
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASharedSampleEqualsAFreshOneAtEveryTime(bool loop)
    {
        // ClipSamples needs the bound form of the clip, whose tracks carry bone indices, and
        // binding goes through a controller; this one exists only for that.
        var clip = new AnimatorController { name = "c", defaultState = "W", states = { State("W", "walk") } }.Bind(Walk(loop)).Bound.FindClip("walk")!;
        // Tracks address bones by index, so the pose arrays must reach the highest index used.
        var bones = clip.Tracks.Max(t => t.Bone) + 1;
        // Every bone gets a different rest position, so an offset added to the wrong bone's rest
        // shows up as a difference.
        var rest = Enumerable.Range(0, bones).Select(i => new Vector3(i * 0.1f, 1f - i * 0.05f, 0.02f * i)).ToArray();
        // The fixed seed makes the sequence of times, and so any failure, repeatable.
        var random = new Random(19);
        // Key times and the ends, either sign of zero, times far past the length; then more different times than
        // the samples keep, with earlier ones coming back after they were pushed out.
        var times = new List<double> { 0.0, -0.0, 0.1, 0.3, 0.35, 0.5, 0.6, 1.1, 1.2, 2.4, -0.35, 7.3 };
        var pool = Enumerable.Range(0, 150).Select(_ => random.NextDouble() * 4.0 - 0.5).ToArray();
        // The first 1,000 draws use only 20 times and so repeat often; the rest draw from all 150.
        // Pool values lie from -0.5 up to 3.5, on both sides of the 1.2 second clip.
        for (var i = 0; i < 2_000; i++) times.Add(pool[random.Next(i < 1_000 ? 20 : pool.Length)]);

        var shared = new ClipSamples(clip);
        foreach (var time in times)
        {
            var (sharedRotations, sharedPositions) = Pose(shared, time, rest);
            // A new ClipSamples has nothing stored from earlier times, which makes it the
            // reference result.
            var (freshRotations, freshPositions) = Pose(new ClipSamples(clip), time, rest);
            // Bit patterns leave no tolerance and tell -0 from 0, which a float comparison would
            // treat as equal.
            Assert.Equal(Bits(freshRotations), Bits(sharedRotations));
            Assert.Equal(Bits(freshPositions), Bits(sharedPositions));
        }
    }

    [Fact]
    public void RigsSharingClipsPoseExactlyAsEachWouldAlone()
    {
        // Two looping walks and a one-shot, cross-fades between them; rigs that start together share every sample
        // until their triggers part them, the others start a few frames apart.
        var controller = new AnimatorController
        {
            name = "shared",
            parameters = { Param("swap", P.Trigger), Param("fall", P.Trigger) },
            defaultState = "A",
            states =
            {
                State("A", "walk", To("B", 0.25f, When("swap", M.If))),
                State("B", "sweep", To("A", 0.1f, When("swap", M.If))),
                State("Down", "down"),
            },
            anyState = { To("Down", 0.3f, When("fall", M.If)) },
        }.Bind(Walk(true), Sweep("sweep", -70f, length: 0.7f), Hold("down", 80f, length: 0.5f, loop: false));
        (int start, int[] swaps, int fall)[] rigs =
        [
            (0, [20, 50], 100), (0, [20, 50], 100), (0, [21], 90), (3, [20, 60], 200), (3, [], 30), (8, [40, 41, 42], 200),
        ];
        // A fall at frame 200 lies past the end, so those rigs never go down; the other falls all
        // happen within the run. The rig with swaps at 40, 41 and 42 gets a trigger on three
        // frames in a row.
        const int frames = 130;

        using var together = new AnimationTestScene();
        // The scene already holds one rigged character, which serves as rig 0; the others are
        // built beside it.
        var characters = rigs.Select((_, i) => i == 0 ? together.Character : Rigged(together.Runtime.Scene, i)).ToArray();
        var animators = new Animator?[rigs.Length];
        var poses = rigs.Select(_ => new List<int[]>()).ToArray();
        for (var f = 0; f < frames; f++)
        {
            // All rigs get their input before the single Step, so they advance in the same frame
            // and can meet at the same clip time.
            for (var r = 0; r < rigs.Length; r++) Drive(rigs[r], f, characters[r], controller, ref animators[r]);
            together.Step();
            // Poses are copied out as integers now, because the next Step overwrites the
            // transforms.
            for (var r = 0; r < rigs.Length; r++) poses[r].Add(Pose(characters[r]));
        }

        for (var r = 0; r < rigs.Length; r++)
        {
            // The replay also counts from frame 0, so a rig that starts at frame 3 gets its
            // animator after the same number of scene steps as in the shared run.
            using var alone = new AnimationTestScene();
            Animator? animator = null;
            for (var f = 0; f < frames; f++)
            {
                Drive(rigs[r], f, alone.Character, controller, ref animator);
                alone.Step();
                Assert.Equal(poses[r][f], Pose(alone.Character));
            }
        }
    }

    /// <summary>
    /// Applies one rig's script for one frame and must be called once per frame in order. The
    /// animator is created on the start frame and handed back through the ref, so no trigger may be
    /// scheduled before start; one on the start frame itself works, as creation comes first.
    /// </summary>
    private static void Drive((int start, int[] swaps, int fall) rig, int frame, GameObject character, AnimatorController controller, ref Animator? animator)
    {
        if (frame == rig.start)
        {
            animator = character.AddComponent<Animator>();
            animator.controller = controller;
            // The walk has a root speed of 0.8; with root motion off, the comparison is about the
            // clips' bone poses.
            animator.applyRootMotion = false;
        }
        if (rig.swaps.Contains(frame)) animator!.SetTrigger("swap");
        if (frame == rig.fall) animator!.SetTrigger("fall");
    }

    private static GameObject Rigged(Scene scene, int index)
    {
        var character = scene.CreateObject($"character {index}");
        HumanoidRigBuilder.Build(character);
        return character;
    }

    /// <summary>
    /// Flattens the whole hierarchy, inactive objects included, to seven integers per transform:
    /// four for rotation, three for position. Both runs must build the same hierarchy for the
    /// entries to line up.
    /// </summary>
    private static int[] Pose(GameObject character) => character.GetComponentsInChildren<Transform>(includeInactive: true)
        .SelectMany(t => Bits([t.localRotation]).Concat(Bits([t.localPosition]))).ToArray();

    /// <summary>
    /// Sampling starts from identity rotations and a copy of the rest positions, so bones without a
    /// track compare equal and the shared rest array is not the output buffer.
    /// </summary>
    private static (Quaternion[], Vector3[]) Pose(ClipSamples samples, double time, Vector3[] rest)
    {
        var rotations = Enumerable.Repeat(Quaternion.Identity, rest.Length).ToArray();
        var positions = (Vector3[])rest.Clone();
        samples.Sample(time, rotations, positions, rest);
        return (rotations, positions);
    }

    private static int[] Bits(Quaternion[] q) => q.SelectMany(v => new[] { v.X, v.Y, v.Z, v.W }).Select(BitConverter.SingleToInt32Bits).ToArray();

    private static int[] Bits(Vector3[] p) => p.SelectMany(v => new[] { v.X, v.Y, v.Z }).Select(BitConverter.SingleToInt32Bits).ToArray();
}
