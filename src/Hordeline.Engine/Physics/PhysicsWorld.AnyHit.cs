using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// Rays that only ask whether something is in the way (sight lines, a walker's feelers) stop at the first surface
/// found instead of looking on for the nearest one.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Stack<int> _anyHitStack = new();
    private readonly RayIndex _rayIndex = new();
    private readonly List<RigidBodyShape> _rayCandidates = new();

    /// <summary>Off, every yes-or-no ray walks the tree; for the tests that compare the two ways.</summary>
    internal bool UseRayIndex { get; set; } = true;

    /// <summary>Rays answered from the layer lists or their grid, for the tests.</summary>
    internal long IndexedRays { get; private set; }

    /// <summary>Of those, the rays answered from the grid of fixed shapes.</summary>
    internal long GriddedRays => _rayIndex.GriddedRays;

    /// <summary>
    /// Walks the library's tree as its own ray query does (a child only where the ray meets its loose box within the
    /// length) and answers as <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/> would: that
    /// query finds a hit whenever one of the leaves it may test has one, since it passes over a leaf only for a
    /// nearer hit; and a ray starting inside a collider looks on past it, so what counts is a surface met from outside.
    /// Call after <see cref="BeginQuery"/> and <see cref="BeginRay"/>; triggers are not asked for.
    /// </summary>
    private bool AnyOnRay(Vector3 rayOrigin, Vector3 rayDirection, float maxDistance)
    {
        var tree = _world.DynamicTree;
        var nodes = tree.Nodes;
        var root = tree.Root;
        if (root < 0) return false;
        JVector origin = rayOrigin;
        JVector direction = rayDirection;
        // A tree of one leaf tests it without looking at its box, so only a tree with inner nodes is matched here.
        if (UseRayIndex && !nodes[root].IsLeaf)
        {
            if (_rayIndex.CountOn(_queryMask) <= RayIndex.ListLimit)
            {
                IndexedRays++;
                return AnyListed(nodes, origin, direction, maxDistance);
            }
            if (_rayIndex.CountMovingOn(_queryMask) <= RayIndex.ListLimit)
            {
                IndexedRays++;
                _rayIndex.Gather(nodes, _queryMask, rayOrigin, rayDirection, maxDistance, _rayCandidates);
                return AnyAmong(_rayCandidates, nodes, origin, direction, maxDistance);
            }
        }
        var stack = _anyHitStack;
        stack.Clear();
        stack.Push(root);
        while (stack.Count > 0)
        {
            ref readonly var node = ref nodes[stack.Pop()];
            if (node.IsLeaf)
            {
                if (SurfaceOnRay(node.Proxy!, origin, direction, maxDistance))
                {
                    stack.Clear();
                    return true;
                }
                continue;
            }
            var left = nodes[node.Left].ExpandedBox.RayIntersect(origin, direction, out var leftEnter) && !(leftEnter > maxDistance);
            var right = nodes[node.Right].ExpandedBox.RayIntersect(origin, direction, out var rightEnter) && !(rightEnter > maxDistance);
            // The nearer side is looked at first: a blocked line is usually blocked near its start.
            if (left && right && leftEnter < rightEnter)
            {
                stack.Push(node.Right);
                stack.Push(node.Left);
                continue;
            }
            if (left) stack.Push(node.Left);
            if (right) stack.Push(node.Right);
        }
        return false;
    }

    /// <summary>
    /// The same answer from every shape on the mask's layers, for a mask that sees few: the tree tests a leaf exactly
    /// when the ray meets its loose box within the length, since every inner box holds its children's boxes (a ray
    /// that meets a box meets every box round it, no later). Shapes on other layers are refused by the mask anyway.
    /// </summary>
    private bool AnyListed(ReadOnlySpan<DynamicTree.Node> nodes, in JVector origin, in JVector direction, float maxDistance)
    {
        for (var bits = (uint)_queryMask & _rayIndex.Occupied; bits != 0; bits &= bits - 1)
        {
            var layer = System.Numerics.BitOperations.TrailingZeroCount(bits);
            if (AnyAmong(_rayIndex.FixedOn(layer), nodes, origin, direction, maxDistance)
                || AnyAmong(_rayIndex.MovingOn(layer), nodes, origin, direction, maxDistance)) return true;
        }
        return false;
    }

    /// <summary>
    /// As <see cref="AnyListed"/> over <paramref name="candidates"/>: the shapes of the mask's layers the ray can meet,
    /// or more (the grid's gathering).
    /// </summary>
    private bool AnyAmong(List<RigidBodyShape> candidates, ReadOnlySpan<DynamicTree.Node> nodes, in JVector origin, in JVector direction, float maxDistance)
    {
        foreach (var shape in candidates)
        {
            if (!nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.RayIntersect(origin, direction, out var enter) || enter > maxDistance) continue;
            if (SurfaceOnRay(shape, origin, direction, maxDistance)) return true;
        }
        return false;
    }

    /// <summary>
    /// Null when the layer lists hold exactly the tree's shapes, each on its collider's layer; else what differs.
    /// For the tests: every way a shape joins, leaves or changes layer must be seen.
    /// </summary>
    internal string? RayIndexMismatch()
    {
        Prepare();
        var inTree = 0;
        foreach (var proxy in _world.DynamicTree.Proxies)
        {
            inTree++;
            if (proxy is not RigidBodyShape shape || ColliderShapes.OwnerOf(shape) is not { } owner) continue;
            if (!_rayIndex.TryLayerOf(shape, out var layer)) return $"a shape of '{owner.name}' is in the tree but not listed";
            if (layer != owner.Layer) return $"a shape of '{owner.name}' is listed on layer {layer}, its collider is on {owner.Layer}";
        }
        return inTree == _rayIndex.Count ? null : $"{_rayIndex.Count} shapes listed, {inTree} in the tree";
    }

    private bool SurfaceOnRay(IDynamicTreeProxy proxy, in JVector origin, in JVector direction, float maxDistance) =>
        proxy is IRayCastable shape && AcceptOnRay(proxy)
        && shape.RayCast(origin, direction, out var normal, out var lambda) && lambda < maxDistance && normal.LengthSquared() > 0f;
}
