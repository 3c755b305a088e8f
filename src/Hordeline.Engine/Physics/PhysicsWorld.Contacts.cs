using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Hordeline.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum ContactKind { TriggerEnter, TriggerExit, CollisionEnter }

    private readonly record struct ContactEvent(ContactKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);

    private readonly Dictionary<long, int> _touching = new(PairKeyComparer.Instance);
    /// <summary>A trigger pair overlapping at the last poll, or found again by this one: <see cref="Seen"/> says by which poll.</summary>
    private struct Overlap
    {
        public Collider A;
        public Collider B;
        public int Seen;
    }

    private readonly Dictionary<long, Overlap> _overlaps = new(PairKeyComparer.Instance);
    // Counts the trigger polls, so a pair found by this one is told from one left over from the last.
    private int _poll;
    private List<ContactEvent> _events = new();
    // The list of the last batch delivered, emptied, to queue the events that come during the next one.
    private List<ContactEvent>? _spare = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<long> _pairScratch = new();

    private void OnBeginCollide(RigidBody self, Arbiter arb)
    {
        // Both bodies raise the event; count the pair once.
        if (arb.Body1 != self) return;
        ref var cd = ref arb.Handle.Data;
        if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var b)) return;
        var key = PairKey(a.Id, b.Id);
        _touching.TryGetValue(key, out var n);
        _touching[key] = n + 1;
        if (n > 0) return;
        var point = (Vector3)(arb.Body1.Position + cd.Contact0.RelativePosition1);
        var normal = (Vector3)cd.Contact0.Normal;
        var relative = (Vector3)(arb.Body2.Velocity - arb.Body1.Velocity);
        // Order the pair by the shapes' bodies, so A is body 1.
        if (a.Body?.Jitter != arb.Body1) (a, b) = (b, a);
        // Then by collider, so which side hears first does not hang on the library's choice of body 1.
        if (a.Id > b.Id) (a, b, normal, relative) = (b, a, -normal, -relative);
        _events.Add(new ContactEvent(ContactKind.CollisionEnter, a, b, point, normal, relative));
    }

    private void OnEndCollide(RigidBody self, Arbiter arb)
    {
        if (arb.Body1 != self) return;
        ref var cd = ref arb.Handle.Data;
        if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var b)) return;
        var key = PairKey(a.Id, b.Id);
        if (!_touching.TryGetValue(key, out var n)) return;
        if (n <= 1) _touching.Remove(key);
        else _touching[key] = n - 1;
    }

    /// <summary>Forgets the solid contacts of a collider whose shapes are being replaced (the library reports no end for them).</summary>
    private void DropContacts(Collider c)
    {
        if (_touching.Count == 0) return;
        _pairScratch.Clear();
        foreach (var key in _touching.Keys)
            if (KeyHas(key, c.Id)) _pairScratch.Add(key);
        foreach (var key in _pairScratch) _touching.Remove(key);
    }

    /// <summary>A collider that leaves the world leaves its overlaps (each reported as an exit) and its contacts.</summary>
    private void DropPairs(Collider c)
    {
        DropContacts(c);
        if (_overlaps.Count == 0) return;
        _pairScratch.Clear();
        foreach (var (key, pair) in _overlaps)
            if (pair.A == c || pair.B == c) _pairScratch.Add(key);
        _pairScratch.Sort();
        foreach (var key in _pairScratch)
        {
            var pair = _overlaps[key];
            _overlaps.Remove(key);
            _events.Add(new ContactEvent(ContactKind.TriggerExit, pair.A, pair.B, default, default, default));
        }
    }

    private static bool KeyHas(long key, int id) => (int)(key >> 32) == id || (int)(uint)key == id;

    private void ClearContacts()
    {
        _touching.Clear();
        _overlaps.Clear();
        _events.Clear();
    }

    /// <summary>
    /// Triggers are tested here rather than in the solver, so that a trigger finds sleeping, kinematic and static
    /// colliders alike. A pair counts when at least one side moves (has a rigid body or is a character controller).
    /// </summary>
    private void PollTriggers()
    {
        _poll++;
        var first = _events.Count;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            t.PollOrder = i;
            if (t.Body is not { Jitter: { } jt } tb) continue;
            var still = jt.MotionType == MotionType.Static;
            foreach (var s in t.Shapes)
            {
                var triggerBox = BoxNow(s);
                var ra = s.RigidBody;
                var triggerCore = CoreOverlap.CoreOf(s, ra.Orientation, ra.Position);
                _candidates.Clear();
                _world.DynamicTree.Query(_candidates, s.WorldBoundingBox);
                foreach (var p in _candidates)
                {
                    if (ColliderShapes.OwnerOf(p) is not { } o || o == t || o.Body is not { } ob || ob == tb) continue;
                    if (still && ob.Jitter!.MotionType == MotionType.Static) continue;
                    if (!LayersCollide(t.Layer, o.Layer) || AreJoined(tb, ob)) continue;
                    var key = PairKey(t.Id, o.Id);
                    if (FoundThisPoll(key)) continue;
                    var other = (RigidBodyShape)p;
                    if (Apart(triggerBox, BoxNow(other))) continue;
                    var rb = other.RigidBody;
                    var otherCore = CoreOverlap.CoreOf(other, rb.Orientation, rb.Position);
                    if (!CoreOverlap.Overlap(triggerCore, otherCore, s, other, ra.Orientation, rb.Orientation, ra.Position, rb.Position)) continue;
                    Found(key, t, o);
                }
            }
        }
        PollStandalone();
        // The pairs new to this poll were heard as they were found.
        SortByPair(first);
        first = _events.Count;
        // Removing while walking is allowed for a dictionary, and it takes the keys out in the same order.
        foreach (var (key, pair) in _overlaps)
        {
            if (pair.Seen == _poll) continue;
            _events.Add(new ContactEvent(ContactKind.TriggerExit, pair.A, pair.B, default, default, default));
            _overlaps.Remove(key);
        }
        SortByPair(first);
    }

    /// <summary>This poll has found the pair already (the first to find a pair names its sides).</summary>
    private bool FoundThisPoll(long key) => _overlaps.TryGetValue(key, out var pair) && pair.Seen == _poll;

    /// <summary>This poll finds <paramref name="a"/> and <paramref name="b"/> overlapping; a pair the last poll did not have enters.</summary>
    private void Found(long key, Collider a, Collider b)
    {
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_overlaps, key, out var known);
        if (known && pair.Seen == _poll) return;
        if (!known) _events.Add(new ContactEvent(ContactKind.TriggerEnter, a, b, default, default, default));
        pair = new Overlap { A = a, B = b, Seen = _poll };
    }

    /// <summary>
    /// Puts the events from <paramref name="first"/> on in the order of their colliders' ids. The library finds new
    /// contacts, and the tree returns candidates, in an order that can change from run to run; sorted, a seed
    /// replays the same battle.
    /// </summary>
    private void SortByPair(int first)
    {
        if (_events.Count - first > 1) _events.Sort(first, _events.Count - first, PairOrder);
    }

    private static readonly Comparer<ContactEvent> PairOrder =
        Comparer<ContactEvent>.Create(static (x, y) => PairKey(x.A.Id, x.B.Id).CompareTo(PairKey(y.A.Id, y.B.Id)));

    private void Dispatch()
    {
        if (_events.Count == 0) return;
        // Handlers may disable colliders, which queues more events; take this batch first.
        var batch = _events;
        _events = _spare ?? new List<ContactEvent>();
        _spare = null;
        try
        {
            foreach (var e in batch)
            {
                switch (e.Kind)
                {
                    case ContactKind.TriggerEnter:
                        Deliver(e.A, static (b, other) => b.CallOnTriggerEnter(other), e.B);
                        Deliver(e.B, static (b, other) => b.CallOnTriggerEnter(other), e.A);
                        break;
                    case ContactKind.TriggerExit:
                        Deliver(e.A, static (b, other) => b.CallOnTriggerExit(other), e.B);
                        Deliver(e.B, static (b, other) => b.CallOnTriggerExit(other), e.A);
                        break;
                    default:
                        // The library's normal points from body 1 (A) towards body 2; each side hears it pointing at itself.
                        var forA = new Collision(e.B, e.Point, -e.Normal, e.RelativeVelocity);
                        var forB = new Collision(e.A, e.Point, e.Normal, -e.RelativeVelocity);
                        Deliver(e.A, static (b, c) => b.CallOnCollisionEnter(c), forA);
                        Deliver(e.B, static (b, c) => b.CallOnCollisionEnter(c), forB);
                        break;
                }
            }
        }
        finally
        {
            batch.Clear();
            _spare = batch;
        }
    }

    /// <summary>Calls every behaviour on the collider's object, and on its rigid body's object when that is another one.</summary>
    private static void Deliver<T>(Collider self, Action<Behaviour, T> call, T arg)
    {
        if (self.IsDestroyed || self.gameObjectOrNull is not { activeInHierarchy: true } go) return;
        DeliverTo(go, call, arg);
        if (self.attachedRigidbody?.gameObjectOrNull is { activeInHierarchy: true } bodyObject && bodyObject != go)
            DeliverTo(bodyObject, call, arg);
    }

    private static void DeliverTo<T>(GameObject go, Action<Behaviour, T> call, T arg)
    {
        var components = go.Components;
        var n = components.Count;
        if (n == 1) return;
        // The components as they are now: a handler may add or remove some.
        var snapshot = ArrayPool<Component>.Shared.Rent(n);
        try
        {
            for (var i = 0; i < n; i++) snapshot[i] = components[i];
            for (var i = 0; i < n; i++)
                if (snapshot[i] is Behaviour { IsDestroyed: false } b && go.activeInHierarchy) call(b, arg);
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<Component>.Shared.Return(snapshot);
        }
    }
}
