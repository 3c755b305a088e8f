namespace Hordeline.Game;

/// <summary>
/// Whether a unit's state is one of its kept handlers. Kept handlers are told apart by reference: comparing two
/// delegates of one target and different methods takes the runtime's slow path (a native call per unit per frame).
/// A state set from outside, not one of the kept handlers (a copy's remapped delegate, say), is compared as a delegate.
/// </summary>
internal static class StateTest
{
    public static bool Is(DelFunc? state, DelFunc kept, DelFunc? idling, DelFunc? walk, DelFunc? attack)
    {
        if (ReferenceEquals(state, kept)) return true;
        if (state is null || ReferenceEquals(state, idling) || ReferenceEquals(state, walk) || ReferenceEquals(state, attack))
            return false;
        return state == kept;
    }
}
