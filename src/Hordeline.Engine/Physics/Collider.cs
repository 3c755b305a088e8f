namespace Hordeline.Engine.Physics;

/// <summary>A shape of an object that takes part in contacts and queries.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool isTrigger;
}
