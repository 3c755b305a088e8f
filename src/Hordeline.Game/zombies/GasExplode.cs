using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>The suicide bomber's charge: goes off once when the bomber reaches its target.</summary>
public sealed class GasExplode : Behaviour
{
    public GameObject? explosion;
    public float expRad;

    /// <summary>Push handed to every zombie hit, for its ragdoll.</summary>
    public float force;

    public int dama;
    public bool exploded;

    private readonly List<Collider> _found = new();

    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        // Named while it still hangs on the bomber, so the line belongs to the bomber.
        Runtime!.Services.Find<BattleTrace>()?.Blast(BattleTrace.UnitOf(transform), "charge", transform.position);
        BattleSession.ReportOf(Runtime)?.Launched(gameObject, BattleTrace.UnitOf(transform));
        transform.SetParent(null, worldPositionStays: true);
        var centre = transform.position;
        Instantiate(Effect(), centre - Vector3.UnitY, Quaternion.Identity);
        Physics.OverlapSphere(centre, expRad, _found, LayerMask.Everything);
        // Sinking the charge first makes every push come from well below the bomber: bodies fly up and away.
        transform.position = centre - 3f * Vector3.UnitY;
        Blast.Strike(_found, transform.position, dama, transform, force, 32f);
        gameObject.SetActive(false);
    }

    private GameObject Effect() =>
        explosion ?? throw new InvalidOperationException($"GasExplode on '{name}': no explosion effect is set");
}
