using System.Collections;

namespace Hordeline.Engine;

/// <summary>
/// Resumes routines between frames. Sleeping routines wait in a queue ordered by wake time, so thousands
/// of them cost nothing until they are due.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Clock _clock;
    private List<Routine> _nextFrame = new();
    private List<Routine> _nextFrameSpare = new();
    private List<Routine> _afterFixed = new();
    private List<Routine> _afterFixedSpare = new();
    private readonly PriorityQueue<Routine, (double, long)> _sleeping = new();
    private long _seq;

    internal RoutineScheduler(Clock clock) => _clock = clock;

    /// <summary>Routines alive now, waiting in any way.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>
    /// Bumped as each step of a routine begins and again as it ends (a first step run by a start included). Two
    /// moments of one <see cref="Pass"/> with nothing between them but steps that count their own edges can tell
    /// that no other code ran in between.
    /// </summary>
    public long StepEdges { get; private set; }

    /// <summary>How many routine steps are running now, one inside another (a step that starts a routine runs its first step inside).</summary>
    public int StepDepth { get; private set; }

    /// <summary>Bumped as each pass that resumes routines (the frame's, after a physics step) begins and as it ends: odd while one runs.</summary>
    public long Pass { get; private set; }

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        (owner.OwnRoutines ??= new List<Routine>()).Add(r);
        ActiveCount++;
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsFinished) return;
        r.WasStopped = true;
        Finish(r);
    }

    internal void StopAll(Behaviour owner)
    {
        if (owner.OwnRoutines is not { Count: > 0 } list) return;
        foreach (var r in list.ToArray()) Stop(r);
    }

    /// <summary>Resumes routines whose wait ended: those waiting a frame, then sleepers that are due.</summary>
    internal void ResumeFrame()
    {
        Pass++;
        try
        {
            (_nextFrame, _nextFrameSpare) = (_nextFrameSpare, _nextFrame);
            foreach (var r in _nextFrameSpare)
                if (!r.IsFinished) Advance(r);
            _nextFrameSpare.Clear();

            var now = _clock.timeAsDouble;
            while (_sleeping.TryPeek(out var r, out var key) && key.Item1 <= now)
            {
                _sleeping.Dequeue();
                if (!r.IsFinished) Advance(r);
            }
        }
        finally
        {
            Pass++;
        }
    }

    internal void ResumeAfterFixedStep()
    {
        if (_afterFixed.Count == 0) return;
        Pass++;
        try
        {
            (_afterFixed, _afterFixedSpare) = (_afterFixedSpare, _afterFixed);
            foreach (var r in _afterFixedSpare)
                if (!r.IsFinished) Advance(r);
            _afterFixedSpare.Clear();
        }
        finally
        {
            Pass++;
        }
    }

    internal void Clear()
    {
        _nextFrame.Clear();
        _afterFixed.Clear();
        _sleeping.Clear();
        ActiveCount = 0;
    }

    private void Advance(Routine r)
    {
        StepEdges++;
        StepDepth++;
        try
        {
            Step(r);
        }
        finally
        {
            StepDepth--;
            StepEdges++;
        }
    }

    private void Step(Routine r)
    {
        while (true)
        {
            if (r.IsFinished) return;
            var top = r.Frames.Peek();
            if (!top.MoveNext())
            {
                if (r.IsFinished) return; // stopped itself on its last step
                r.Frames.Pop();
                if (r.Frames.Count == 0) { Finish(r); return; }
                continue;
            }
            if (r.IsFinished) return; // stopped from inside its own body
            switch (top.Current)
            {
                case WaitForSeconds w:
                    r.WakeTime = _clock.timeAsDouble + w.seconds;
                    _sleeping.Enqueue(r, (r.WakeTime, _seq++));
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case Routine other when !other.IsFinished:
                    (other.Waiters ??= new List<Routine>()).Add(r);
                    return;
                case Routine:
                    _nextFrame.Add(r);
                    return;
                case WaitForFixedUpdate:
                    _afterFixed.Add(r);
                    return;
                default:
                    _nextFrame.Add(r);
                    return;
            }
        }
    }

    private void Finish(Routine r)
    {
        r.IsFinished = true;
        ActiveCount--;
        r.Frames.Clear();
        r.Owner.OwnRoutines?.Remove(r);
        if (r.Waiters is { } waiters)
        {
            r.Waiters = null;
            // A stopped owner's waiters would never run again; an ordinary end wakes them next frame.
            foreach (var w in waiters)
                if (!w.IsFinished) _nextFrame.Add(w);
        }
    }
}
