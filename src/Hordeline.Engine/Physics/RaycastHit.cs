/*
 * Stores one hit's values, while its properties look up the collider's current objects on each
 * read.
 */
using System.Numerics;

namespace Hordeline.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    public Transform transform => collider.transform;

    public GameObject gameObject => collider.gameObject;

    /// <summary>
    /// Can be null, so check before pushing the body.
    /// </summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;
}
