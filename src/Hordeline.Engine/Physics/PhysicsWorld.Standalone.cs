using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// Standalone triggers: trigger colliders with no rigid body above them (a zombie's strike volumes, a fighter's
/// blade, a prop waiting to be knocked free). They are static, so they pair with nothing static and never with
/// each other; in Jitter2's tree they cost a re-insert and a pair scan every time their bone moved, for nothing.
/// They live here instead, with their pose and box, and the trigger poll and the queries that see triggers look
/// at them as they would at a static body of the tree.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _standalone = new();
    private readonly List<int> _near = new();
    private readonly List<PhysicsBody> _nearAll = new();
    private readonly TriggerGrid _grid = new();

    /// <summary>Standalone triggers now, for measurements and tests.</summary>
    public int StandaloneTriggerCount => _standalone.Count;

    /// <summary>Pairs of a trigger and a collider overlapping at the last poll, for measurements.</summary>
    public int TriggerPairCount => _overlaps.Count;

    private static bool IsStandalone(PhysicsBody body) =>
        body.Rigidbody is null && body.Single is { TriggerInWorld: true } and not CharacterController;

    private void AddStandalone(PhysicsBody body, Vector3 position, Quaternion frame)
    {
        body.Chain = ChainOf(body.Transform);
        if (!body.Standalone)
        {
            body.StandaloneSlot = _standalone.Count;
            _standalone.Add(body);
        }
        Place(body, position, frame);
    }

    private void RemoveStandalone(PhysicsBody body)
    {
        if (!body.Standalone) return;
        var last = _standalone[^1];
        _standalone[body.StandaloneSlot] = last;
        last.StandaloneSlot = body.StandaloneSlot;
        _standalone.RemoveAt(_standalone.Count - 1);
        body.StandaloneSlot = -1;
    }

    /// <summary>
    /// As static bodies are teleported to their moved transforms, at the same poses. A strike volume sits deep in a
    /// rig and moves every tick, so each trigger keeps the chain of transforms above it: checking that chain and
    /// reading its versions then costs independent reads rather than a walk from parent to parent, and the same
    /// reads give the pose, worked as the transform's own position and rotation work it. A pose is a long chain of
    /// dependent steps (the position folds from the trigger up, the rotation from the root down), so two triggers
    /// with chains of the same length are worked side by side: each with the same operations in the same order, their
    /// steps interleaved so the processor can run one trigger's while the other's wait.
    /// </summary>
    private void FollowStandaloneTriggers()
    {
        PhysicsBody? waiting = null;
        foreach (var body in _standalone)
        {
            if (!ChainMoved(body)) continue;
            if (waiting is null) waiting = body;
            else if (waiting.Chain.Length == body.Chain.Length)
            {
                PoseTwo(waiting, body);
                waiting = null;
            }
            else
            {
                PoseOne(waiting);
                waiting = body;
            }
        }
        if (waiting != null) PoseOne(waiting);
    }

    /// <summary>Checks the trigger's chain (rebuilt when a parent changed) and takes its stamp; true when the pose must be worked anew.</summary>
    private static bool ChainMoved(PhysicsBody body)
    {
        var chain = body.Chain;
        var n = chain.Length;
        var stamp = PhysicsBody.StampSeed;
        for (var k = 0; k < n; k++)
        {
            var x = chain[k];
            if (x.parent != (k + 1 < n ? chain[k + 1] : null))
            {
                body.Chain = ChainOf(body.Transform);
                stamp = PhysicsBody.ChainStamp(body.Transform);
                break;
            }
            stamp = PhysicsBody.FoldStamp(stamp, x.Version);
        }
        if (stamp == body.Stamp) return false;
        body.Stamp = stamp;
        return true;
    }

    private static void PoseOne(PhysicsBody body)
    {
        var chain = body.Chain;
        var n = chain.Length;
        var position = chain[0].localPosition;
        var rotation = chain[n - 1].localRotation;
        for (var k = 1; k < n; k++)
        {
            var a = chain[k];
            position = a.localPosition + Vector3.Transform(position * a.localScale, a.localRotation);
            rotation = Quaternion.Normalize(rotation * chain[n - 1 - k].localRotation);
        }
        Place(body, position + Vector3.Transform(body.CenterOfMass, rotation), rotation);
    }

    /// <summary>Two triggers' poses, each exactly as <see cref="PoseOne"/> works it; their chains are as long.</summary>
    private static void PoseTwo(PhysicsBody first, PhysicsBody second)
    {
        var c1 = first.Chain;
        var c2 = second.Chain;
        var n = c1.Length;
        if (c2.Length != n) throw new ArgumentException("chains differ in length", nameof(second));
        var p1 = c1[0].localPosition;
        var p2 = c2[0].localPosition;
        var r1 = c1[n - 1].localRotation;
        var r2 = c2[n - 1].localRotation;
        for (var k = 1; k < n; k++)
        {
            var a1 = c1[k];
            var a2 = c2[k];
            p1 = a1.localPosition + Vector3.Transform(p1 * a1.localScale, a1.localRotation);
            p2 = a2.localPosition + Vector3.Transform(p2 * a2.localScale, a2.localRotation);
            r1 = Quaternion.Normalize(r1 * c1[n - 1 - k].localRotation);
            r2 = Quaternion.Normalize(r2 * c2[n - 1 - k].localRotation);
        }
        Place(first, p1 + Vector3.Transform(first.CenterOfMass, r1), r1);
        Place(second, p2 + Vector3.Transform(second.CenterOfMass, r2), r2);
    }

    /// <summary>A transform and its parents up to the root, nearest first.</summary>
    private static Transform[] ChainOf(Transform t)
    {
        var n = 0;
        for (var x = t; x != null; x = x.parent) n++;
        var chain = new Transform[n];
        n = 0;
        for (var x = t; x != null; x = x.parent) chain[n++] = x;
        return chain;
    }

    private static void Place(PhysicsBody body, JVector position, JQuaternion orientation)
    {
        body.Position = position;
        body.Orientation = orientation;
        if (body.SoleShape is { } sole)
        {
            sole.CalculateBoundingBox(orientation, position, out body.Box);
            body.Core = CoreOverlap.CoreOf(sole, orientation, position);
            return;
        }
        body.Core = default;
        var box = JBoundingBox.SmallBox;
        var first = true;
        foreach (var c in body.Colliders)
            foreach (var s in c.Shapes)
            {
                s.CalculateBoundingBox(orientation, position, out var b);
                box = first ? b : JBoundingBox.CreateMerged(box, b);
                first = false;
            }
        body.Box = box;
    }

    /// <summary>A standalone shape's own box at its trigger's pose; the trigger's box when it is its only shape.</summary>
    private static JBoundingBox BoxOf(PhysicsBody body, RigidBodyShape shape)
    {
        if (body.SoleShape != null) return body.Box;
        shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
        return box;
    }

    /// <summary>
    /// The standalone triggers' pairs, found as when they were static bodies of the tree: a trigger's query of the
    /// tree matched a candidate by the candidate's tree box, then ran the same tests as here. They pair only with
    /// what moves, so each moving shape looks up the triggers near its tree box instead.
    /// </summary>
    private void PollStandalone()
    {
        if (_standalone.Count == 0) return;
        _grid.Build(_standalone);
        var layers = 0u;
        foreach (var b in _standalone) layers |= 1u << b.Single!.Layer;
        foreach (var ob in _bodies)
        {
            if (ob.Jitter is not { } rb || rb.MotionType == MotionType.Static) continue;
            if (ob.SoleCollider is { } only)
            {
                if ((_layerMatrix[only.Layer] & layers) == 0) continue;
                if (only.TriggerInWorld) PairWithTriggers(only);
                else PairWithSolid(only, ob.SoleShape!, rb, several: false);
                continue;
            }
            foreach (var o in ob.Colliders)
            {
                if ((_layerMatrix[o.Layer] & layers) == 0) continue;
                if (o.TriggerInWorld) PairWithTriggers(o);
                else foreach (var other in o.Shapes) PairWithSolid(o, other, rb, o.Shapes.Count > 1);
            }
        }
    }

    /// <summary>
    /// A standalone trigger and a solid collider always make the pair (trigger, collider). Joints join rigid bodies
    /// only, so a standalone trigger is never joined to anything.
    /// </summary>
    private void PairWithSolid(Collider o, RigidBodyShape other, RigidBody rb, bool several)
    {
        var otherBox = other.WorldBoundingBox;
        _grid.Gather(otherBox, _near);
        if (_near.Count == 0) return;
        var layer = 1u << o.Layer;
        var otherNow = BoxNow(other);
        var otherCore = CoreOverlap.CoreOf(other, rb.Orientation, rb.Position);
        foreach (var i in _near)
        {
            ref readonly var e = ref _grid[i];
            if ((_layerMatrix[e.Layer] & layer) == 0) continue;
            var key = PairKey(e.Id, o.Id);
            // Only an earlier shape of the same collider can have found the pair.
            if (several && FoundThisPoll(key)) continue;
            // The entry's box holds every shape's box: clear of it, clear of them all.
            if (Apart(e.Box, otherNow)) continue;
            var tb = e.Body;
            if (tb.SoleShape is { } sole)
            {
                if (!CoreOverlap.Overlap(e.Core, otherCore, sole, other, tb.Orientation, rb.Orientation, tb.Position, rb.Position)) continue;
                Found(key, e.Collider, o);
                continue;
            }
            foreach (var s in e.Collider.Shapes)
            {
                var triggerBox = BoxOf(tb, s);
                if (JBoundingBox.Disjoint(otherBox, triggerBox) || Apart(triggerBox, otherNow)) continue;
                if (!CoreOverlap.Overlap(s, other, tb.Orientation, rb.Orientation, tb.Position, rb.Position)) continue;
                Found(key, e.Collider, o);
                break;
            }
        }
    }

    /// <summary>
    /// A standalone trigger and a moving trigger: the one earlier in the world's list of triggers tests first, from
    /// its side, and names the pair if it finds it; otherwise the other tests from its side.
    /// </summary>
    private void PairWithTriggers(Collider o)
    {
        _nearAll.Clear();
        foreach (var other in o.Shapes)
        {
            _grid.Gather(other.WorldBoundingBox, _near);
            foreach (var i in _near)
                if (!_nearAll.Contains(_grid[i].Body)) _nearAll.Add(_grid[i].Body);
        }
        foreach (var tb in _nearAll)
        {
            var t = tb.Single!;
            if (!LayersCollide(t.Layer, o.Layer)) continue;
            var key = PairKey(t.Id, o.Id);
            if (FoundThisPoll(key)) continue;
            if (t.PollOrder < o.PollOrder)
            {
                if (StandaloneFinds(t, tb, o)) Found(key, t, o);
                else if (MovingFinds(o, t, tb)) Found(key, o, t);
            }
            else
            {
                if (MovingFinds(o, t, tb)) Found(key, o, t);
                else if (StandaloneFinds(t, tb, o)) Found(key, t, o);
            }
        }
    }

    /// <summary>The standalone trigger's own test of a moving collider <paramref name="o"/>.</summary>
    private static bool StandaloneFinds(Collider t, PhysicsBody tb, Collider o)
    {
        foreach (var s in t.Shapes)
        {
            var triggerBox = BoxOf(tb, s);
            foreach (var other in o.Shapes)
            {
                if (JBoundingBox.Disjoint(other.WorldBoundingBox, triggerBox) || Apart(triggerBox, BoxNow(other))) continue;
                var rb = other.RigidBody;
                if (CoreOverlap.Overlap(s, other, tb.Orientation, rb.Orientation, tb.Position, rb.Position)) return true;
            }
        }
        return false;
    }

    /// <summary>A moving trigger's own test of the standalone trigger <paramref name="t"/>.</summary>
    private static bool MovingFinds(Collider o, Collider t, PhysicsBody tb)
    {
        foreach (var s in o.Shapes)
        {
            var treeBox = s.WorldBoundingBox;
            var triggerBox = BoxNow(s);
            var ra = s.RigidBody;
            foreach (var other in t.Shapes)
            {
                var otherBox = BoxOf(tb, other);
                if (JBoundingBox.Disjoint(treeBox, otherBox) || Apart(triggerBox, otherBox)) continue;
                if (CoreOverlap.Overlap(s, other, ra.Orientation, tb.Orientation, ra.Position, tb.Position)) return true;
            }
        }
        return false;
    }

    /// <summary>Adds the standalone triggers the query sphere overlaps to <paramref name="results"/>.</summary>
    private void OverlapStandalone(JVector center, float radius, List<Collider> results)
    {
        if (!_queryTriggers || _standalone.Count == 0) return;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var r = new Vector3(radius);
        var query = new JBoundingBox((Vector3)center - r, (Vector3)center + r);
        foreach (var b in _standalone)
        {
            if (Apart(query, b.Box)) continue;
            var owner = b.Single!;
            if (!Accept(owner)) continue;
            foreach (var s in owner.Shapes)
            {
                if (!NarrowPhase.Overlap(sphere, s, identity, b.Orientation, center, b.Position)) continue;
                results.Add(owner);
                break;
            }
        }
    }

    /// <summary>
    /// The nearest standalone trigger along the ray nearer than <paramref name="lambda"/>, which it then holds; with
    /// <paramref name="outside"/>, only surfaces the ray meets from outside. A tie keeps the hit already found.
    /// </summary>
    private bool CastStandalone(Vector3 origin, Vector3 dir, float maxDistance, bool outside,
        ref Collider? owner, ref JVector normal, ref float lambda)
    {
        if (!_queryTriggers || _standalone.Count == 0) return false;
        var found = false;
        foreach (var b in _standalone)
        {
            var c = b.Single!;
            if (!Accept(c) || !RayMeets(b.Box, origin, dir, maxDistance)) continue;
            foreach (var s in c.Shapes)
            {
                if (!RayCastShape(b, s, origin, dir, out var n, out var l) || !(l < lambda)) continue;
                if (outside && n.LengthSquared() == 0f) continue;
                owner = c;
                normal = n;
                lambda = l;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Every standalone trigger the ray crosses from outside within <paramref name="maxDistance"/>, each once at its nearest.</summary>
    private void CastAllStandalone(Vector3 origin, Vector3 dir, float maxDistance, List<RaycastHit> results)
    {
        if (!_queryTriggers || _standalone.Count == 0) return;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        foreach (var b in _standalone)
        {
            var c = b.Single!;
            if (!Accept(c) || !RayMeets(b.Box, origin, dir, maxDistance)) continue;
            foreach (var s in c.Shapes)
            {
                if (!RayCastShape(b, s, origin, dir, out var n, out var l) || !(l < limit) || n.LengthSquared() == 0f) continue;
                AddNearest(results, new RaycastHit(origin + dir * l, Vector3.Normalize(n), l, c));
            }
        }
    }

    /// <summary>A ray against one shape at a standalone trigger's pose, worked as Jitter2 works it for a shape on a body.</summary>
    private static bool RayCastShape(PhysicsBody b, RigidBodyShape s, JVector origin, JVector direction, out JVector normal, out float lambda)
    {
        var localDir = JVector.ConjugatedTransform(direction, b.Orientation);
        var localOrigin = JVector.ConjugatedTransform(origin - b.Position, b.Orientation);
        var hit = s.LocalRayCast(localOrigin, localDir, out normal, out lambda);
        JVector.Transform(normal, b.Orientation, out normal);
        return hit;
    }
}
