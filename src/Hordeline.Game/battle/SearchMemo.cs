using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>
/// A zombie's last search answer, kept so that its next search in the same pass of routines, with nothing but
/// zombie searches run in between, gives that answer without casting the sight lines again: a zombie's search
/// routines fall due together (the level start begins one and so does the zombie's own first run), and a search
/// moves nothing and changes nothing another search reads, so the second would cast the same lines over the same
/// world and pick the same. Any other step of any routine in between, or the pass ending, makes it search afresh.
/// Only searches made by a search routine's own step, run by the pass itself (not inside another step), keep or
/// take an answer: other code running around a nested step would be missed by the count of step edges.
/// Under the same test, the zombies' search steps of one pass share the roster's positions as the first of them read
/// them. A copy of a unit (<see cref="ICloneable"/>) starts with nothing kept.
/// </summary>
public sealed class SearchMemo : ICloneable
{
    private sealed class Edges
    {
        public long Count;
        public readonly Feet Feet = new();
    }

    /// <summary>
    /// The roster's positions as one search step read them, shared by the zombies' search steps of the same pass:
    /// a search moves nobody, so while only search steps run, every zombie would read the same positions again.
    /// </summary>
    private sealed class Feet
    {
        public long Pass = -1;
        public long StepEdges;
        public long SearchEdges;
        public List<Transform>? Candidates;
        public int Count;
        public Vector3[] At = [];
    }

    private static readonly RuntimeLocal<Edges> SearchEdges = new(static _ => new Edges());

    private long _pass = -1;
    private long _stepEdges;
    private long _searchEdges;
    private Vector3 _from;
    private List<Transform>? _candidates;
    private int _count;
    private LayerMask? _sight;
    private Transform? _pick;
    private bool _visible;

    /// <summary>Marks the beginning or the end of a search routine's step; a step marks both, around its search only.</summary>
    public static void MarkStepEdge(Runtime runtime) => SearchEdges.Of(runtime).Count++;

    /// <summary>
    /// <see cref="TargetSearch.Choose"/>, answered from the last search when nothing but marked search steps ran since.
    /// Only a search made by a marked search step may ask (see <see cref="MarkStepEdge"/>).
    /// </summary>
    public Transform? Choose(Runtime runtime, PhysicsWorld physics, Vector3 from, List<Transform> candidates, LayerMask? sight, out bool visible)
    {
        var routines = runtime.Routines;
        var edges = SearchEdges.Of(runtime);
        var searchEdges = edges.Count;
        var inPass = (routines.Pass & 1) == 1 && routines.StepDepth == 1;
        if (inPass && _pass == routines.Pass
            && routines.StepEdges - _stepEdges == searchEdges - _searchEdges
            && _from == from && ReferenceEquals(_candidates, candidates) && _count == candidates.Count && _sight == sight)
        {
            visible = _visible;
            return _pick;
        }

        var pick = inPass && sight is { } mask
            ? TargetSearch.Choose(physics, from, candidates, FeetFor(edges.Feet, routines, searchEdges, candidates), mask, out visible)
            : TargetSearch.Choose(physics, from, candidates, sight, out visible);
        _pass = inPass ? routines.Pass : -1;
        _stepEdges = routines.StepEdges;
        _searchEdges = searchEdges;
        _from = from;
        _candidates = candidates;
        _count = candidates.Count;
        _sight = sight;
        _pick = pick;
        _visible = visible;
        return pick;
    }

    // The positions read by an earlier search step of this pass when only marked search steps ran since (the same
    // test as for a kept answer), else read now and kept for the next.
    private static Vector3[] FeetFor(Feet feet, RoutineScheduler routines, long searchEdges, List<Transform> candidates)
    {
        if (feet.Pass == routines.Pass
            && routines.StepEdges - feet.StepEdges == searchEdges - feet.SearchEdges
            && ReferenceEquals(feet.Candidates, candidates) && feet.Count == candidates.Count)
            return feet.At;
        if (feet.At.Length < candidates.Count) feet.At = new Vector3[Math.Max(candidates.Count, feet.At.Length * 2)];
        TargetSearch.ReadFeet(candidates, feet.At);
        feet.Pass = routines.Pass;
        feet.StepEdges = routines.StepEdges;
        feet.SearchEdges = searchEdges;
        feet.Candidates = candidates;
        feet.Count = candidates.Count;
        return feet.At;
    }

    public object Clone() => new SearchMemo();

    /// <summary>Drops the kept answer (a search made outside a search step).</summary>
    public void Forget()
    {
        _pass = -1;
        _candidates = null;
        _pick = null;
    }
}
