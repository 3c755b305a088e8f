using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// Rays that only ask whether something is in the way (sight lines, a walker's feelers) stop at the first surface
/// found instead of looking on for the nearest one.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Stack<int> _anyHitStack = new();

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

    private bool SurfaceOnRay(IDynamicTreeProxy proxy, in JVector origin, in JVector direction, float maxDistance) =>
        proxy is IRayCastable shape && AcceptOnRay(proxy)
        && shape.RayCast(origin, direction, out var normal, out var lambda) && lambda < maxDistance && normal.LengthSquared() > 0f;
}
