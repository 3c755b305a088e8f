using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>
/// A trigger volume that removes zombies entering it (a pit, the sea). The zombie leaves the roster without
/// counting as a kill: no death notice, but the completion check still runs so a level can still be won.
/// </summary>
public sealed class DestroyContact : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != Layers.Zombie) return;
        var zombie = other.GetComponentInParent<EnemyAI>();
        var root = zombie != null ? zombie.gameObject : other.gameObject;
        CharacterMANAGER.Instance?.RemoveWithoutDeath(root.transform);
        Runtime!.Scene.DestroyImmediate(root);
    }
}
