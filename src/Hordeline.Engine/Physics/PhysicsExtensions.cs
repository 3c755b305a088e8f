namespace Hordeline.Engine.Physics;

/// <summary>The route from a runtime or a component to its physics world, made on first use.</summary>
public static class PhysicsExtensions
{
    public static PhysicsWorld Physics(this Runtime runtime) =>
        runtime.GetSystem<PhysicsWorld>() ?? runtime.AddSystem(new PhysicsWorld());

    public static PhysicsWorld Physics(this Component component) =>
        (component.Runtime ?? throw new InvalidOperationException($"{component} is not in a running scene, so it has no physics")).Physics();
}
