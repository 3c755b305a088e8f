using Jitter2.Collision;

namespace Hordeline.Engine.Physics;

/// <summary>
/// Decides which shape pairs the simulation tests: never triggers (the world tests those itself), only layer pairs
/// the matrix allows, never two bodies joined by a joint. It reads only data that is fixed during a step.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public ContactFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (ColliderShapes.OwnerOf(proxyA) is not { } ca || ColliderShapes.OwnerOf(proxyB) is not { } cb) return true;
        if (ca.TriggerInWorld || cb.TriggerInWorld) return false;
        return _world.LayersCollide(ca.Layer, cb.Layer) && !_world.AreJoined(ca.Body!, cb.Body!);
    }
}
