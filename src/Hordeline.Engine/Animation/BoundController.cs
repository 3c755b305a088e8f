/*
 * Turns an authored animator controller and its clips into index-based data, reporting every
 * problem found in one exception. Build is the only way in: it binds the clips first, then the
 * parameters, then the states with their transitions, and each stage looks up names that earlier
 * stages registered. The stages share a problem list and carry on after an error, so half-valid
 * items may exist during the build, but a controller is returned only when the list is empty.
 * Names map to positions in the arrays, and the Find methods give -1 or null for an unknown name.
 */
using System.Globalization;
using System.Numerics;

namespace Hordeline.Engine.Animation;

/// <summary>A controller checked and resolved against its clips, shared by every animator that runs it.</summary>
internal sealed class BoundController
{
    /// <summary>
    /// The type is part of the key, so a Bool and a Float may share a name. The value indexes both
    /// ParameterTypes and Defaults.
    /// </summary>
    private readonly Dictionary<(string, AnimatorParameterType), int> _parameterIndex = new();
    private readonly Dictionary<string, int> _stateIndex = new();
    private readonly Dictionary<string, BoundClip> _clips = new();
    private readonly Dictionary<string, int> _boneIndex = new();

    private BoundController(string name) => Name = name;

    public string Name { get; }
    public AnimatorParameterType[] ParameterTypes { get; private set; } = [];
    public float[] Defaults { get; private set; } = [];
    public BoundState[] States { get; private set; } = [];
    public BoundTransition[] AnyState { get; private set; } = [];
    public int DefaultState { get; private set; }
    /// <summary>
    /// Grows while clips are bound, in the order bones are first met; a track's Bone is a position
    /// in this list.
    /// </summary>
    public List<string> Bones { get; } = new();

    public int FindParameter(string name, AnimatorParameterType type) => _parameterIndex.GetValueOrDefault((name, type), -1);

    /// <summary>The index of a bone in <see cref="Bones"/>, or -1.</summary>
    public int FindBone(string name) => _boneIndex.GetValueOrDefault(name, -1);

    public int FindState(string name) => _stateIndex.GetValueOrDefault(name, -1);

    public BoundClip? FindClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>
    /// The order of the calls matters: states look up clips and parameters, so both must be
    /// registered before BindStates runs.
    /// </summary>
    public static BoundController Build(AnimatorController source, IEnumerable<AnimationClip> clips)
    {
        var b = new BoundController(source.name);
        var problems = new List<string>();
        foreach (var clip in clips)
        {
            // Only clips that bound without problems are registered, so a state that plays a
            // rejected clip is also reported as playing an unknown one.
            if (b._clips.ContainsKey(clip.name)) { problems.Add($"clip '{clip.name}' is defined twice"); continue; }
            var bound = b.BindClip(clip, problems);
            if (bound != null) b._clips.Add(clip.name, bound);
        }
        b.BindParameters(source, problems);
        b.BindStates(source, problems);
        if (problems.Count > 0) throw new AnimationDataException($"animator controller '{source.name}'", problems);
        return b;
    }

    /// <summary>
    /// Returns null when this clip added any problem, yet checks all of it first so that one build
    /// reports as much as possible.
    /// </summary>
    private BoundClip? BindClip(AnimationClip clip, List<string> problems)
    {
        var where = $"clip '{clip.name}'";
        // The list already holds problems of other clips; comparing with this count later shows
        // whether this one added its own.
        var count = problems.Count;
        if (clip.name.Length == 0) problems.Add("a clip has no name");
        // The negated comparison also catches NaN, for which every ordering test is false;
        // infinity needs the second test.
        if (!(clip.length > 0f) || !float.IsFinite(clip.length)) problems.Add($"{where}: length must be a positive number of seconds, not {F(clip.length)}");
        if (!float.IsFinite(clip.rootMotionSpeed)) problems.Add($"{where}: rootMotionSpeed must be a finite number");
        var tracks = new List<BoundTrack>();
        var bonesSeen = new HashSet<string>();
        foreach (var curve in clip.curves)
        {
            var cw = $"{where}, bone '{curve.bone}'";
            if (curve.bone.Length == 0) { problems.Add($"{where}: a curve names no bone"); continue; }
            if (!bonesSeen.Add(curve.bone)) problems.Add($"{cw}: the bone has two curves");
            CheckKeys(curve.rotation, clip.length, $"{cw}, rotation", problems);
            CheckKeys(curve.offset, clip.length, $"{cw}, offset", problems);
            // Clips share one bone table. If the first clip animates hip and spine, they get 0 and
            // 1; a second clip with spine and head then reuses 1 and adds 2.
            if (!_boneIndex.TryGetValue(curve.bone, out var bone))
            {
                bone = Bones.Count;
                Bones.Add(curve.bone);
                _boneIndex.Add(curve.bone, bone);
            }
            tracks.Add(new BoundTrack
            {
                Bone = bone,
                RotationTimes = curve.rotation.Select(k => k.time).ToArray(),
                Rotations = curve.rotation.Select(k => Rotation.Euler(k.x, k.y, k.z)).ToArray(),
                OffsetTimes = curve.offset.Select(k => k.time).ToArray(),
                Offsets = curve.offset.Select(k => new Vector3(k.x, k.y, k.z)).ToArray(),
            });
        }
        foreach (var e in clip.events)
        {
            if (e.function.Length == 0) problems.Add($"{where}: an event at {F(e.time)} s names no function");
            if (!(e.time >= 0f && e.time <= clip.length)) problems.Add($"{where}: event '{e.function}' at {F(e.time)} s lies outside the clip (0 to {F(clip.length)} s)");
            if (e.argument == AnimationEventArgument.Float && !float.IsFinite(e.floatValue)) problems.Add($"{where}: event '{e.function}' passes a non-finite float");
        }
        if (problems.Count > count) return null;
        // OrderBy is stable, so events at the same time keep their authored order.
        return new BoundClip
        {
            Name = clip.name,
            Length = clip.length,
            Loop = clip.loop,
            RootMotionSpeed = clip.rootMotionSpeed,
            Tracks = tracks.ToArray(),
            Events = clip.events.OrderBy(e => e.time).ToArray(),
        };
    }

    /// <summary>
    /// Requires finite values and strictly rising times within the clip, both ends included.
    /// BoundClip relies on the order for its binary search and for dividing by the span between two
    /// keys. With length 1, times 0, 0.5, 0.5 report key 2. An empty list passes, since a curve may
    /// animate only rotation or only offset.
    /// </summary>
    private static void CheckKeys(List<BoneKey> keys, float length, string where, List<string> problems)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (!float.IsFinite(k.x) || !float.IsFinite(k.y) || !float.IsFinite(k.z)) problems.Add($"{where}: key {i} has a non-finite value");
            if (!(k.time >= 0f && k.time <= length)) problems.Add($"{where}: key {i} at {F(k.time)} s lies outside the clip (0 to {F(length)} s)");
            if (i > 0 && !(k.time > keys[i - 1].time)) problems.Add($"{where}: key {i} at {F(k.time)} s does not come after key {i - 1} at {F(keys[i - 1].time)} s");
        }
    }

    private void BindParameters(AnimatorController source, List<string> problems)
    {
        var types = new List<AnimatorParameterType>();
        var defaults = new List<float>();
        foreach (var p in source.parameters)
        {
            if (p.name.Length == 0) { problems.Add("a parameter has no name"); continue; }
            if (!Enum.IsDefined(p.type)) { problems.Add($"parameter '{p.name}' has an unknown type {(int)p.type}"); continue; }
            // The index is the count of parameters accepted so far, so a rejected one leaves no
            // gap between the name table and the two lists.
            if (!_parameterIndex.TryAdd((p.name, p.type), types.Count)) { problems.Add($"{p.type} parameter '{p.name}' is declared twice"); continue; }
            types.Add(p.type);
            // Stores each default in the form its type uses: a trigger starts unset whatever was
            // authored, a bool becomes 0 or 1, and an int is rounded, with halves going to the
            // even neighbour (2.5 gives 2, 3.5 gives 4).
            defaults.Add(p.type switch
            {
                AnimatorParameterType.Trigger => 0f,
                AnimatorParameterType.Bool => p.defaultValue != 0f ? 1f : 0f,
                AnimatorParameterType.Int => MathF.Round(p.defaultValue),
                _ => p.defaultValue,
            });
        }
        ParameterTypes = types.ToArray();
        Defaults = defaults.ToArray();
    }

    /// <summary>
    /// Works in two passes, because a transition may lead to a state declared later: first every
    /// state gets its index, then transitions resolve their destinations.
    /// </summary>
    private void BindStates(AnimatorController source, List<string> problems)
    {
        var states = new List<BoundState>();
        foreach (var s in source.states)
        {
            var where = $"state '{s.name}'";
            if (s.name.Length == 0) { problems.Add("a state has no name"); continue; }
            // The index stays right because nothing below skips the state: it is added to the list
            // even when it has problems.
            if (!_stateIndex.TryAdd(s.name, states.Count)) { problems.Add($"{where} is declared twice"); continue; }
            if (!(s.speed >= 0f) || !float.IsFinite(s.speed)) problems.Add($"{where}: speed must be 0 or more, not {F(s.speed)}");
            BoundClip? clip = null;
            var choiceParameter = -1;
            var choices = new List<(float, BoundClip)>();
            if (s.choiceParameter.Length > 0)
            {
                choiceParameter = FindParameter(s.choiceParameter, AnimatorParameterType.Float);
                // A Float parameter wins over an Int of the same name.
                if (choiceParameter < 0) choiceParameter = FindParameter(s.choiceParameter, AnimatorParameterType.Int);
                if (choiceParameter < 0) problems.Add($"{where}: choiceParameter '{s.choiceParameter}' is not a float or int parameter");
                if (s.choices.Count == 0) problems.Add($"{where}: choiceParameter is set but there are no choices");
                if (s.clip.Length > 0) problems.Add($"{where}: has both a clip and choices");
                foreach (var c in s.choices)
                {
                    var cc = FindClip(c.clip);
                    // An unknown clip is left out of the choices but recorded as a problem.
                    // Together with the check for an empty list, this means a finished controller
                    // has at least one choice wherever ChoiceParameter is set, which
                    // BoundState.Pick needs.
                    if (cc is null) problems.Add($"{where}: choice {F(c.value)} plays unknown clip '{c.clip}'");
                    else choices.Add((c.value, cc));
                }
            }
            else
            {
                if (s.choices.Count > 0) problems.Add($"{where}: has choices but no choiceParameter");
                clip = FindClip(s.clip);
                if (clip is null) problems.Add(s.clip.Length == 0 ? $"{where}: names no clip" : $"{where}: plays unknown clip '{s.clip}'");
            }
            states.Add(new BoundState { Name = s.name, Clip = clip, ChoiceParameter = choiceParameter, Choices = choices.ToArray(), Speed = s.speed });
        }
        States = states.ToArray();

        // Source and bound positions agree only until a state is skipped. For states named A, A,
        // B, the second A maps to 0 rather than 1 and is passed over, and B is not reached. Those
        // transitions go unchecked, but the skip itself is already a problem that makes Build
        // throw.
        for (var i = 0; i < source.states.Count && i < States.Length; i++)
            if (_stateIndex.GetValueOrDefault(source.states[i].name, -1) == i)
                States[i].Transitions = BindTransitions(source.states[i].transitions, $"state '{source.states[i].name}'", problems);
        AnyState = BindTransitions(source.anyState, "any state", problems);

        DefaultState = FindState(source.defaultState);
        if (DefaultState < 0)
            problems.Add(source.defaultState.Length == 0 ? "names no defaultState" : $"defaultState '{source.defaultState}' is not a state");
    }

    /// <summary>
    /// Needs all state names and parameters registered. The result keeps the authored order and
    /// holds only transitions without problems, so no Destination in it is -1.
    /// </summary>
    private BoundTransition[] BindTransitions(List<AnimatorTransition> list, string from, List<string> problems)
    {
        var result = new List<BoundTransition>();
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            var where = $"{from}, transition {i} to '{t.destination}'";
            var count = problems.Count;
            var dest = FindState(t.destination);
            if (dest < 0) problems.Add($"{where}: the destination is not a state");
            if (!(t.duration >= 0f) || !float.IsFinite(t.duration)) problems.Add($"{where}: duration must be 0 or more seconds");
            // The exit time is checked only when it is used; values above 1 are accepted.
            if (t.hasExitTime && !(t.exitTime >= 0f)) problems.Add($"{where}: exitTime must be 0 or more");
            if (!(t.offset >= 0f && t.offset <= 1f)) problems.Add($"{where}: offset must lie in 0 to 1");
            if (!t.hasExitTime && t.conditions.Count == 0) problems.Add($"{where}: has neither conditions nor an exit time, so it would fire every frame");
            var conditions = new List<BoundCondition>();
            var triggers = new List<int>();
            foreach (var c in t.conditions)
            {
                var p = ResolveCondition(c, out var error);
                if (p < 0) { problems.Add($"{where}: {error}"); continue; }
                conditions.Add(new BoundCondition(p, c.mode, c.threshold));
                // Each trigger is listed once, even when several conditions test it.
                if (ParameterTypes[p] == AnimatorParameterType.Trigger && !triggers.Contains(p)) triggers.Add(p);
            }
            if (problems.Count > count) continue;
            result.Add(new BoundTransition
            {
                Destination = dest,
                Conditions = conditions.ToArray(),
                Triggers = triggers.ToArray(),
                HasExitTime = t.hasExitTime,
                ExitTime = t.exitTime,
                Duration = t.duration,
                Offset = t.offset,
                CanTransitionToSelf = t.canTransitionToSelf,
            });
        }
        return result.ToArray();
    }

    /// <summary>
    /// Returns the parameter index, or -1 with the reason in error. The mode decides which types
    /// fit: If and IfNot take Bool or Trigger, the comparisons take Int or Float. A type given by
    /// the condition must be one of these; without one, exactly one fitting parameter must bear the
    /// name. If 'speed' is declared as Bool and Float, Greater finds the Float, but with Int and
    /// Float it is ambiguous.
    /// </summary>
    private int ResolveCondition(AnimatorCondition c, out string error)
    {
        error = "";
        AnimatorParameterType[] fitting = c.mode switch
        {
            AnimatorConditionMode.If or AnimatorConditionMode.IfNot => [AnimatorParameterType.Bool, AnimatorParameterType.Trigger],
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual
                => [AnimatorParameterType.Int, AnimatorParameterType.Float],
            _ => [],
        };
        if (fitting.Length == 0) { error = $"condition on '{c.parameter}' has an unknown mode {(int)c.mode}"; return -1; }
        if (c.type is { } wanted)
        {
            if (!fitting.Contains(wanted)) { error = $"condition {c.mode} cannot test {wanted} parameter '{c.parameter}'"; return -1; }
            var p = FindParameter(c.parameter, wanted);
            if (p < 0) error = $"condition names unknown {wanted} parameter '{c.parameter}'";
            return p;
        }
        var found = fitting.Select(t => FindParameter(c.parameter, t)).Where(p => p >= 0).ToArray();
        if (found.Length == 1) return found[0];
        error = found.Length == 0
            ? $"condition {c.mode} names unknown parameter '{c.parameter}' (wants {string.Join(" or ", fitting)})"
            : $"condition {c.mode} on '{c.parameter}' fits two parameters of that name; set its type";
        return -1;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point in messages the same on every machine.
    /// </summary>
    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
