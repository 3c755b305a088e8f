using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// The shapes in the library's tree, listed by their collider's layer. A horde fills the tree with walking units'
/// capsules, and a ray walks the tree past every one of them on its way even when its mask cannot see them (a
/// sight line that only the scenery stops, a walker's feeler that only solid obstacles stop); a ray whose layers
/// hold only a few shapes looks at just those instead. Where the scenery is large, its fixed shapes also lie in a
/// ground grid, so a ray looks only at those in the cells it crosses. The world keeps it in step: a shape joins when
/// it enters the tree, leaves when it is taken out, and moves with its collider's layer; a fixed shape's box is
/// looked at again after each step, the only time one can move.
/// </summary>
internal sealed class RayIndex
{
    /// <summary>Up to this many shapes on a ray's layers, testing each beats walking the tree or the grid.</summary>
    public const int ListLimit = 64;

    /// <summary>The grid's cells in metres, on the ground plane.</summary>
    private const float CellSize = 4f;

    /// <summary>
    /// Slack round each shape's box and round the ray's path in the grid: far more than the rounding of the ray's
    /// own box test, so no shape the ray can meet is missed in a cell next to the one the walk computed.
    /// </summary>
    private const float Slack = 0.05f;

    /// <summary>A fixed shape over more cells than this (the ground) is tested by every ray instead.</summary>
    private const int MostCells = 64;

    /// <summary>
    /// Grid coordinates beyond this are not gridded (a shape out there is tested by every ray): the slack must stay far
    /// above a coordinate's rounding.
    /// </summary>
    private const float Reach = 1e4f;

    private sealed class Entry(RigidBodyShape shape, int layer, bool fixedInPlace)
    {
        public readonly RigidBodyShape Shape = shape;
        public readonly int Layer = layer;
        public readonly bool Fixed = fixedInPlace;
        public int Slot;
        public TreeBox Gridded;
        public long Visit;
    }

    // Per layer, the shapes of fixed bodies and of moving ones (a ray with few of them tests these lists as they are).
    private readonly List<RigidBodyShape>[] _fixed = new List<RigidBodyShape>[32];
    private readonly List<RigidBodyShape>[] _moving = new List<RigidBodyShape>[32];
    private readonly Dictionary<RigidBodyShape, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, List<Entry>> _cells = new();
    private readonly List<Entry> _everywhere = new();
    private uint _occupied;
    private bool _gridStale = true;
    private bool _stepped;
    private long _visit;

    public RayIndex()
    {
        for (var i = 0; i < 32; i++)
        {
            _fixed[i] = new List<RigidBodyShape>();
            _moving[i] = new List<RigidBodyShape>();
        }
    }

    public int Count => _entries.Count;

    /// <summary>Rays answered from the grid, for the tests.</summary>
    public long GriddedRays { get; private set; }

    /// <summary>How many shapes lie on the layers of <paramref name="mask"/>.</summary>
    public int CountOn(int mask)
    {
        var n = 0;
        for (var bits = (uint)mask & _occupied; bits != 0; bits &= bits - 1)
        {
            var layer = BitOperations.TrailingZeroCount(bits);
            n += _fixed[layer].Count + _moving[layer].Count;
        }
        return n;
    }

    /// <summary>How many shapes of moving bodies lie on the layers of <paramref name="mask"/>.</summary>
    public int CountMovingOn(int mask)
    {
        var n = 0;
        for (var bits = (uint)mask & _occupied; bits != 0; bits &= bits - 1) n += _moving[BitOperations.TrailingZeroCount(bits)].Count;
        return n;
    }

    /// <summary>Whether <paramref name="shape"/> is listed, and on which layer.</summary>
    public bool TryLayerOf(RigidBodyShape shape, out int layer)
    {
        var found = _entries.TryGetValue(shape, out var e);
        layer = e?.Layer ?? -1;
        return found;
    }

    /// <summary>A shape entered the tree, owned by a collider on <paramref name="layer"/>.</summary>
    public void Join(RigidBodyShape shape, int layer)
    {
        Leave(shape);
        var e = new Entry(shape, layer, shape.RigidBody is { MotionType: MotionType.Static });
        var list = (e.Fixed ? _fixed : _moving)[layer];
        e.Slot = list.Count;
        list.Add(shape);
        _entries[shape] = e;
        _occupied |= 1u << layer;
        if (e.Fixed) _gridStale = true;
    }

    /// <summary>A shape left the tree (or never was in it: then nothing happens).</summary>
    public void Leave(RigidBodyShape shape)
    {
        if (!_entries.Remove(shape, out var e)) return;
        var list = (e.Fixed ? _fixed : _moving)[e.Layer];
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        if (e.Slot < list.Count)
        {
            list[e.Slot] = last;
            _entries[last].Slot = e.Slot;
        }
        if (_fixed[e.Layer].Count == 0 && _moving[e.Layer].Count == 0) _occupied &= ~(1u << e.Layer);
        if (e.Fixed) _gridStale = true;
    }

    /// <summary>The collider moved to another layer: its shapes in the tree follow it.</summary>
    public void Relayer(Collider collider)
    {
        foreach (var s in collider.Shapes)
            if (_entries.TryGetValue(s, out var e) && e.Layer != collider.Layer) Join(s, collider.Layer);
    }

    /// <summary>The world stepped: a fixed shape may have been put somewhere else, so the grid checks its boxes.</summary>
    public void Stepped() => _stepped = true;

    public void Clear()
    {
        for (var i = 0; i < 32; i++)
        {
            _fixed[i].Clear();
            _moving[i].Clear();
        }
        _entries.Clear();
        _cells.Clear();
        _everywhere.Clear();
        _occupied = 0;
        _gridStale = true;
    }

    /// <summary>The layers that hold a shape, one bit each.</summary>
    public uint Occupied => _occupied;

    /// <summary>The shapes of fixed bodies on <paramref name="layer"/>, in no particular order.</summary>
    public List<RigidBodyShape> FixedOn(int layer) => _fixed[layer];

    /// <summary>The shapes of moving bodies on <paramref name="layer"/>, in no particular order.</summary>
    public List<RigidBodyShape> MovingOn(int layer) => _moving[layer];

    /// <summary>
    /// Into <paramref name="into"/>, the shapes on the mask's layers that a ray from <paramref name="origin"/> along
    /// the unit <paramref name="direction"/> can meet within <paramref name="length"/>: those of moving bodies, and
    /// the fixed ones in the cells its path crosses (each once). More than that at times: the caller tests each box.
    /// </summary>
    public void Gather(ReadOnlySpan<DynamicTree.Node> nodes, int mask, Vector3 origin, Vector3 direction, float length, List<RigidBodyShape> into)
    {
        var end = origin + direction * length;
        var x0 = MathF.Min(origin.X, end.X);
        var x1 = MathF.Max(origin.X, end.X);
        into.Clear();
        var bits = (uint)mask & _occupied;
        for (var b = bits; b != 0; b &= b - 1) into.AddRange(_moving[BitOperations.TrailingZeroCount(b)]);
        if (!(MathF.Abs(x0) < Reach && MathF.Abs(x1) < Reach && MathF.Abs(origin.Z) < Reach && MathF.Abs(end.Z) < Reach)
            || x1 - x0 + MathF.Abs(end.Z - origin.Z) > MostCells * CellSize)
        {
            // A path out past the grid's reach, or across more cells than shapes: every fixed shape on the mask's layers.
            for (var b = bits; b != 0; b &= b - 1) into.AddRange(_fixed[BitOperations.TrailingZeroCount(b)]);
            return;
        }
        GriddedRays++;
        if (_stepped || _gridStale) Refresh(nodes);
        foreach (var e in _everywhere)
            if ((bits & (1u << e.Layer)) != 0) into.Add(e.Shape);

        var visit = ++_visit;
        var firstColumn = Cell(x0 - Slack);
        var lastColumn = Cell(x1 + Slack);
        for (var column = firstColumn; column <= lastColumn; column++)
        {
            // The part of the path over this column of cells, widened by the slack.
            float za, zb;
            if (MathF.Abs(direction.X) < 1e-6f)
            {
                za = origin.Z;
                zb = end.Z;
            }
            else
            {
                var ta = Math.Clamp((column * CellSize - Slack - origin.X) / direction.X, 0f, length);
                var tb = Math.Clamp(((column + 1) * CellSize + Slack - origin.X) / direction.X, 0f, length);
                za = origin.Z + direction.Z * ta;
                zb = origin.Z + direction.Z * tb;
            }
            var firstRow = Cell(MathF.Min(za, zb) - Slack);
            var lastRow = Cell(MathF.Max(za, zb) + Slack);
            for (var row = firstRow; row <= lastRow; row++)
            {
                if (!_cells.TryGetValue(Key(column, row), out var cell)) continue;
                foreach (var e in cell)
                {
                    if (e.Visit == visit || (bits & (1u << e.Layer)) == 0) continue;
                    e.Visit = visit;
                    into.Add(e.Shape);
                }
            }
        }
    }

    /// <summary>Puts the fixed shapes whose tree box changed (or all, after a join or a leave) into their cells again.</summary>
    private void Refresh(ReadOnlySpan<DynamicTree.Node> nodes)
    {
        _stepped = false;
        if (!_gridStale && !AnyFixedMoved(nodes)) return;
        _gridStale = false;
        foreach (var cell in _cells.Values) cell.Clear();
        _everywhere.Clear();
        foreach (var list in _fixed)
        foreach (var shape in list)
        {
            var e = _entries[shape];
            e.Gridded = nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox;
            Vector3 min = e.Gridded.Min;
            Vector3 max = e.Gridded.Max;
            if (!(MathF.Abs(min.X) < Reach && MathF.Abs(max.X) < Reach && MathF.Abs(min.Z) < Reach && MathF.Abs(max.Z) < Reach))
            {
                _everywhere.Add(e);
                continue;
            }
            int c0 = Cell(min.X - Slack), c1 = Cell(max.X + Slack), r0 = Cell(min.Z - Slack), r1 = Cell(max.Z + Slack);
            if ((long)(c1 - c0 + 1) * (r1 - r0 + 1) > MostCells)
            {
                _everywhere.Add(e);
                continue;
            }
            for (var c = c0; c <= c1; c++)
            for (var r = r0; r <= r1; r++)
            {
                if (!_cells.TryGetValue(Key(c, r), out var cell)) _cells[Key(c, r)] = cell = new List<Entry>();
                cell.Add(e);
            }
        }
    }

    private bool AnyFixedMoved(ReadOnlySpan<DynamicTree.Node> nodes)
    {
        foreach (var list in _fixed)
        foreach (var shape in list)
        {
            var e = _entries[shape];
            ref readonly var box = ref nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox;
            if (box.Min != e.Gridded.Min || box.Max != e.Gridded.Max) return true;
        }
        return false;
    }

    private static int Cell(float at) => (int)MathF.Floor(at / CellSize);

    private static long Key(int column, int row) => ((long)column << 32) | (uint)row;
}
