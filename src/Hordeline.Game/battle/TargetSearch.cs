using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>
/// The target choice every unit makes: walk the opponents in roster order and keep the nearest, where units that
/// look (zombies, melee fighters) prefer one in sight. Sight is a segment 1 unit above the feet of both; an empty
/// mask sees everyone. All comparisons are strict, so of equal candidates the earlier in the roster stays.
/// </summary>
public static class TargetSearch
{
    /// <summary>Squared: a visible opponent within 10 units beats a nearer hidden one.</summary>
    public const float SightPreferenceSq = 100f;

    /// <summary>Squared: a hidden opponent within 3 units beats a visible pick only when that pick is farther than 10 units.</summary>
    public const float HiddenCloseSq = 9f;

    /// <summary>Whether a candidate at squared distance <paramref name="d2"/> displaces the current pick.</summary>
    public static bool Prefer(bool pickVisible, float best, bool candidateVisible, float d2) =>
        (pickVisible, candidateVisible) switch
        {
            (false, false) => d2 < best,
            (false, true) => d2 < SightPreferenceSq || d2 < best,
            (true, false) => best > SightPreferenceSq && d2 < HiddenCloseSq,
            (true, true) => d2 < best,
        };

    /// <summary>
    /// The nearest of <paramref name="candidates"/> to <paramref name="from"/>, by the sight rule when
    /// <paramref name="lineSight"/> is given (<paramref name="pickVisible"/> then tells whether the pick was in
    /// sight), by distance alone when it is null. None for an empty list.
    /// </summary>
    public static Transform? Choose(PhysicsWorld physics, Vector3 from, List<Transform> candidates, LayerMask? lineSight, out bool pickVisible)
    {
        pickVisible = false;
        var best = float.PositiveInfinity;
        Transform? pick = null;
        if (lineSight is not { } mask)
        {
            foreach (var candidate in candidates)
            {
                var d2 = Vector3.DistanceSquared(from, candidate.position);
                if (!(d2 < best)) continue;
                pick = candidate;
                best = d2;
            }
            return pick;
        }

        var scratch = _scratch ??= new Scratch();
        scratch.Fit(candidates.Count);
        ReadFeet(candidates, scratch.At);
        return Choose(physics, from, candidates, scratch.At, mask, out pickVisible);
    }

    /// <summary>
    /// <see cref="Choose(PhysicsWorld, Vector3, List{Transform}, LayerMask?, out bool)"/> by the sight rule, with the
    /// candidates' feet already read into <paramref name="feet"/> (by <see cref="ReadFeet"/>, with nothing moved since).
    /// </summary>
    public static Transform? Choose(PhysicsWorld physics, Vector3 from, List<Transform> candidates, Vector3[] feet, LayerMask mask, out bool pickVisible)
    {
        var count = candidates.Count;
        var scratch = _scratch ??= new Scratch();
        scratch.Fit(count);
        var lastClose = -1;
        for (var i = 0; i < count; i++)
        {
            scratch.Distances[i] = Vector3.DistanceSquared(from, feet[i]);
            if (scratch.Distances[i] < HiddenCloseSq) lastClose = i;
        }
        var sight = new LineSight(physics, from + Vector3.UnitY, feet, mask);
        var index = Pick(scratch, count, lastClose, ref sight, out pickVisible);
        return index < 0 ? null : candidates[index];
    }

    /// <summary>Each candidate's position, in roster order, into <paramref name="feet"/> (at least as long as the list).</summary>
    public static void ReadFeet(List<Transform> candidates, Vector3[] feet)
    {
        for (var i = 0; i < candidates.Count; i++) feet[i] = candidates[i].position;
    }

    /// <summary>Whether candidate i can be seen; the cast a search pays for.</summary>
    internal interface ISight
    {
        bool Visible(int candidate);
    }

    private readonly struct LineSight(PhysicsWorld physics, Vector3 eye, Vector3[] at, LayerMask mask) : ISight
    {
        public bool Visible(int candidate) => !physics.Linecast(eye, at[candidate] + Vector3.UnitY, mask);
    }

    /// <summary>
    /// The rule over the first <paramref name="count"/> candidates of <paramref name="scratch"/> (their squared
    /// distances, in roster order): the index of the pick, or -1. <paramref name="lastClose"/> is the last candidate
    /// nearer than 3 units, or -1.
    /// </summary>
    /// <remarks>
    /// The nearest candidate (the earliest of equals) is always taken at its turn and, in sight, never displaced, so
    /// it is tested first: in sight, it is the answer. Otherwise the walk runs, knowing it hidden.
    /// Once the pick is in sight and no hidden candidate can displace it any more (it is within 10 units, or no one
    /// nearer than 3 comes after it), the rest of the walk can only take nearer candidates in sight, each nearer than
    /// the last: its outcome is the nearest seen candidate after it (the earliest of equals), or the pick. That one is
    /// found by testing sight nearest first, so the walk pays only for the hidden ones nearer than it, where the
    /// roster-order walk tested every candidate nearer than the pick of its moment (casts it would have made too).
    /// </remarks>
    internal static int Pick<TSight>(Scratch scratch, int count, int lastClose, ref TSight sight, out bool pickVisible)
        where TSight : struct, ISight
    {
        var distances = scratch.Distances;
        pickVisible = false;
        // The nearest (the earliest of equals) is taken when its turn comes, whatever came before, and nothing after
        // displaces it if it is in sight; the walk would test it anyway, so it is tested first and remembered.
        var nearest = -1;
        for (var i = 0; i < count; i++)
            if (nearest < 0 || distances[i] < distances[nearest]) nearest = i;
        if (nearest < 0) return -1;
        if (sight.Visible(nearest))
        {
            pickVisible = true;
            return nearest;
        }

        var best = float.PositiveInfinity;
        var pick = -1;
        for (var i = 0; i < count; i++)
        {
            var d2 = distances[i];
            // The sight test is the cost of a search, so it is made only where its answer could change the pick: a
            // candidate that would not be taken in sight is not taken hidden either.
            if (!Prefer(pickVisible, best, true, d2)) continue;
            var visible = i != nearest && sight.Visible(i);
            if (!Prefer(pickVisible, best, visible, d2)) continue;
            pick = i;
            best = d2;
            pickVisible = visible;
            if (visible && (!(best > SightPreferenceSq) || lastClose <= i))
                return NearestSeen(scratch, i + 1, count, best, nearest, ref sight) is var nearer and >= 0 ? nearer : pick;
        }
        return pick;
    }

    // The nearest candidate in sight from `first` on that is nearer than `best` (the earliest of equals), or -1;
    // `hidden` is known to be out of sight.
    private static int NearestSeen<TSight>(Scratch scratch, int first, int count, float best, int hidden, ref TSight sight)
        where TSight : struct, ISight
    {
        var nearer = scratch.Nearer;
        var n = 0;
        for (var j = first; j < count; j++)
            if (scratch.Distances[j] < best) nearer[n++] = j;
        while (n > 0)
        {
            var m = 0;
            for (var k = 1; k < n; k++)
                if (scratch.Distances[nearer[k]] < scratch.Distances[nearer[m]]) m = k;
            var candidate = nearer[m];
            if (candidate != hidden && sight.Visible(candidate)) return candidate;
            // Hidden: out of the running, keeping the others in roster order so equals still go to the earliest.
            Array.Copy(nearer, m + 1, nearer, m, n - m - 1);
            n--;
        }
        return -1;
    }

    [ThreadStatic] private static Scratch? _scratch;

    /// <summary>Per-thread room for one search: candidates' feet, squared distances and the nearer ones' indices.</summary>
    internal sealed class Scratch
    {
        public Vector3[] At = [];
        public float[] Distances = [];
        public int[] Nearer = [];

        public void Fit(int count)
        {
            if (Distances.Length >= count) return;
            var size = Math.Max(count, Distances.Length * 2);
            At = new Vector3[size];
            Distances = new float[size];
            Nearer = new int[size];
        }
    }
}
