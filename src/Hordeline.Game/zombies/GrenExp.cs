using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>A grenade: bursts by itself 2.4 s after it first runs, hurting every zombie and pushing every loose thing in reach.</summary>
public sealed class GrenExp : Behaviour
{
    public GameObject? explosion;
    public float expRad = 5f;
    public List<Collider> colliders = new();

    protected override void Start() => Invoke(nameof(Explode), 2.4f);

    public void Explode()
    {
        var p = transform.position;
        Runtime!.Services.Find<BattleTrace>()?.Blast(gameObject, "grenade", p);
        Instantiate(Effect(), p, Quaternion.Identity);
        Physics.OverlapSphere(p, expRad, colliders, LayerMask.Everything);
        Blast.Strike(colliders, p, 120, transform, 55f, 22f);
        Destroy(gameObject);
    }

    private GameObject Effect() =>
        explosion ?? throw new InvalidOperationException($"GrenExp on '{name}': no explosion effect is set");
}
