using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hordeline.Engine.Physics;

/// <summary>
/// A shape of an object that takes part in contacts and queries. Without a <see cref="Rigidbody"/> on its object
/// or an ancestor it is static and follows its transform; with one it is part of that body.
/// A disabled collider, or one on an inactive object, takes part in nothing.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool isTrigger;

    /// <summary>Centre of the shape in its object's space.</summary>
    public Vector3 center;

    internal int Id;
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal List<RigidBodyShape> Shapes = new();
    /// <summary>The layer and trigger flag the world filters with; refreshed outside the step.</summary>
    internal int Layer;
    internal bool TriggerInWorld;
    /// <summary>A trigger's place in the world's list of triggers at the last poll, which decides who names a pair of two.</summary>
    internal int PollOrder;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => Body?.Rigidbody;

    protected override void OnEnable()
    {
        var runtime = Runtime;
        if (runtime is null) return;
        gameObject.LayerChanged += OnLayerChanged;
        runtime.Physics().AddCollider(this);
    }

    protected override void OnDisable()
    {
        if (gameObjectOrNull is { } go) go.LayerChanged -= OnLayerChanged;
        World?.RemoveCollider(this);
    }

    protected override void OnCloned()
    {
        Id = 0;
        World = null;
        Body = null;
        Shapes = new List<RigidBodyShape>();
    }

    private void OnLayerChanged(GameObject _) => World?.OnLayerChanged(this);

    /// <summary>
    /// Adds the world shapes of this collider. <paramref name="rotation"/> and <paramref name="offset"/> take a point of the
    /// collider's object (already scaled) into the frame of the body; <paramref name="scale"/> is the object's world scale.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Quaternion rotation, Vector3 offset);

    /// <summary>The volume the body's mass is spread over; 0 for shapes without volume.</summary>
    internal abstract float Volume(Vector3 scale);

    /// <summary>True when a shape setting changed since the last build, so the body must be rebuilt.</summary>
    internal abstract bool ShapeChanged();

    /// <summary>The sign-free scale of an object, so a mirrored object still gets a solid shape.</summary>
    internal static Vector3 AbsScale(Vector3 scale) => Vector3.Abs(scale);

    internal ArgumentException BadShape(string what) =>
        new($"{GetType().Name} on '{gameObjectOrNull?.name}': {what}");
}
