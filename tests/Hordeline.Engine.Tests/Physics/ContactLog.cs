/*
 * Appends to a list on each physics callback, so tests can compare arrival order after stepping,
 * and a callback that fires twice shows up as a second entry.
 */
using Hordeline.Engine.Physics;

namespace Hordeline.Engine.Tests.Physics;

/// <summary>Records the contacts its object hears, by the other object's name.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Entered = new();
    public readonly List<string> Exited = new();
    public readonly List<string> Collided = new();
    /// <summary>
    /// Grows together with Collided, so the same index in both means the same contact.
    /// </summary>
    public readonly List<Collision> Collisions = new();

    protected override void OnTriggerEnter(Collider other) => Entered.Add(other.name);
    protected override void OnTriggerExit(Collider other) => Exited.Add(other.name);
    protected override void OnCollisionEnter(Collision collision)
    {
        Collided.Add(collision.gameObject.name);
        Collisions.Add(collision);
    }
}
