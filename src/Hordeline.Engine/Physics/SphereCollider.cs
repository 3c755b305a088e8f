/*
 * Builds the collider's sphere from its radius, centre and the object's scale, and keeps the
 * unscaled values it used so that a later check can tell whether the shape is out of date.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> about <see cref="Collider.center"/>; the largest axis of the object's scale applies.</summary>
public sealed class SphereCollider : Collider
{
    [ContentRange(0, AboveMin = true)]
    public float radius = 0.5f;

    private float _builtRadius;
    private Vector3 _builtCenter;

    internal float ScaledRadius(Vector3 scale)
    {
        var a = AbsScale(scale);
        // Radius 0.5 under scale (1, 3, 2) gives 1.5.
        return radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Quaternion rotation, Vector3 offset)
    {
        var r = ScaledRadius(scale);
        // The negated test also refuses NaN, which `r <= 0` would let through.
        if (!(r > 0)) throw BadShape($"radius {radius} (scaled {r}) must be positive");
        _builtRadius = radius;
        _builtCenter = center;
        // Scaled before rotating, since the scale runs along the object's own axes.
        var t = offset + Vector3.Transform(center * scale, rotation);
        into.Add(ColliderShapes.Place(new SphereShape(r), t, Quaternion.Identity));
    }

    internal override float Volume(Vector3 scale)
    {
        var r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    /// <summary>
    /// Compares unscaled values, so a change of scale alone gives false.
    /// </summary>
    internal override bool ShapeChanged() => radius != _builtRadius || center != _builtCenter;
}
