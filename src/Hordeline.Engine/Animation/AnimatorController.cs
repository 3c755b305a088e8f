namespace Hordeline.Engine.Animation;

/// <summary>
/// The state graph an <see cref="Animator"/> runs: parameters, states with clips and transitions, and the
/// transitions that may leave any state (tested before the current state's own). Clips are found by name
/// in the clip sets named in <see cref="clipSets"/>; <see cref="Bind"/> resolves and checks everything.
/// </summary>
[ContentData]
public sealed class AnimatorController
{
    public string name = "";

    /// <summary>Names of the clip-set files (content/animation/NAME.json) whose clips the states play.</summary>
    public List<string> clipSets = new();

    public List<AnimatorParameter> parameters = new();
    public string defaultState = "";
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> anyState = new();

    private BoundController? _bound;

    public bool IsBound => _bound != null;

    internal BoundController Bound => _bound ?? throw new InvalidOperationException($"animator controller '{name}' has not been bound to its clips");

    /// <summary>Resolves clip names against <paramref name="sets"/> and checks the graph; throws listing every problem.</summary>
    public AnimatorController Bind(IEnumerable<AnimationClipSet> sets)
    {
        _bound = BoundController.Build(this, sets.SelectMany(s => s.clips));
        return this;
    }

    public AnimatorController Bind(params AnimationClip[] clips)
    {
        _bound = BoundController.Build(this, clips);
        return this;
    }
}
