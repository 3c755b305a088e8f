namespace Hordeline.Engine.Animation;

/// <summary>
/// Evaluates every enabled animator once a frame in the frame tick: after behaviours' Update, timed calls
/// and routines (so parameters set this frame take effect at once), before LateUpdate (so followers of
/// bones see this frame's pose). An animator adds this system to its runtime when it first runs.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    // Which animators are listed: a horde of thousands registers without searching the list for each.
    private readonly HashSet<Animator> _listed = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BoundClip, ClipSamples> _samples = new(ReferenceEqualityComparer.Instance);
    private bool _ticking;
    private bool _holes;

    public int Count => _animators.Count(a => a != null);

    internal void Add(Animator animator)
    {
        if (_listed.Add(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator)
    {
        if (!_listed.Remove(animator)) return;
        // Listed means in the list: the two change together.
        var i = _animators.IndexOf(animator);
        if (_ticking) { _animators[i] = null; _holes = true; }
        else _animators.RemoveAt(i);
    }

    public override void FrameTick(float deltaTime)
    {
        _ticking = true;
        using var measured = (Runtime?.Profile ?? FrameProfile.Off).Measure(FrameCost.Animation);
        try
        {
            // Animators enabled by an event this frame start next frame.
            var count = _animators.Count;
            for (var i = 0; i < count; i++)
            {
                // The horde's animators and bones lie far apart in memory: load each a little before it runs.
                if (i + 6 < count) CacheHint.Load(_animators[i + 6], 0, 256);
                if (i + 3 < count) _animators[i + 3]?.PrefetchState();
                if (i + 1 < count) _animators[i + 1]?.PrefetchBones();
                _animators[i]?.Evaluate(deltaTime, this);
            }
        }
        finally
        {
            _ticking = false;
            if (_holes) { _animators.RemoveAll(a => a is null); _holes = false; }
        }
    }

    /// <summary>This runtime's samples of <paramref name="clip"/>, shared by every animator that plays it.</summary>
    internal ClipSamples SamplesOf(BoundClip clip)
    {
        if (!_samples.TryGetValue(clip, out var samples)) _samples.Add(clip, samples = new ClipSamples(clip));
        return samples;
    }

    public override void SceneUnloaded()
    {
        _samples.Clear();
        _animators.Clear();
        _listed.Clear();
    }
}
