using System.Numerics;
using Jitter2.Collision.Shapes;
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Physics;

/// <summary>A box of full side lengths <see cref="size"/> about <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [ContentRange(0, AboveMin = true)]
    public Vector3 size = Vector3.One;

    /// <summary>
    /// Set in content: the loader gives the box the size and offset (as <see cref="Collider.center"/>) of the
    /// <see cref="Rendering.MeshRenderer"/> on the same object, so a body part's collider follows its mesh.
    /// </summary>
    public bool sizeFromMesh;

    private Vector3 _builtSize;
    private Vector3 _builtCenter;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Quaternion rotation, Vector3 offset)
    {
        var s = size * AbsScale(scale);
        if (!(s.X > 0 && s.Y > 0 && s.Z > 0)) throw BadShape($"size {size} (scaled {s}) must be positive on every side");
        _builtSize = size;
        _builtCenter = center;
        var t = offset + Vector3.Transform(center * scale, rotation);
        into.Add(ColliderShapes.Place(new BoxShape(s), t, rotation));
    }

    internal override float Volume(Vector3 scale)
    {
        var s = size * AbsScale(scale);
        return s.X * s.Y * s.Z;
    }

    internal override bool ShapeChanged() => size != _builtSize || center != _builtCenter;
}
