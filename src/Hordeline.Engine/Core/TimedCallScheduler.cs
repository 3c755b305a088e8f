/*
 * Queues named, argument-free methods of behaviours and invokes them once the game clock reaches
 * their due time. Schedule puts one Entry in two places: the time-ordered queue, which FireDue
 * drains, and a per-owner list, which answers cancel and pending queries. Cancelling takes the
 * entry out of the list and only marks it in the queue, where FireDue later drops it.
 */
using System.Reflection;

namespace Hordeline.Engine;

/// <summary>
/// Calls a behaviour's method by name after a delay of game time. A call still fires when its behaviour
/// is disabled, but never once it is cancelled or its object is destroyed.
/// </summary>
public sealed class TimedCallScheduler
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required MethodInfo Method;
        public required float Repeat;
        public bool Cancelled;
    }

    private readonly Clock _clock;
    /// <summary>
    /// Ordered by due time, then by sequence number, because PriorityQueue alone promises no order
    /// between equal priorities.
    /// </summary>
    private readonly PriorityQueue<Entry, (double, long)> _queue = new();
    private readonly Dictionary<Behaviour, List<Entry>> _byOwner = new(ReferenceEqualityComparer.Instance);
    private long _seq;

    internal TimedCallScheduler(Clock clock) => _clock = clock;

    public int PendingCount => _byOwner.Values.Sum(l => l.Count);

    internal void Schedule(Behaviour owner, string methodName, float delay, float repeat)
    {
        // Resolved now, so a wrong name throws at the scheduling call and nothing is stored.
        var method = MethodLookup.FindNoArgument(owner.GetType(), methodName)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no method '{methodName}' without arguments to call later", nameof(methodName));
        var entry = new Entry { Owner = owner, Name = methodName, Method = method, Repeat = repeat };
        Enqueue(entry, _clock.timeAsDouble + System.Math.Max(0f, delay));
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = new List<Entry>();
        list.Add(entry);
    }

    private void Enqueue(Entry e, double due) => _queue.Enqueue(e, (due, _seq++));

    internal void CancelAll(Behaviour owner)
    {
        if (!_byOwner.Remove(owner, out var list)) return;
        foreach (var e in list) e.Cancelled = true;
    }

    internal void Cancel(Behaviour owner, string methodName)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        list.RemoveAll(e =>
        {
            if (e.Name != methodName) return false;
            e.Cancelled = true;
            return true;
        });
        // Empty lists are dropped, so an owner has a key only while it has pending calls.
        if (list.Count == 0) _byOwner.Remove(owner);
    }

    internal bool IsPending(Behaviour owner, string methodName) =>
        _byOwner.TryGetValue(owner, out var list) && list.Exists(e => e.Name == methodName);

    /// <summary>Fires every call due by now, in due order; calls scheduled while firing wait for their own time.</summary>
    internal void FireDue()
    {
        var now = _clock.timeAsDouble;
        while (_queue.TryPeek(out var e, out var key) && key.Item1 <= now)
        {
            _queue.Dequeue();
            if (e.Cancelled) continue;
            if (!e.Owner.IsAlive())
            {
                Forget(e);
                continue;
            }
            // Both branches run before the call, so the method can cancel its own repeat or
            // schedule itself again. The next time counts from the due time, not from now: due
            // 1.0, repeat 0.25 and now 1.6 fires for 1.0, 1.25 and 1.5, then waits for 1.75.
            if (e.Repeat > 0) Enqueue(e, key.Item1 + e.Repeat);
            else Forget(e);
            // An exception from the method leaves FireDue unwrapped; later entries stay queued.
            e.Method.Invoke(e.Owner, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
    }

    private void Forget(Entry e)
    {
        e.Cancelled = true;
        if (_byOwner.TryGetValue(e.Owner, out var list))
        {
            list.Remove(e);
            if (list.Count == 0) _byOwner.Remove(e.Owner);
        }
    }

    internal void Clear()
    {
        _queue.Clear();
        _byOwner.Clear();
    }
}
