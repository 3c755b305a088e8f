/*
 * Turns the capsule settings into one physics shape and works out its volume. BuildShapes and
 * Volume both size the capsule through Scaled, so they agree on radius and height. BuildShapes
 * also records the settings it used, and ShapeChanged compares the current ones with that record.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Physics;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) and <see cref="radius"/> about <see cref="Collider.center"/>,
/// along the object's x (<see cref="direction"/> 0), y (1) or z (2) axis.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [ContentRange(0, AboveMin = true)]
    public float radius = 0.5f;
    [ContentRange(0, AboveMin = true)]
    public float height = 2f;
    public int direction = 1;

    private (float, float, int, Vector3) _built;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Quaternion rotation, Vector3 offset)
    {
        if (direction is < 0 or > 2) throw BadShape($"direction {direction} must be 0 (x), 1 (y) or 2 (z)");
        var (r, h) = Scaled(scale);
        if (!(r > 0) || !(h >= 0)) throw BadShape($"radius {radius} and height {height} (scaled {r}, {h}) must be positive");
        _built = (radius, height, direction, center);
        // The length between the cap centres: radius 0.5 and height 2 leave 1, while height 1 or
        // less leaves 0 and gives a sphere.
        var straight = MathF.Max(0f, h - 2f * r);
        // The library's capsule stands along y, so a quarter turn lays it along x or z.
        var axis = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        var t = offset + Vector3.Transform(center * scale, rotation);
        RigidBodyShape inner = straight > 1e-5f ? new CapsuleShape(r, straight) : new SphereShape(r);
        into.Add(ColliderShapes.Place(inner, t, rotation * axis));
    }

    private (float radius, float height) Scaled(Vector3 scale)
    {
        // The section must stay round, so the larger scale across the axis sets the radius: scale
        // (1, 2, 3) along y triples it and doubles the height.
        var a = AbsScale(scale);
        return direction switch
        {
            0 => (radius * MathF.Max(a.Y, a.Z), height * a.X),
            2 => (radius * MathF.Max(a.X, a.Y), height * a.Z),
            _ => (radius * MathF.Max(a.X, a.Z), height * a.Y),
        };
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, h) = Scaled(scale);
        var straight = MathF.Max(0f, h - 2f * r);
        return MathF.PI * r * r * straight + 4f / 3f * MathF.PI * r * r * r;
    }

    internal override bool ShapeChanged() => _built != (radius, height, direction, center);
}
