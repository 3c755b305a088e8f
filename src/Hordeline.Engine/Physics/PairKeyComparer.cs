namespace Hordeline.Engine.Physics;

/// <summary>
/// Hashes a pair key (two collider ids, see <c>PhysicsWorld.PairKey</c>) well. The default hash of a long folds its
/// halves together with an exclusive or, so the pairs of colliders with near ids (a strike volume and its own
/// zombie's body, made one after the other) all land in a few buckets, and a horde standing in formation made the
/// trigger poll crawl through chains thousands long. The world never depends on a dictionary's order of keys.
/// </summary>
internal sealed class PairKeyComparer : IEqualityComparer<long>
{
    public static readonly PairKeyComparer Instance = new();

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
}
