using Jitter2.Collision.Shapes;

namespace Hordeline.Engine.Physics;

/// <summary>
/// The shapes in the library's tree, listed by their collider's layer. A horde fills the tree with walking units'
/// capsules, and a ray walks the tree past every one of them on its way even when its mask cannot see them (a
/// sight line that only the scenery stops, a walker's feeler that only solid obstacles stop); a ray whose layers
/// hold only a few shapes looks at just those instead. The world keeps it in step: a shape joins when it enters the
/// tree, leaves when it is taken out, and moves with its collider's layer.
/// </summary>
internal sealed class RayIndex
{
    /// <summary>Up to this many shapes on a ray's layers, testing each beats walking the tree.</summary>
    public const int ListLimit = 64;

    private readonly List<RigidBodyShape>[] _byLayer = new List<RigidBodyShape>[32];
    private readonly Dictionary<RigidBodyShape, (int layer, int slot)> _where = new(ReferenceEqualityComparer.Instance);
    private uint _occupied;

    public RayIndex()
    {
        for (var i = 0; i < _byLayer.Length; i++) _byLayer[i] = new List<RigidBodyShape>();
    }

    public int Count => _where.Count;

    /// <summary>The shapes on <paramref name="layer"/>, in no particular order.</summary>
    public List<RigidBodyShape> On(int layer) => _byLayer[layer];

    /// <summary>The layers that hold a shape, one bit each.</summary>
    public uint Occupied => _occupied;

    /// <summary>How many shapes lie on the layers of <paramref name="mask"/>.</summary>
    public int CountOn(int mask)
    {
        var n = 0;
        for (var bits = (uint)mask & _occupied; bits != 0; bits &= bits - 1)
            n += _byLayer[System.Numerics.BitOperations.TrailingZeroCount(bits)].Count;
        return n;
    }

    /// <summary>Whether <paramref name="shape"/> is listed, and on which layer.</summary>
    public bool TryLayerOf(RigidBodyShape shape, out int layer)
    {
        var found = _where.TryGetValue(shape, out var at);
        layer = at.layer;
        return found;
    }

    /// <summary>A shape entered the tree, owned by a collider on <paramref name="layer"/>.</summary>
    public void Join(RigidBodyShape shape, int layer)
    {
        if (_where.ContainsKey(shape)) Leave(shape);
        var list = _byLayer[layer];
        _where[shape] = (layer, list.Count);
        list.Add(shape);
        _occupied |= 1u << layer;
    }

    /// <summary>A shape left the tree (or never was in it: then nothing happens).</summary>
    public void Leave(RigidBodyShape shape)
    {
        if (!_where.Remove(shape, out var at)) return;
        var list = _byLayer[at.layer];
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        if (list.Count == 0) _occupied &= ~(1u << at.layer);
        if (at.slot == list.Count) return;
        list[at.slot] = last;
        _where[last] = (at.layer, at.slot);
    }

    /// <summary>The collider moved to another layer: its shapes in the tree follow it.</summary>
    public void Relayer(Collider collider)
    {
        foreach (var s in collider.Shapes)
            if (_where.TryGetValue(s, out var at) && at.layer != collider.Layer) Join(s, collider.Layer);
    }

    public void Clear()
    {
        foreach (var list in _byLayer) list.Clear();
        _where.Clear();
        _occupied = 0;
    }
}
