/*
 * Shortens the building of animation data so that a test reads as a small state graph. State, To,
 * When, and Param nest into a controller, while Hold and Sweep supply clips for it. States name
 * their clips and transitions name their destinations as plain strings, so a controller must go
 * through Bind with the matching clips before use. TwoStates does all of this for the common case
 * of two held poses.
 */
using Hordeline.Engine.Animation;

namespace Hordeline.Engine.Tests.Animation;

/// <summary>Small clips and controllers built in code for the animator's tests.</summary>
internal static class TestClips
{
    /// <summary>Holds the right upper arm at a fixed pitch.</summary>
    public static AnimationClip Hold(string name, float armX, float length = 1f, bool loop = true, float rootSpeed = 0f) => new()
    {
        name = name,
        length = length,
        loop = loop,
        rootMotionSpeed = rootSpeed,
        curves = { new BoneCurve { bone = HumanoidRig.UpperArmR, rotation = { new BoneKey { x = armX } } } },
    };

    /// <summary>Swings the right upper arm from 0 to <paramref name="armX"/> over the clip.</summary>
    public static AnimationClip Sweep(string name, float armX, float length = 1f, bool loop = true) => new()
    {
        name = name,
        length = length,
        loop = loop,
        curves =
        {
            new BoneCurve
            {
                // The keys span the whole clip: with armX -70 and length 0.7, x is 0 at the start
                // and -70 at 0.7 seconds, while the z offset goes from 0 to 0.5. First and last
                // keys differ, so a looping sweep jumps back when it wraps.
                bone = HumanoidRig.UpperArmR,
                rotation = { new BoneKey { time = 0f }, new BoneKey { time = length, x = armX } },
                offset = { new BoneKey { time = 0f }, new BoneKey { time = length, z = 0.5f } },
            },
        },
    };

    /// <summary>
    /// Without arguments beyond the destination, this gives a transition of zero duration with an
    /// empty condition list.
    /// </summary>
    public static AnimatorTransition To(string destination, float duration = 0f, params AnimatorCondition[] conditions) => new()
    {
        destination = destination,
        duration = duration,
        conditions = conditions.ToList(),
    };

    /// <summary>
    /// The threshold can be left out for modes that compare with nothing, such as If on a trigger.
    /// A null type is passed on as it is.
    /// </summary>
    public static AnimatorCondition When(string parameter, AnimatorConditionMode mode, float threshold = 0f, AnimatorParameterType? type = null) =>
        new() { parameter = parameter, mode = mode, threshold = threshold, type = type };

    public static AnimatorParameter Param(string name, AnimatorParameterType type, float defaultValue = 0f) =>
        new() { name = name, type = type, defaultValue = defaultValue };

    /// <summary>
    /// Transitions keep the order in which they are written.
    /// </summary>
    public static AnimatorState State(string name, string clip, params AnimatorTransition[] transitions) =>
        new() { name = name, clip = clip, transitions = transitions.ToList() };

    /// <summary>States A (arm at 0) and B (arm at -90), A first.</summary>
    public static AnimatorController TwoStates(AnimatorParameter[] parameters, AnimatorTransition[] fromA, AnimatorTransition[]? fromB = null, AnimatorTransition[]? any = null) =>
        new AnimatorController
        {
            name = "test",
            parameters = parameters.ToList(),
            defaultState = "A",
            states = { State("A", "a", fromA), State("B", "b", fromB ?? []) },
            anyState = (any ?? []).ToList(),
        }.Bind(Hold("a", 0f), Hold("b", -90f));
}
