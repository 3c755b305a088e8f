using System.Collections;

namespace Hordeline.Engine;

/// <summary>A running routine: a stack of enumerators (nested routines run inside their caller).</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal readonly Behaviour Owner;
    internal List<Routine>? Waiters;
    internal double WakeTime;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Frames.Push(body);
    }

    /// <summary>True once it has run to its end or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    public bool WasStopped { get; internal set; }
}
