/*
 * Measures what a frame costs when 300 rigged characters animate at once. Run builds the scene,
 * steps it through an untimed warm-up, then times 600 frames and prints the mean. Warm-up and
 * timed frames both go through Frame, which fires the triggers and advances the runtime by 1/60 s.
 * Controller and Walk make the animation data in code, so no content folder is loaded.
 */
using System.Diagnostics;
using Hordeline.Engine;
using Hordeline.Engine.Animation;

namespace Hordeline.Sim;

/// <summary>
/// 300 rigged characters walking with root motion, each cross-fading between two walks every second:
/// the cost of a big horde's animation per frame.
/// </summary>
internal static class AnimationBench
{
    private const int Characters = 300;

    public static void Run()
    {
        // The process id in the name keeps two benches running at once out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "hordeline-bench-" + Environment.ProcessId);
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = dir });
        var controller = Controller();
        var animators = new List<Animator>();
        runtime.RegisterScene("bench", scene =>
        {
            for (var i = 0; i < Characters; i++)
            {
                var go = scene.CreateObject("zombie" + i);
                // Rows of 20 along x. The integer division gives the row, so character 45 stands
                // at x = 5, z = 2.
                go.transform.position = new System.Numerics.Vector3(i % 20, 0f, i / 20);
                HumanoidRigBuilder.Build(go);
                var animator = go.AddComponent<Animator>();
                animator.controller = controller;
                animators.Add(animator);
            }
        });
        runtime.LoadSceneNow("bench");
        // Two simulated seconds keep start-up work out of the timing. 120 is a multiple of 60, so
        // the timed loop can count from 0 again without breaking the rhythm of the switches.
        for (var i = 0; i < 120; i++) Frame(runtime, animators, i);

        const int frames = 600;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Frame(runtime, animators, i);
        var frameMs = sw.Elapsed.TotalMilliseconds / frames;

        BenchCommand.Print("frame ms", frameMs);
        BenchCommand.Print("per animator us", frameMs * 1000.0 / Characters);
        BenchCommand.Print("frame share", frameMs / BenchCommand.FrameMs);
    }

    /// <summary>
    /// With 300 animators, frame 61 triggers numbers 1, 61, 121, 181 and 241. Each animator's turn
    /// comes again after 60 frames, or 1 s, which leaves its 0.25 s fade time to end.
    /// </summary>
    private static void Frame(Runtime runtime, List<Animator> animators, int frame)
    {
        // Spread the switches so a few characters start a cross-fade every frame.
        for (var i = frame % 60; i < animators.Count; i += 60) animators[i].SetTrigger("switch");
        runtime.Step(1f / 60f);
    }

    private static AnimatorController Controller()
    {
        var switchOver = new AnimatorCondition { parameter = "switch", mode = AnimatorConditionMode.If };
        // A and B lead to each other on the same trigger, so each switch starts another fade. The
        // states' clip names must match the names of the clips bound below.
        return new AnimatorController
        {
            name = "bench",
            parameters = { new AnimatorParameter { name = "switch", type = AnimatorParameterType.Trigger } },
            defaultState = "A",
            states =
            {
                new AnimatorState { name = "A", clip = "walkA", transitions = { new AnimatorTransition { destination = "B", duration = 0.25f, conditions = { switchOver } } } },
                new AnimatorState { name = "B", clip = "walkB", transitions = { new AnimatorTransition { destination = "A", duration = 0.25f, conditions = { switchOver } } } },
            },
        }.Bind(Walk("walkA", 1.1f, 30f), Walk("walkB", 0.8f, 45f));
    }

    // Eleven bones with eight keys each and a hip bob: the shape of the shipped walks.
    private static AnimationClip Walk(string name, float length, float swing)
    {
        var clip = new AnimationClip { name = name, length = length, loop = true, rootMotionSpeed = 1f };
        foreach (var (bone, _) in HumanoidRig.Bones)
        {
            var curve = new BoneCurve { bone = bone };
            for (var k = 0; k < 8; k++)
            {
                // Key k sits at k/8 of the cycle. The last is at 7/8, and the loop closes the gap
                // to the first.
                var phase = k / 8f * MathF.Tau;
                curve.rotation.Add(new BoneKey { time = length * k / 8f, x = swing * MathF.Cos(phase), z = 3f * MathF.Sin(phase) });
                // Doubling the phase makes the hip bob twice per cycle: -0.03 at k = 0, +0.03 at k
                // = 2, -0.03 again at k = 4.
                if (bone == HumanoidRig.Hip) curve.offset.Add(new BoneKey { time = length * k / 8f, y = -0.03f * MathF.Cos(2f * phase) });
            }
            clip.curves.Add(curve);
        }
        return clip;
    }
}
