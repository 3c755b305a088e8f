using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane of the standalone triggers' boxes, rebuilt for each trigger poll: the
/// triggers move every tick with their bones, so filling this anew costs less than keeping a tree up to date.
/// Each trigger is listed once, in the cell of its box's centre, with its box beside it so a look-up reads one
/// run of memory per row of cells; a look-up widens its box by the largest listed half-width.
/// </summary>
internal sealed class TriggerGrid
{
    /// <summary>Cell edge in metres: a few strike volumes and a character or two per cell in a dense horde.</summary>
    private const float BaseCell = 2f;
    /// <summary>
    /// Triggers wider than this (half-width) are not listed by cell but tested by every look-up: a look-up widens
    /// its box by the widest listed trigger, so a few placement zones must not widen every look-up of the horde.
    /// </summary>
    private const float MaxReach = 1f;
    private const int MaxCells = 1 << 18;

    /// <summary>
    /// A listed trigger with what a look-up and the overlap test read, so a strike volume's pairs are decided without
    /// touching the trigger's own objects.
    /// </summary>
    public struct Entry
    {
        public JBoundingBox Box;
        public PhysicsBody Body;
        public Collider Collider;
        public int Layer;
        public int Id;
        /// <summary>The core of the trigger's only shape at its pose; unknown when it has several.</summary>
        public CoreOverlap.Core Core;
    }

    private static Entry EntryOf(PhysicsBody body)
    {
        var c = body.Single!;
        return new Entry { Box = body.Box, Body = body, Collider = c, Layer = c.Layer, Id = c.Id, Core = body.Core };
    }

    /// <summary>A trigger a look-up has gathered.</summary>
    public ref readonly Entry this[int index] => ref _entries[index];

    // The listed triggers by cell, then those every look-up tries.
    private Entry[] _entries = Array.Empty<Entry>();
    private int[] _cellStart = Array.Empty<int>();
    private int[] _cellOf = Array.Empty<int>();
    private int _count;
    private int _everywhere;
    private float _cell = BaseCell;
    private int _x0, _z0, _nx, _nz;
    private float _reach;

    public void Build(IReadOnlyList<PhysicsBody> bodies)
    {
        _everywhere = 0;
        _count = 0;
        if (_cellOf.Length < bodies.Count) _cellOf = new int[Math.Max(bodies.Count, 2 * _cellOf.Length)];
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        _reach = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var box = bodies[i].Box;
            var halfX = (box.Max.X - box.Min.X) * 0.5f;
            var halfZ = (box.Max.Z - box.Min.Z) * 0.5f;
            if (!(halfX <= MaxReach) || !(halfZ <= MaxReach) || !(MathF.Abs(box.Min.X) < 1e7f) || !(MathF.Abs(box.Min.Z) < 1e7f))
            {
                _everywhere++;
                _cellOf[i] = -1;
                continue;
            }
            _cellOf[i] = 0;
            var cx = (box.Min.X + box.Max.X) * 0.5f;
            var cz = (box.Min.Z + box.Max.Z) * 0.5f;
            minX = MathF.Min(minX, cx);
            maxX = MathF.Max(maxX, cx);
            minZ = MathF.Min(minZ, cz);
            maxZ = MathF.Max(maxZ, cz);
            _reach = MathF.Max(_reach, MathF.Max(halfX, halfZ));
            _count++;
        }
        if (_entries.Length < _count + _everywhere) _entries = new Entry[Math.Max(_count + _everywhere, 2 * _entries.Length)];
        if (_everywhere > 0)
        {
            var k = _count;
            for (var i = 0; i < bodies.Count; i++)
                if (_cellOf[i] < 0) _entries[k++] = EntryOf(bodies[i]);
        }
        if (_count == 0) return;
        // Small rounding margin, so a box whose centre sits on a cell's edge is never missed.
        _reach += 0.01f;
        _cell = BaseCell;
        while (true)
        {
            _x0 = CellOf(minX);
            _z0 = CellOf(minZ);
            _nx = CellOf(maxX) - _x0 + 1;
            _nz = CellOf(maxZ) - _z0 + 1;
            if ((long)_nx * _nz <= MaxCells) break;
            _cell *= 2;
        }
        var cells = _nx * _nz;
        if (_cellStart.Length < cells + 1) _cellStart = new int[Math.Max(cells + 1, 2 * _cellStart.Length)];
        Array.Clear(_cellStart, 0, cells + 1);
        for (var i = 0; i < bodies.Count; i++)
        {
            if (_cellOf[i] < 0) continue;
            var box = bodies[i].Box;
            var cell = (CellOf((box.Min.X + box.Max.X) * 0.5f) - _x0) + (CellOf((box.Min.Z + box.Max.Z) * 0.5f) - _z0) * _nx;
            _cellOf[i] = cell;
            _cellStart[cell + 1]++;
        }
        for (var c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        // Fill each cell from its start; the starts move on as they fill and are put back after.
        for (var i = 0; i < bodies.Count; i++)
        {
            var cell = _cellOf[i];
            if (cell < 0) continue;
            _entries[_cellStart[cell]++] = EntryOf(bodies[i]);
        }
        for (var c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
    }

    /// <summary>The triggers whose boxes meet <paramref name="box"/>, in no set order, by their places in this grid.</summary>
    public void Gather(in JBoundingBox box, List<int> into)
    {
        into.Clear();
        for (var i = _count; i < _count + _everywhere; i++)
            if (!JBoundingBox.Disjoint(box, _entries[i].Box)) into.Add(i);
        if (_count == 0) return;
        int x0, x1, z0, z1;
        if (MathF.Abs(box.Min.X) < 1e7f && MathF.Abs(box.Max.X) < 1e7f && MathF.Abs(box.Min.Z) < 1e7f && MathF.Abs(box.Max.Z) < 1e7f)
        {
            x0 = Math.Max(CellOf(box.Min.X - _reach) - _x0, 0);
            x1 = Math.Min(CellOf(box.Max.X + _reach) - _x0, _nx - 1);
            z0 = Math.Max(CellOf(box.Min.Z - _reach) - _z0, 0);
            z1 = Math.Min(CellOf(box.Max.Z + _reach) - _z0, _nz - 1);
        }
        else
        {
            x0 = z0 = 0;
            x1 = _nx - 1;
            z1 = _nz - 1;
        }
        if (x0 > x1 || z0 > z1) return;
        for (var z = z0; z <= z1; z++)
        {
            var row = z * _nx;
            var end = _cellStart[row + x1 + 1];
            for (var i = _cellStart[row + x0]; i < end; i++)
                if (!JBoundingBox.Disjoint(box, _entries[i].Box)) into.Add(i);
        }
    }

    private int CellOf(float v) => (int)MathF.Floor(v / _cell);
}
