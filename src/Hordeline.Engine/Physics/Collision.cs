using System.Numerics;

namespace Hordeline.Engine.Physics;

/// <summary>What a solid contact reports to the behaviours of both objects.</summary>
public sealed class Collision
{
    public Collision(Collider collider) => this.collider = collider;

    internal Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity) : this(collider)
    {
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider of the contact.</summary>
    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>A world point of the first contact.</summary>
    public Vector3 point { get; }

    /// <summary>The contact normal, pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; }

    /// <summary>Velocity of the other body relative to this one when the contact began.</summary>
    public Vector3 relativeVelocity { get; }
}
