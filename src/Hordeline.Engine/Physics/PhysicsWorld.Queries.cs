using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// Queries. Each takes a layer mask (default: every layer but ignore-ray, <see cref="LayerMask.DefaultRaycast"/>)
/// and sees only enabled colliders on active objects. Rays and segments pass through triggers unless asked
/// (line-of-sight and flame rays must not stop at a weapon's volume); sphere overlaps include triggers unless asked
/// not to (a blast must find props that are still trigger volumes). A ray that starts inside a collider does not hit it.
/// </summary>
public sealed partial class PhysicsWorld
{
    private int _queryMask;
    private bool _queryTriggers;
    private Vector3 _rayOrigin;
    private Vector3 _rayDirection;
    private float _rayLength;
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private DynamicTree.RayCastFilterPost? _rayCollect;
    private readonly List<DynamicTree.RayCastResult> _rayHits = new();
    private readonly List<Collider> _overlapScratch = new();
    private readonly List<RaycastHit> _rayAllScratch = new();

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/> metres.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << LayerMask.IgnoreRaycastLayer), bool hitTriggers = false)
    {
        hit = default;
        var dir = RayDirection(direction, nameof(direction));
        if (!(maxDistance > 0)) return false;
        BeginQuery(layerMask, hitTriggers);
        BeginRay(origin, dir, maxDistance);
        var found = Cast(origin, dir, maxDistance, false, out var owner, out var normal, out var lambda);
        if (found && normal.LengthSquared() == 0f)
        {
            // The origin is inside a collider, which the ray must not report; look again past it.
            found = Cast(origin, dir, maxDistance, true, out owner, out normal, out lambda);
        }
        if (!found || owner is null) return false;
        hit = new RaycastHit(origin + dir * lambda, Vector3.Normalize(normal), lambda, owner);
        return true;
    }

    /// <summary>Whether anything lies along the ray: the same answer as the nearest-hit form, found without the nearest.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << LayerMask.IgnoreRaycastLayer), bool hitTriggers = false)
    {
        if (hitTriggers || !float.IsFinite(maxDistance)) return Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);
        var dir = RayDirection(direction, nameof(direction));
        if (!(maxDistance > 0)) return false;
        BeginQuery(layerMask, false);
        BeginRay(origin, dir, maxDistance);
        return AnyOnRay(origin, dir, maxDistance);
    }

    /// <summary>Every collider a ray crosses within <paramref name="maxDistance"/>, nearest first, each once.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << LayerMask.IgnoreRaycastLayer), bool hitTriggers = false)
    {
        // The scratch list is filled and copied before anything else can query.
        var list = _rayAllScratch;
        var n = RaycastAll(origin, direction, list, maxDistance, layerMask, hitTriggers);
        var hits = n == 0 ? Array.Empty<RaycastHit>() : list.ToArray();
        list.Clear();
        return hits;
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, bool)"/>, into a list the caller keeps; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = ~(1 << LayerMask.IgnoreRaycastLayer), bool hitTriggers = false)
    {
        results.Clear();
        var dir = RayDirection(direction, nameof(direction));
        if (!(maxDistance > 0)) return 0;
        BeginQuery(layerMask, hitTriggers);
        BeginRay(origin, dir, maxDistance);
        _rayHits.Clear();
        _rayCollect ??= r =>
        {
            if (r.Normal.LengthSquared() > 0f) _rayHits.Add(r);
            return false;
        };
        if (float.IsPositiveInfinity(maxDistance))
            _world.DynamicTree.RayCast(origin, dir, _rayPre, _rayCollect, out _, out _, out _);
        else
            _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        foreach (var r in _rayHits)
        {
            if (ColliderShapes.OwnerOf(r.Entity) is not { } owner) continue;
            AddNearest(results, new RaycastHit(origin + dir * r.Lambda, Vector3.Normalize(r.Normal), r.Lambda, owner));
        }
        CastAllStandalone(origin, dir, maxDistance, results);
        results.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider.Id.CompareTo(b.collider.Id));
        return results.Count;
    }

    /// <summary>True when any collider crosses the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, int layerMask = ~(1 << LayerMask.IgnoreRaycastLayer), bool hitTriggers = false)
    {
        var d = end - start;
        var length = d.Length();
        if (!(length > 0)) return false;
        return Raycast(start, d / length, length, layerMask, hitTriggers);
    }

    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = ~(1 << LayerMask.IgnoreRaycastLayer), bool hitTriggers = false)
    {
        var d = end - start;
        var length = d.Length();
        hit = default;
        if (!(length > 0)) return false;
        return Raycast(start, d / length, out hit, length, layerMask, hitTriggers);
    }

    /// <summary>Every collider that overlaps the sphere, in the order the colliders joined the world.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~(1 << LayerMask.IgnoreRaycastLayer), bool hitTriggers = true)
    {
        var list = _overlapScratch;
        var n = OverlapSphere(center, radius, list, layerMask, hitTriggers);
        var found = n == 0 ? Array.Empty<Collider>() : list.ToArray();
        list.Clear();
        return found;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, bool)"/>, into a list the caller keeps; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~(1 << LayerMask.IgnoreRaycastLayer), bool hitTriggers = true)
    {
        results.Clear();
        if (!(radius >= 0) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "overlap radius must be 0 or more and finite");
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z))
            throw new ArgumentException($"overlap centre {center} is not a finite point", nameof(center));
        BeginQuery(layerMask, hitTriggers);
        _candidates.Clear();
        var r = new Vector3(radius);
        _world.DynamicTree.Query(_candidates, new JBoundingBox(center - r, center + r));
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector c = center;
        var identity = JQuaternion.Identity;
        foreach (var p in _candidates)
        {
            if (!Accept(p) || p is not RigidBodyShape s) continue;
            var owner = ColliderShapes.OwnerOf(p)!;
            if (results.Contains(owner)) continue;
            var b = s.RigidBody;
            if (NarrowPhase.Overlap(sphere, s, identity, b.Orientation, c, b.Position)) results.Add(owner);
        }
        OverlapStandalone(c, radius, results);
        results.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return results.Count;
    }

    /// <summary>
    /// The nearest hit in the tree and among the standalone triggers; with <paramref name="outside"/>, only surfaces
    /// the ray meets from outside (a ray starting inside a collider goes on past it).
    /// </summary>
    private bool Cast(Vector3 origin, Vector3 dir, float maxDistance, bool outside,
        out Collider? owner, out JVector normal, out float lambda)
    {
        _rayPost ??= static r => r.Normal.LengthSquared() > 0f;
        var post = outside ? _rayPost : null;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, dir, _rayPre, post, out var proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, post, out proxy, out normal, out lambda);
        owner = found ? ColliderShapes.OwnerOf(proxy) : null;
        if (!found) lambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (CastStandalone(origin, dir, maxDistance, outside, ref owner, ref normal, ref lambda)) found = true;
        return found;
    }

    private void BeginQuery(int layerMask, bool hitTriggers)
    {
        Prepare();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _rayPre ??= AcceptOnRay;
        _rayLength = float.NaN;
    }

    private void BeginRay(Vector3 origin, Vector3 direction, float length)
    {
        _rayOrigin = origin;
        _rayDirection = direction;
        _rayLength = length;
    }

    private bool Accept(IDynamicTreeProxy proxy) => ColliderShapes.OwnerOf(proxy) is { } o && Accept(o);

    private bool Accept(Collider o) => (_queryMask & (1 << o.Layer)) != 0 && (_queryTriggers || !o.isTrigger);

    /// <summary>
    /// As <see cref="Accept"/>, and the ray passes through the collider's own box: the tree hands out loose boxes, so
    /// this spares the exact test for the ground under a level ray and for walls beside it.
    /// </summary>
    private bool AcceptOnRay(IDynamicTreeProxy proxy) =>
        Accept(proxy) && (float.IsNaN(_rayLength) || RayMeets(BoxNow(proxy), _rayOrigin, _rayDirection, _rayLength));

    /// <summary>Whether the ray from <paramref name="origin"/> meets the box, grown by a hair, within <paramref name="length"/>.</summary>
    private static bool RayMeets(in JBoundingBox box, Vector3 origin, Vector3 direction, float length)
    {
        const float hair = 1e-3f;
        Vector3 lo = box.Min;
        Vector3 hi = box.Max;
        var near = 0f;
        var far = length + hair;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var min = lo[axis] - hair;
            var max = hi[axis] + hair;
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            var t1 = (min - o) / d;
            var t2 = (max - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > near) near = t1;
            if (t2 < far) far = t2;
            if (near > far) return false;
        }
        return true;
    }

    /// <summary>Keeps one hit per collider in <paramref name="hits"/>: the nearer one.</summary>
    private static void AddNearest(List<RaycastHit> hits, in RaycastHit hit)
    {
        for (var i = 0; i < hits.Count; i++)
        {
            if (hits[i].collider != hit.collider) continue;
            if (hit.distance < hits[i].distance) hits[i] = hit;
            return;
        }
        hits.Add(hit);
    }

    private static Vector3 RayDirection(Vector3 direction, string argument)
    {
        var len = direction.Length();
        if (!(len > 0) || !float.IsFinite(len)) throw new ArgumentException($"ray direction {direction} must be a finite, non-zero vector", argument);
        return direction / len;
    }
}
