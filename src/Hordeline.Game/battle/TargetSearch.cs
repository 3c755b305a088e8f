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

        var eye = from + Vector3.UnitY;
        foreach (var candidate in candidates)
        {
            var at = candidate.position;
            var d2 = Vector3.DistanceSquared(from, at);
            // The sight test is the cost of a search, so it is made only where its answer could change the pick: a
            // candidate that would not be taken in sight is not taken hidden either.
            if (!Prefer(pickVisible, best, true, d2)) continue;
            var visible = !physics.Linecast(eye, at + Vector3.UnitY, mask);
            if (!Prefer(pickVisible, best, visible, d2)) continue;
            pick = candidate;
            best = d2;
            pickVisible = visible;
        }
        return pick;
    }
}
