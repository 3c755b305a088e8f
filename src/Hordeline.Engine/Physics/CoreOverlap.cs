using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// The overlap test of the trigger poll. A strike volume against a character is a sphere against a capsule: both
/// are a segment (a point for the sphere) grown by a radius, so the distance between their cores decides it at
/// once unless the two surfaces lie within a millimetre of touching; only then, and for every other pair of
/// shapes, does the library's general test run. Outside that band the general test cannot answer otherwise.
/// </summary>
internal static class CoreOverlap
{
    /// <summary>How close to just touching the distance of the cores leaves the answer to the general test.</summary>
    private const float Band = 1e-3f;

    /// <summary>A shape's core at a pose: the segment (a point for a sphere) it is grown from, and by how much.</summary>
    internal struct Core
    {
        public Vector3 End0;
        public Vector3 End1;
        public float Radius;
        /// <summary>The shape is a sphere or capsule, bare or moved without a turn; else the general test decides.</summary>
        public bool Known;
    }

    public static bool Overlap(RigidBodyShape a, RigidBodyShape b, in JQuaternion qa, in JQuaternion qb, in JVector pa, in JVector pb) =>
        Overlap(CoreOf(a, qa, pa), CoreOf(b, qb, pb), a, b, qa, qb, pa, pb);

    /// <summary>
    /// The same test with the cores already worked out at these poses: a shape tested against many others (a
    /// character's capsule against the strike volumes around it) works its core once.
    /// </summary>
    public static bool Overlap(in Core ca, in Core cb, RigidBodyShape a, RigidBodyShape b,
        in JQuaternion qa, in JQuaternion qb, in JVector pa, in JVector pb)
    {
        if (ca.Known && cb.Known && (ca.End0 == ca.End1 || cb.End0 == cb.End1))
        {
            // A point against a segment (or a point).
            var d2 = ca.End0 == ca.End1 ? PointSegment(ca.End0, cb.End0, cb.End1) : PointSegment(cb.End0, ca.End0, ca.End1);
            var reach = ca.Radius + cb.Radius;
            if (d2 < Square(reach - Band) && reach > Band) return true;
            if (d2 > Square(reach + Band)) return false;
        }
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    public static Core CoreOf(RigidBodyShape shape, in JQuaternion q, in JVector p)
    {
        var known = Ends(shape, q, p, out var end0, out var end1, out var radius);
        return new Core { End0 = end0, End1 = end1, Radius = radius, Known = known };
    }

    private static float Square(float v) => v * v;

    /// <summary>
    /// A sphere or a capsule, bare or moved without a turn, as its core in the world (two ends, equal for a sphere)
    /// and its radius; false for any other shape.
    /// </summary>
    private static bool Ends(RigidBodyShape shape, in JQuaternion q, in JVector p, out Vector3 end0, out Vector3 end1, out float radius)
    {
        var offset = Vector3.Zero;
        if (shape is TransformedShape moved)
        {
            if (moved.Transformation != JMatrix.Identity)
            {
                end0 = end1 = default;
                radius = 0;
                return false;
            }
            offset = moved.Translation;
            shape = moved.OriginalShape;
        }
        var rotation = (Quaternion)q;
        var position = (Vector3)p;
        switch (shape)
        {
            case SphereShape sphere:
                end0 = end1 = position + Vector3.Transform(offset, rotation);
                radius = sphere.Radius;
                return true;
            case CapsuleShape capsule:
                var half = new Vector3(0, capsule.Length * 0.5f, 0);
                end0 = position + Vector3.Transform(offset - half, rotation);
                end1 = position + Vector3.Transform(offset + half, rotation);
                radius = capsule.Radius;
                return true;
            default:
                end0 = end1 = default;
                radius = 0;
                return false;
        }
    }

    /// <summary>The squared distance from a point to a segment.</summary>
    private static float PointSegment(Vector3 point, Vector3 s0, Vector3 s1)
    {
        var axis = s1 - s0;
        var along = axis.LengthSquared();
        var t = along > 0 ? Math.Clamp(Vector3.Dot(point - s0, axis) / along, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(point, s0 + axis * t);
    }
}
