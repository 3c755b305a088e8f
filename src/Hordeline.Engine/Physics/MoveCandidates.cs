using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// What one character-controller move can run into, gathered from the library's tree once for all of its sweeps (the
/// lift, up to four slides and the drop), each with its box at its body's current pose and already past the mover's
/// own filter. A sweep then tests that short list the way the tree's own sweep would and gives the same answer:
/// <list type="bullet">
/// <item>the tree tests a leaf only where the moving box's path meets the leaf's loose box no later than the best hit so
/// far, so every leaf it can test meets that path within the sweep's length; all of those are tested here;</item>
/// <item>the nearest hit found here is also one the tree tests when the path meets its loose box no later than the
/// second nearest hit (until it has found something nearer than that, the tree passes over nothing above that leaf:
/// the boxes of its inner nodes hold their leaves' boxes); then both keep the same nearest hit;</item>
/// <item>where that cannot be shown (two leaves hit at exactly the same distance, whose order the tree's walk would
/// decide, or a nearest hit whose loose box the path meets only beyond another hit: the exact sweep stops a hair
/// short of a static body's box, which is its loose box), the caller asks the tree itself.</item>
/// </list>
/// Exact tests that cannot hit are skipped as the tree's caller skips them: a box clear of the sweep's, and another
/// round body that, seen from above, the swept capsule passes more than a millimetre clear of. The rest are tested
/// nearest box first and each test is given up once it is sure to end beyond the nearest hit so far
/// (<see cref="BoundedSweep"/>); the answer does not depend on the order of the list.
/// Nothing moves during a move, so the list and its boxes hold until <see cref="End"/>.
/// </summary>
internal sealed class MoveCandidates
{
    private readonly List<Candidate> _list = new();
    private int[] _stack = new int[64];
    private (int Index, float Enter)[] _order = new (int, float)[16];
    private JBoundingBox _reach;
    private SupportPrimitives.Capsule _shape;
    private JBoundingBox _shapeBox;
    private JBoundingBox _gatheredBox;
    private bool _gathered;
    private bool _treeIsOneLeaf;

    /// <summary>
    /// Starts a move whose sweeps all sweep <paramref name="shape"/>, upright, and are expected to stay inside
    /// <paramref name="reach"/>.
    /// </summary>
    public void Begin(in JBoundingBox reach, in SupportPrimitives.Capsule shape)
    {
        _reach = reach;
        _shape = shape;
        // The library's box of the shape, less its position (added last there too): the same for every sweep.
        ShapeHelper.CalculateBoundingBox(shape, JQuaternion.Identity, JVector.Zero, out _shapeBox);
        _gathered = false;
        _list.Clear();
    }

    public void End()
    {
        _list.Clear();
    }

    /// <summary>
    /// The nearest hit of the move's shape swept from <paramref name="position"/> along the unit
    /// <paramref name="direction"/> up to <paramref name="maxLambda"/>, skipping candidates whose box lies clear of
    /// <paramref name="tight"/> and hits at the start (lambda 0). The swept shape stands upright within
    /// <paramref name="radius"/> of its axis. False when the tree must be asked instead.
    /// </summary>
    public bool Sweep(PhysicsWorld world, float radius, in JVector position, in JVector direction, float maxLambda,
        in JBoundingBox tight, out bool hit, out JVector normal, out float lambda)
    {
        hit = false;
        normal = JVector.Zero;
        lambda = maxLambda;
        var orientation = JQuaternion.Identity;
        var moving = _shapeBox;
        JVector.Add(in moving.Min, in position, out moving.Min);
        JVector.Add(in moving.Max, in position, out moving.Max);
        var path = JBoundingBox.CreateMerged(moving,
            new JBoundingBox(moving.Min + direction * maxLambda, moving.Max + direction * maxLambda));
        Gather(world, Grown(path, 0.01f));
        if (_treeIsOneLeaf) return false;

        // The tree's test of a leaf: the moving box's centre as a ray against the leaf's loose box grown by its half size.
        var extents = (moving.Max - moving.Min) * 0.5f;
        var centre = (moving.Max + moving.Min) * 0.5f;
        var nodes = world.Tree.Nodes;
        var from = new Vector2(position.X, position.Z);
        var to = from + new Vector2(direction.X, direction.Z) * maxLambda;
        var list = CollectionsMarshal.AsSpan(_list);
        var count = 0;
        for (var i = 0; i < list.Length; i++)
        {
            ref readonly var c = ref list[i];
            if (PhysicsWorld.Apart(c.Box, tight) || c.ClearOf(from, to, radius)) continue;
            ref readonly var loose = ref nodes[c.Node].ExpandedBox;
            var grown = new JBoundingBox(loose.Min - extents, loose.Max + extents);
            if (!grown.RayIntersect(centre, direction, out var enter) || enter > maxLambda) continue;
            // Nearest box first: the nearest hit is then usually found first and the tests of the rest given up early.
            var at = count++;
            if (at == _order.Length) Array.Resize(ref _order, at * 2);
            while (at > 0 && _order[at - 1].Enter > enter)
            {
                _order[at] = _order[at - 1];
                at--;
            }
            _order[at] = (i, enter);
        }

        var best = maxLambda;
        var second = maxLambda;
        // The nearest distance any test given up on could still have reached: a bound on the second nearest hit.
        var givenUp = float.PositiveInfinity;
        var found = false;
        var tie = false;
        var bestEnter = 0f;
        for (var k = 0; k < count; k++)
        {
            var (i, enter) = _order[k];
            var outcome = BoundedSweep.Run(_shape, list[i].Shape, orientation, position, direction, best, out var n, out var l);
            if (outcome == BoundedSweep.Outcome.Beyond)
            {
                if (found) givenUp = MathF.Min(givenUp, l);
                continue;
            }
            // A hit is never beyond the bound it was given, the nearest so far: it ties with it or replaces it.
            if (outcome == BoundedSweep.Outcome.Miss || !(l > 0f)) continue;
            if (found && l == best) tie = true;
            else
            {
                if (found) second = best;
                found = true;
                tie = false;
                best = l;
                bestEnter = enter;
                normal = n;
            }
        }
        // The tree reaches the nearest leaf unless something it met first was nearer than that leaf's box.
        if (found && (tie || bestEnter > MathF.Min(second, givenUp))) return false;
        hit = found;
        lambda = best;
        return true;
    }

    /// <summary>Fills the list from the tree for the move's reach, or again for a wider one when a sweep leaves it.</summary>
    private void Gather(PhysicsWorld world, in JBoundingBox need)
    {
        if (_gathered && JBoundingBox.Contains(_gatheredBox, need)) return;
        _gatheredBox = _gathered ? JBoundingBox.CreateMerged(_gatheredBox, need) : JBoundingBox.CreateMerged(_reach, need);
        _gathered = true;
        _list.Clear();
        var tree = world.Tree;
        var nodes = tree.Nodes;
        var root = tree.Root;
        _treeIsOneLeaf = root >= 0 && nodes[root].IsLeaf;
        if (root < 0 || _treeIsOneLeaf) return;
        var box = new TreeBox(_gatheredBox);
        var own = world.MoverBody;
        var stack = _stack;
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            var index = stack[--top];
            ref readonly var node = ref nodes[index];
            if (node.IsLeaf)
            {
                // Loose bodies never stop a mover (its filter says so too); ragdolls lie in a crowd's way by the dozen.
                // Nor do its own shapes, which every move meets first.
                if (node.Proxy is RigidBodyShape s && s.RigidBody is { MotionType: not MotionType.Dynamic } b && b != own && world.MoverPre(s))
                    _list.Add(new Candidate(s, index));
                continue;
            }
            if (top + 2 > stack.Length) Array.Resize(ref _stack, stack.Length * 2);
            stack = _stack;
            if (!TreeBox.Disjoint(nodes[node.Left].ExpandedBox, box)) stack[top++] = node.Left;
            if (!TreeBox.Disjoint(nodes[node.Right].ExpandedBox, box)) stack[top++] = node.Right;
        }
    }

    /// <summary>A collider that may be met, where its tree leaf is, and its box at its body's pose now.</summary>
    private readonly struct Candidate
    {
        public readonly RigidBodyShape Shape;
        public readonly int Node;
        public readonly JBoundingBox Box;

        /// <summary>
        /// For a capsule or sphere (another controller): every point of it lies within <see cref="Reach"/> of the
        /// upright line through <see cref="Axis"/> seen from above; negative for other shapes.
        /// </summary>
        private readonly Vector2 _axis;
        private readonly float _reach;

        public Candidate(RigidBodyShape shape, int node)
        {
            Shape = shape;
            Node = node;
            Box = PhysicsWorld.BoxNow(shape);
            _reach = -1f;
            _axis = default;
            var inner = shape;
            var offset = JVector.Zero;
            var turn = JMatrix.Identity;
            if (shape is TransformedShape placed)
            {
                inner = placed.OriginalShape;
                offset = placed.Translation;
                turn = placed.Transformation;
            }
            float radius, half;
            if (inner is CapsuleShape capsule) (radius, half) = (capsule.Radius, capsule.Length * 0.5f);
            else if (inner is SphereShape sphere) (radius, half) = (sphere.Radius, 0f);
            else return;
            var body = shape.RigidBody;
            var centre = body.Position + JVector.Transform(offset, body.Orientation);
            var axis = JVector.Transform(JVector.Transform(JVector.UnitY, turn), body.Orientation);
            // A leaning capsule reaches further sideways by its half length times the lean; a little more for rounding.
            var lean = MathF.Sqrt(axis.X * axis.X + axis.Z * axis.Z) / MathF.Max(axis.Length(), 1e-6f);
            _axis = new Vector2(centre.X, centre.Z);
            _reach = radius + half * lean + 1e-4f * (1f + radius + half);
        }

        /// <summary>
        /// True when an upright shape of <paramref name="radius"/> moved from <paramref name="from"/> to
        /// <paramref name="to"/> (seen from above) stays further than a hair from this one all the way: no exact test
        /// can find them touching. Boxes cannot tell this for two round bodies side by side or corner to corner.
        /// </summary>
        public bool ClearOf(Vector2 from, Vector2 to, float radius)
        {
            if (_reach < 0f) return false;
            const float hair = 1e-3f;
            var path = to - from;
            var along = path.LengthSquared();
            var t = along > 1e-12f ? Math.Clamp(Vector2.Dot(_axis - from, path) / along, 0f, 1f) : 0f;
            var gap = radius + _reach + hair;
            return Vector2.DistanceSquared(_axis, from + path * t) > gap * gap;
        }
    }

    private static JBoundingBox Grown(in JBoundingBox box, float by) =>
        new(box.Min - new JVector(by, by, by), box.Max + new JVector(by, by, by));
}
