using System.Numerics;
using System.Reflection;

namespace Hordeline.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on the bones below its object: parameters drive transitions,
/// states play clips onto the bones, cross-fades blend from the pose of the moment, events call the
/// character's methods and root motion moves the character. Evaluated by <see cref="AnimationSystem"/>;
/// while disabled nothing moves, no event fires and no root motion is applied.
/// </summary>
/// <remarks>
/// Setting a parameter the controller lacks (or one of another type) changes nothing, as the game may drive
/// parameters a particular controller does not use; such names are kept in <see cref="unknownParameters"/>
/// so tests and content checks can catch a misspelling. The state and parameters survive disabling.
/// </remarks>
public sealed class Animator : Behaviour
{
    public AnimatorController? controller;

    /// <summary>Playback rate of the whole animator; multiplies each state's own speed.</summary>
    public float speed = 1f;

    /// <summary>False leaves moving the character to its behaviour (fighters that walk on their own).</summary>
    public bool applyRootMotion = true;

    public List<AnimatorStateOverride> stateOverrides = new();

    private BoundController? _bound;
    private Transform[] _bones = [];
    private Quaternion[] _restRotations = [];
    private Vector3[] _restPositions = [];
    private Quaternion[] _rotations = [];
    private Vector3[] _positions = [];
    private Quaternion[] _fromRotations = [];
    private Vector3[] _fromPositions = [];
    private BoundClip?[] _overrides = [];
    private float[] _values = [];
    private HashSet<string> _unknown = new();
    private KeptComponent<IRootMotionReceiver> _receiver;
    private ClipSamples? _samples;
    private int _boneCount;

    private int _state = -1;
    private BoundClip? _clip;
    private double _time;
    private bool _fading;
    private float _fadeElapsed;
    private float _fadeDuration;
    private float _fromRootSpeed;

    /// <summary>Parameter writes and reads the controller could not match, as "Type name".</summary>
    public IReadOnlyCollection<string> unknownParameters => _unknown;

    /// <summary>Name of the current state (the destination while cross-fading), or null before any.</summary>
    public string? currentState => Ready() && _state >= 0 ? _bound!.States[_state].Name : null;

    /// <summary>Name of the clip the current state plays.</summary>
    public string? currentClip => Ready() ? _clip?.Name : null;

    /// <summary>Time in the current state in clip lengths: 1.5 is halfway through the second pass of a loop.</summary>
    public float normalizedTime => Ready() && _clip != null ? (float)(_time / _clip.Length) : 0f;

    public bool isInTransition => _fading;

    public bool IsInState(string state) => currentState == state;

    public void SetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Write(name, AnimatorParameterType.Trigger, 0f);

    public void SetBool(string name, bool value) => Write(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetInteger(string name, int value) => Write(name, AnimatorParameterType.Int, value);

    public void SetFloat(string name, float value) => Write(name, AnimatorParameterType.Float, value);

    public bool GetTrigger(string name) => Read(name, AnimatorParameterType.Trigger) != 0f;

    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool) != 0f;

    public int GetInteger(string name) => (int)Read(name, AnimatorParameterType.Int);

    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float);

    /// <summary>
    /// Jumps to <paramref name="state"/> at once, without a cross-fade. The default normalised time starts
    /// the state from its beginning unless it is already playing, which then goes on undisturbed.
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Ready()) throw new InvalidOperationException($"animator on '{name}' has no controller to play '{state}'");
        if (layer is not (-1 or 0))
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"controller '{_bound!.Name}' has one layer (0)");
        var index = _bound!.FindState(state);
        if (index < 0) throw new ArgumentException($"controller '{_bound.Name}' has no state '{state}' (animator on '{name}')", nameof(state));
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (index == _state && !_fading) return;
            normalizedTime = 0f;
        }
        if (!float.IsFinite(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "normalised time must be finite");
        _fading = false;
        Enter(index, normalizedTime);
    }

    protected override void OnEnable()
    {
        var rt = Runtime!;
        var system = rt.GetSystem<AnimationSystem>() ?? rt.AddSystem(new AnimationSystem());
        system.Add(this);
    }

    protected override void OnDisable() => Runtime?.GetSystem<AnimationSystem>()?.Remove(this);

    protected override void OnCloned()
    {
        _bound = null;
        _bones = [];
        _boneCount = 0;
        _restRotations = _rotations = _fromRotations = [];
        _restPositions = _positions = _fromPositions = [];
        _overrides = [];
        _values = [];
        _unknown = new HashSet<string>();
        _state = -1;
        _clip = null;
        _samples = null;
        _fading = false;
        stateOverrides = stateOverrides.Select(o => new AnimatorStateOverride { state = o.state, clip = o.clip }).ToList();
    }

    /// <summary>
    /// Events of the clips this animator can play that no behaviour type on its object answers, as
    /// "clip 'x': event 'Name'", for checking templates when content loads.
    /// </summary>
    public IReadOnlyList<string> FindEventsWithoutReceiver()
    {
        if (!Ready()) return [];
        var types = gameObject.GetComponents<Behaviour>().Select(b => b.GetType()).Distinct().ToArray();
        var clips = new HashSet<BoundClip>();
        for (var i = 0; i < _bound!.States.Length; i++)
        {
            var s = _bound.States[i];
            if (_overrides[i] is { } o) clips.Add(o);
            else if (s.Clip != null) clips.Add(s.Clip);
            else foreach (var c in s.Choices) clips.Add(c.Clip);
        }
        var missing = new List<string>();
        foreach (var clip in clips)
            foreach (var e in clip.Events)
                if (!types.Any(t => MethodLookup.Find(t, e.function, ArgumentType(e)) != null))
                    missing.Add($"clip '{clip.Name}': event '{e.function}'");
        return missing;
    }

    /// <summary>One frame: advance the state, fire its events, move the character, take a transition, pose the bones.</summary>
    internal void Evaluate(float deltaTime, AnimationSystem system)
    {
        if (!Ready() || !isActiveAndEnabled) return;
        var state = _bound!.States[_state];
        var step = (double)deltaTime * speed * state.Speed;
        var from = _time;
        _time += step;

        var weight = _fading ? Scalar.Clamp01((_fadeElapsed + deltaTime) / _fadeDuration) : 1f;
        if (applyRootMotion)
        {
            var distance = _clip!.RootDistance(from, _time) * weight + (_fading ? _fromRootSpeed * (float)(deltaTime * speed) * (1f - weight) : 0f);
            if (distance != 0f) MoveRoot(distance);
        }

        var clip = _clip!;
        if (!FireEvents(clip, from, _time)) return;

        if (clip.Loop && state.ChoiceParameter >= 0 && System.Math.Floor(_time / clip.Length) > System.Math.Floor(from / clip.Length))
        {
            var next = state.Pick(_values[state.ChoiceParameter]);
            if (next != clip && _overrides[_state] is null)
            {
                _time = clip.ClipTime(_time) / clip.Length * next.Length;
                _clip = next;
            }
        }

        if (_fading)
        {
            _fadeElapsed += deltaTime;
            if (_fadeElapsed >= _fadeDuration) _fading = false;
        }

        ComputePose(system);
        var transition = FindTransition(state, from / clip.Length, _time / clip.Length);
        if (transition != null)
        {
            foreach (var t in transition.Triggers) _values[t] = 0f;
            var leavingSpeed = CurrentRootSpeed();
            Array.Copy(_rotations, _fromRotations, _rotations.Length);
            Array.Copy(_positions, _fromPositions, _positions.Length);
            Enter(transition.Destination, transition.Offset);
            _fading = transition.Duration > 0f;
            _fadeElapsed = 0f;
            _fadeDuration = transition.Duration;
            _fromRootSpeed = leavingSpeed;
            ComputePose(system);
        }
        ApplyPose();
    }

    /// <summary>Starts loading what <see cref="Evaluate"/> reads of this animator's own state, a few animators ahead.</summary>
    internal void PrefetchState()
    {
        // Sizes from this object: reading an array's own length would wait for the very load being started.
        var bones = _boneCount;
        CacheHint.Load(_bones, 0, 16 + 8 * bones);
        CacheHint.Load(_restRotations, 0, 16 + 16 * bones);
        CacheHint.Load(_rotations, 0, 16 + 16 * bones);
        CacheHint.Load(_restPositions, 0, 16 + 12 * bones);
        CacheHint.Load(_positions, 0, 16 + 12 * bones);
        CacheHint.Load(_values, 0, 64);
    }

    /// <summary>Starts loading the pose of this animator's bones, the animator before it runs.</summary>
    internal void PrefetchBones()
    {
        foreach (var bone in _bones) CacheHint.Load(bone, 0x30, 0x20);
    }

    private bool Ready()
    {
        if (_bound != null) return true;
        if (controller is null || gameObjectOrNull is null) return false;
        Bind(controller.Bound);
        return true;
    }

    private void Bind(BoundController bound)
    {
        var missing = new List<string>();
        var count = bound.Bones.Count;
        var bones = FindBones(bound);
        for (var i = 0; i < count; i++)
            if (bones[i] is null) missing.Add($"bone '{bound.Bones[i]}' is not below '{name}'");
        var overrides = new BoundClip?[bound.States.Length];
        foreach (var o in stateOverrides)
        {
            var s = bound.FindState(o.state);
            var clip = bound.FindClip(o.clip);
            if (s < 0) missing.Add($"override names unknown state '{o.state}'");
            if (clip is null) missing.Add($"override of state '{o.state}' names unknown clip '{o.clip}'");
            if (s >= 0 && clip != null) overrides[s] = clip;
        }
        if (missing.Count > 0) throw new AnimationDataException($"animator on '{name}' with controller '{bound.Name}'", missing);

        _bones = bones;
        _boneCount = count;
        _restRotations = new Quaternion[count];
        _restPositions = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            _restRotations[i] = bones[i].localRotation;
            _restPositions[i] = bones[i].localPosition;
        }
        _rotations = (Quaternion[])_restRotations.Clone();
        _positions = (Vector3[])_restPositions.Clone();
        _fromRotations = new Quaternion[count];
        _fromPositions = new Vector3[count];
        _overrides = overrides;
        _values = (float[])bound.Defaults.Clone();
        _bound = bound;
        Enter(bound.DefaultState, 0f);
    }

    [ThreadStatic] private static List<Transform>? _walk;

    /// <summary>
    /// Each bone of the controller: the first object of its name below this one, breadth first (as
    /// <see cref="Transform.FindDeep"/> finds it), all in one walk that ends when every bone is found.
    /// </summary>
    private Transform[] FindBones(BoundController bound)
    {
        var bones = new Transform[bound.Bones.Count];
        var left = bones.Length;
        var queue = _walk ??= new List<Transform>();
        queue.Clear();
        queue.AddRange(transform.Children);
        for (var head = 0; head < queue.Count && left > 0; head++)
        {
            var t = queue[head];
            var i = bound.FindBone(t.gameObject.name);
            if (i >= 0 && bones[i] is null)
            {
                bones[i] = t;
                if (--left == 0) break;
            }
            queue.AddRange(t.Children);
        }
        queue.Clear();
        return bones;
    }

    private void Enter(int state, float normalizedTime)
    {
        _state = state;
        var s = _bound!.States[state];
        _clip = _overrides[state] ?? s.Pick(s.ChoiceParameter >= 0 ? _values[s.ChoiceParameter] : 0f);
        _time = (double)normalizedTime * _clip.Length;
    }

    private BoundTransition? FindTransition(BoundState state, double fromNormalized, double toNormalized)
    {
        foreach (var t in _bound!.AnyState)
            if ((t.Destination != _state || t.CanTransitionToSelf) && CanFire(t, false, fromNormalized, toNormalized))
                return t;
        foreach (var t in state.Transitions)
            if (CanFire(t, _clip!.Loop, fromNormalized, toNormalized))
                return t;
        return null;
    }

    private bool CanFire(BoundTransition t, bool loop, double from, double to)
    {
        if (t.HasExitTime)
        {
            if (!loop || t.ExitTime >= 1f)
            {
                if (to < t.ExitTime) return false;
            }
            else
            {
                // Met once per loop: when this frame crosses the exit point of some pass.
                var pass = System.Math.Floor(from - t.ExitTime) + 1;
                if (pass < 0) pass = 0;
                if (pass + t.ExitTime > to || pass + t.ExitTime <= from) return false;
            }
        }
        foreach (var c in t.Conditions)
            if (!c.Holds(_values[c.Parameter])) return false;
        return true;
    }

    private float CurrentRootSpeed()
    {
        var own = _clip!.Loop || _time < _clip.Length ? _clip.RootMotionSpeed * _bound!.States[_state].Speed : 0f;
        if (!_fading) return own;
        var w = Scalar.Clamp01(_fadeElapsed / _fadeDuration);
        return own * w + _fromRootSpeed * (1f - w);
    }

    private void ComputePose(AnimationSystem system)
    {
        Array.Copy(_restRotations, _rotations, _rotations.Length);
        Array.Copy(_restPositions, _positions, _positions.Length);
        var samples = _samples;
        if (samples is null || samples.Clip != _clip) _samples = samples = system.SamplesOf(_clip!);
        samples.Sample(_time, _rotations, _positions, _restPositions);
        if (!_fading) return;
        var w = Scalar.Clamp01(_fadeElapsed / _fadeDuration);
        for (var i = 0; i < _rotations.Length; i++)
        {
            _rotations[i] = Rotation.Slerp(_fromRotations[i], _rotations[i], w);
            _positions[i] = Vector3.Lerp(_fromPositions[i], _positions[i], w);
        }
    }

    private void ApplyPose()
    {
        for (var i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone.localRotation != _rotations[i] || bone.localPosition != _positions[i])
                bone.SetLocalPose(_positions[i], _rotations[i]);
        }
    }

    private void MoveRoot(float distance)
    {
        var delta = transform.forward * distance;
        if (_receiver.Of(gameObject) is { } receiver) receiver.Move(delta);
        else transform.position += delta;
    }

    // Events whose time a pass reaches in [from, to); false when an event switched this animator off.
    private bool FireEvents(BoundClip clip, double from, double to)
    {
        if (clip.Events.Length == 0 || to <= from) return true;
        var first = clip.Loop ? System.Math.Floor(from / clip.Length) : 0;
        var last = clip.Loop ? System.Math.Floor(to / clip.Length) : 0;
        for (var pass = first; pass <= last; pass++)
        {
            foreach (var e in clip.Events)
            {
                var at = e.time + pass * clip.Length;
                if (at < from || at >= to) continue;
                Send(clip, e);
                if (!isActiveAndEnabled || _clip != clip) return false;
            }
        }
        return true;
    }

    private void Send(BoundClip clip, AnimationEvent e)
    {
        var type = ArgumentType(e);
        object? value = e.argument switch
        {
            AnimationEventArgument.Int => e.intValue,
            AnimationEventArgument.Float => e.floatValue,
            AnimationEventArgument.String => e.stringValue,
            AnimationEventArgument.Bool => e.boolValue,
            _ => null,
        };
        var args = type is null ? null : new[] { value };
        var received = false;
        foreach (var b in gameObject.GetComponents<Behaviour>())
        {
            var method = MethodLookup.Find(b.GetType(), e.function, type);
            if (method is null) continue;
            received = true;
            try
            {
                method.Invoke(b, args);
            }
            catch (TargetInvocationException ex) when (ex.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(ex.InnerException).Throw();
            }
        }
        if (!received)
            throw new InvalidOperationException(
                $"animation event '{e.function}'{(type is null ? "" : $"({type.Name})")} of clip '{clip.Name}' at {e.time} s has no receiver on '{name}'");
    }

    private static Type? ArgumentType(AnimationEvent e) => e.argument switch
    {
        AnimationEventArgument.Int => typeof(int),
        AnimationEventArgument.Float => typeof(float),
        AnimationEventArgument.String => typeof(string),
        AnimationEventArgument.Bool => typeof(bool),
        _ => null,
    };

    private void Write(string parameter, AnimatorParameterType type, float value)
    {
        if (!Ready()) { _unknown.Add($"{type} {parameter}"); return; }
        var i = _bound!.FindParameter(parameter, type);
        if (i < 0) { _unknown.Add($"{type} {parameter}"); return; }
        _values[i] = type == AnimatorParameterType.Int ? MathF.Round(value) : value;
    }

    private float Read(string parameter, AnimatorParameterType type)
    {
        if (!Ready()) { _unknown.Add($"{type} {parameter}"); return 0f; }
        var i = _bound!.FindParameter(parameter, type);
        if (i < 0) { _unknown.Add($"{type} {parameter}"); return 0f; }
        return _values[i];
    }
}
