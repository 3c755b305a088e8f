using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane of the standalone triggers' boxes, rebuilt for each trigger poll: the
/// triggers move every tick with their bones, so a tree kept up to date would cost more than filling this anew.
/// </summary>
internal sealed class TriggerGrid
{
    /// <summary>Cell edge in metres: a few strike volumes and a character or two per cell in a dense horde.</summary>
    private const float Cell = 2f;
    private const float InverseCell = 1f / Cell;
    /// <summary>Boxes wider than this, or this far out, are not listed by cell.</summary>
    private const float MaxSpan = 16 * Cell;
    private const float Far = 1e7f;

    private readonly Dictionary<long, int> _heads = new();
    private readonly List<int> _next = new();
    private readonly List<PhysicsBody> _entries = new();
    private readonly List<PhysicsBody> _everywhere = new();
    private int[] _seen = Array.Empty<int>();
    private int _visit;
    private IReadOnlyList<PhysicsBody> _bodies = Array.Empty<PhysicsBody>();

    public void Build(IReadOnlyList<PhysicsBody> bodies)
    {
        _bodies = bodies;
        _heads.Clear();
        _next.Clear();
        _entries.Clear();
        _everywhere.Clear();
        if (_seen.Length < bodies.Count) _seen = new int[Math.Max(bodies.Count, 2 * _seen.Length)];
        else Array.Clear(_seen, 0, bodies.Count);
        _visit = 0;
        foreach (var body in bodies)
        {
            if (!CellRange(body.Box, out var x0, out var z0, out var x1, out var z1))
            {
                _everywhere.Add(body);
                continue;
            }
            for (var x = x0; x <= x1; x++)
                for (var z = z0; z <= z1; z++)
                {
                    var key = Key(x, z);
                    _next.Add(_heads.TryGetValue(key, out var head) ? head : -1);
                    _heads[key] = _entries.Count;
                    _entries.Add(body);
                }
        }
    }

    /// <summary>The triggers whose cells meet <paramref name="box"/>'s (a superset of those whose boxes do), each once, in no set order.</summary>
    public void Gather(in JBoundingBox box, List<PhysicsBody> into)
    {
        into.Clear();
        if (!CellRange(box, out var x0, out var z0, out var x1, out var z1) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > _heads.Count)
        {
            // Wider than the grid holds: every trigger is a candidate.
            into.AddRange(_bodies);
            return;
        }
        into.AddRange(_everywhere);
        if (_entries.Count == 0) return;
        // A trigger spanning several cells is listed in each; a visit number per gather keeps it to one.
        if (++_visit == int.MaxValue)
        {
            Array.Clear(_seen);
            _visit = 1;
        }
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                if (!_heads.TryGetValue(Key(x, z), out var i)) continue;
                for (; i >= 0; i = _next[i])
                {
                    var body = _entries[i];
                    var slot = body.StandaloneSlot;
                    if (_seen[slot] == _visit) continue;
                    _seen[slot] = _visit;
                    into.Add(body);
                }
            }
    }

    /// <summary>The cells a box covers; false for a box too wide (or not finite) to list cell by cell.</summary>
    private static bool CellRange(in JBoundingBox box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        var lo = box.Min;
        var hi = box.Max;
        if (!(hi.X - lo.X <= MaxSpan) || !(hi.Z - lo.Z <= MaxSpan) || !(MathF.Abs(lo.X) < Far) || !(MathF.Abs(lo.Z) < Far)) return false;
        x0 = (int)MathF.Floor(lo.X * InverseCell);
        z0 = (int)MathF.Floor(lo.Z * InverseCell);
        x1 = (int)MathF.Floor(hi.X * InverseCell);
        z1 = (int)MathF.Floor(hi.Z * InverseCell);
        return true;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
