namespace Hordeline.Engine.Physics;

/// <summary>A shape in the physics world that knows which collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}
