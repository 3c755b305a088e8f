/*
 * Gives a test its own engine runtime, with a fixed seed and a temporary data folder, and advances
 * time only when the test calls Step or Seconds. Tests add an animator, step, then read the bones
 * or the character.
 */
using System.Numerics;
using Hordeline.Engine.Animation;

namespace Hordeline.Engine.Tests.Animation;

/// <summary>A headless runtime with one rigged character, stepped at a fixed 60 frames per second.</summary>
internal sealed class AnimationTestScene : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly TempFolder _data = new();

    public AnimationTestScene()
    {
        Runtime = new Runtime(new RuntimeOptions { Seed = 7, DataFolder = _data.Path });
        Character = Runtime.Scene.CreateObject("character");
        Bones = HumanoidRigBuilder.Build(Character);
    }

    public Runtime Runtime { get; }
    public GameObject Character { get; }
    public HumanoidBones Bones { get; }

    public Animator AddAnimator(AnimatorController controller, Action<Animator>? setUp = null)
    {
        var animator = Character.AddComponent<Animator>();
        animator.controller = controller;
        setUp?.Invoke(animator);
        return animator;
    }

    public void Step(int frames = 1, float frameTime = Frame)
    {
        for (var i = 0; i < frames; i++) Runtime.Step(frameTime);
    }

    /// <summary>
    /// Rounds to whole frames, so 0.45 s is 27 steps; truncating would drop one whenever the float
    /// quotient falls just short.
    /// </summary>
    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Every bone's local pose, to compare poses exactly.</summary>
    public (Vector3, Quaternion)[] Pose() => Bones.All.Values.Select(t => (t.localPosition, t.localRotation)).ToArray();

    public void Dispose()
    {
        // The runtime was given the folder's path, so it goes first.
        Runtime.Dispose();
        _data.Dispose();
    }
}
