using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>
/// What a blast does to the colliders its sphere found, by the layer of each collider's object: zombies take the
/// full damage once per body collider, props not yet free are knocked free away from a point 1 unit below the
/// centre, and loose bodies are thrown out and up from 5 units below it. There is no falloff with distance.
/// </summary>
public static class Blast
{
    public static void Strike(IReadOnlyList<Collider> found, Vector3 centre, int dama, Transform attackPos, float power, float push)
    {
        CameraKick.Instance?.Kick(centre);
        // The list is a snapshot: each layer is read as the blast reaches that collider, after earlier hits.
        foreach (var collider in found)
        {
            // An earlier hit may have removed what this collider belonged to.
            if (!collider.IsAlive()) continue;
            var go = collider.gameObject;
            switch (go.layer)
            {
                case Layers.Zombie:
                    go.GetComponent<EnemyAI>()?.InjectDamage(dama, attackPos, power, Weapon.Rocket);
                    break;
                case Layers.Prop:
                    go.GetComponentInParent<PutRigidbody>()?.PutRB(centre - Vector3.UnitY, push);
                    break;
                case Layers.Loose:
                    if (go.GetComponentInParent<Rigidbody>() is { } body)
                    {
                        var away = VectorMath.NormalizedOrZero(go.transform.position - (centre - 5f * Vector3.UnitY));
                        body.AddForce(away * push, ForceMode.Impulse);
                    }
                    break;
            }
        }
    }
}
