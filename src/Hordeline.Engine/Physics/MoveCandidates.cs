using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// What one character-controller move can run into, gathered from the library's tree once for all of its sweeps (the
/// lift, up to four slides and the drop), each with its box at its body's current pose and already past the mover's
/// own filter. A sweep then tests that short list the way the tree's own sweep would and gives the same answer:
/// <list type="bullet">
/// <item>the tree tests a leaf only where the moving box's path meets the leaf's loose box no later than the best hit so
/// far, so every leaf it can test meets that path within the sweep's length; all of those are tested here;</item>
/// <item>the nearest hit found here is also one the tree tests when the path meets its loose box no later than the hit
/// itself (the boxes of the tree's inner nodes hold their leaves' boxes, so nothing above it is passed over); then both
/// keep the same nearest hit;</item>
/// <item>where that cannot be shown (two leaves hit at exactly the same distance, whose order the tree's walk would
/// decide, or a nearest hit outside its own loose box), the caller asks the tree itself.</item>
/// </list>
/// Nothing moves during a move, so the list and its boxes hold until <see cref="End"/>.
/// </summary>
internal sealed class MoveCandidates
{
    private readonly List<(RigidBodyShape Shape, int Node, JBoundingBox Box)> _list = new();
    private readonly Stack<int> _stack = new();
    private JBoundingBox _reach;
    private JBoundingBox _gatheredBox;
    private bool _open;
    private bool _gathered;
    private bool _treeIsOneLeaf;

    /// <summary>Starts a move whose sweeps are expected to stay inside <paramref name="reach"/>.</summary>
    public void Begin(in JBoundingBox reach)
    {
        _reach = reach;
        _open = true;
        _gathered = false;
        _list.Clear();
    }

    public void End()
    {
        _open = false;
        _list.Clear();
    }

    /// <summary>
    /// The nearest hit of <paramref name="support"/> swept from <paramref name="position"/> along the unit
    /// <paramref name="direction"/> up to <paramref name="maxLambda"/>, skipping candidates whose box lies clear of
    /// <paramref name="tight"/> and hits at the start (lambda 0). False when the tree must be asked instead.
    /// </summary>
    public bool Sweep<T>(PhysicsWorld world, in T support, in JVector position, in JVector direction, float maxLambda,
        in JBoundingBox tight, out bool hit, out JVector normal, out float lambda) where T : ISupportMappable
    {
        hit = false;
        normal = JVector.Zero;
        lambda = maxLambda;
        if (!_open) return false;
        var orientation = JQuaternion.Identity;
        ShapeHelper.CalculateBoundingBox(support, orientation, position, out var moving);
        var path = JBoundingBox.CreateMerged(moving,
            new JBoundingBox(moving.Min + direction * maxLambda, moving.Max + direction * maxLambda));
        Gather(world, Grown(path, 0.01f));
        if (_treeIsOneLeaf) return false;

        // The tree's test of a leaf: the moving box's centre as a ray against the leaf's loose box grown by its half size.
        var extents = (moving.Max - moving.Min) * 0.5f;
        var centre = (moving.Max + moving.Min) * 0.5f;
        var nodes = world.Tree.Nodes;
        var best = maxLambda;
        var second = maxLambda;
        var found = false;
        var tie = false;
        var bestEnter = 0f;
        foreach (var (shape, leaf, box) in _list)
        {
            if (PhysicsWorld.Apart(box, tight)) continue;
            ref readonly var loose = ref nodes[leaf].ExpandedBox;
            var grown = new JBoundingBox(loose.Min - extents, loose.Max + extents);
            if (!grown.RayIntersect(centre, direction, out var enter) || enter > maxLambda) continue;
            if (!shape.Sweep(support, orientation, position, direction, out _, out _, out var n, out var l)) continue;
            if (l > second || !(l > 0f)) continue;
            if (found && l == best) tie = true;
            else if (found && l > best) second = l;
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
        if (found && (tie || bestEnter > second)) return false;
        hit = found;
        lambda = best;
        if (!found) normal = JVector.Zero;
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
        _stack.Push(root);
        while (_stack.Count > 0)
        {
            var index = _stack.Pop();
            ref readonly var node = ref nodes[index];
            if (node.IsLeaf)
            {
                if (node.Proxy is RigidBodyShape s && world.MoverPre(s)) _list.Add((s, index, PhysicsWorld.BoxNow(s)));
                continue;
            }
            if (!TreeBox.Disjoint(nodes[node.Left].ExpandedBox, box)) _stack.Push(node.Left);
            if (!TreeBox.Disjoint(nodes[node.Right].ExpandedBox, box)) _stack.Push(node.Right);
        }
    }

    private static JBoundingBox Grown(in JBoundingBox box, float by) =>
        new(box.Min - new JVector(by, by, by), box.Max + new JVector(by, by, by));
}
