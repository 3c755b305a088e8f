using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>
/// The one dispenser of spawned weapons: homing rockets, grenades, and the flames fixed to a zombie that burnt to
/// death. Each is copied from a template the scene gives it.
/// </summary>
public sealed class StuffManager : Behaviour
{
    private static readonly SingleInstance<StuffManager> instance = new();

    public GameObject? humanTorch;
    public GameObject? rocket;
    public GameObject? grenade;

    /// <summary>The pop a zombie's death makes at its body (none when the scene gives no template).</summary>
    public GameObject? killPop;

    public static StuffManager? Instance => instance.Get();

    protected override void Awake() => Physics.SetLayerCollision(Layers.Projectile, Layers.Human, false);

    public void GiveRocket(Transform t, Transform? target)
    {
        var copy = Instantiate(Require(rocket, nameof(rocket)), t.position, t.rotation, t);
        var r = copy.GetComponent<Rocket>() ?? throw new InvalidOperationException($"rocket template '{rocket!.name}' has no {nameof(Rocket)}");
        r.target = target;
        BattleSession.ReportOf(Runtime)?.Launched(copy, BattleTrace.UnitOf(t));
        if (Runtime!.Services.Find<BattleTrace>() is { } trace)
        {
            trace.Launch(BattleTrace.UnitOf(t), "rocket", target?.gameObject);
            trace.Projectile(BattleTrace.UnitOf(t), "rocket", t.position, impulse: null, speed: r.missileSpeed);
        }
    }

    public void ShootGrenade(Transform t, Transform target)
    {
        var copy = Instantiate(Require(grenade, nameof(grenade)), t.position, t.rotation);
        var distance = Vector3.Distance(t.position, target.position);
        var aim = target.position - t.position + Vector3.UnitY * 1.5f;
        var body = copy.GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"grenade template '{grenade!.name}' has no {nameof(Rigidbody)}");
        // The push ignores the grenade's mass: near throws go steep (the fixed lift weighs more), far ones hard.
        var impulse = Vector3.Normalize(aim) * 2f * distance;
        body.AddForce(impulse, ForceMode.Impulse);
        BattleSession.ReportOf(Runtime)?.Launched(copy, BattleTrace.UnitOf(t));
        if (Runtime!.Services.Find<BattleTrace>() is { } trace)
        {
            trace.Launch(BattleTrace.UnitOf(t), "grenade", target.gameObject);
            trace.Projectile(BattleTrace.UnitOf(t), "grenade", t.position, impulse, speed: null);
        }
    }

    public void GiveHumanTorch(Transform t)
    {
        var template = Require(humanTorch, nameof(humanTorch));
        Instantiate(template, t.position, template.transform.rotation, t);
    }

    public void PopKill(Vector3 at)
    {
        if (killPop != null) Instantiate(killPop, at, Quaternion.Identity);
    }

    private GameObject Require(GameObject? template, string field) =>
        template ?? throw new InvalidOperationException($"{nameof(StuffManager)} on '{name}' has no {field} template set");
}
