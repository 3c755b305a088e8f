/*
 * Carries a launched rocket from muzzle to blast. StuffManager copies it as a child of the
 * shooting point and sets its target; Start then detaches it and arms the fuse, and Update moves
 * and steers it each frame. Contact and fuse both end in Explode, where the collided flag lets
 * only one blast through.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>
/// A homing rocket: flies forward at a steady speed, turns towards its target (or where the target was last seen)
/// and bursts on its first contact or after 4 s, whichever comes first, hurting zombies and throwing loose things.
/// </summary>
public sealed class Rocket : Behaviour
{
    public const float Fuse = 4f;
    public const int BlastDamage = 70;
    public const float BlastPower = 55f;
    public const float PropPush = 22f;

    public Transform? target;
    public float missileSpeed = 5f;
    public float lookSpeed = 2f;
    public Vector3 lastPos;
    public bool collided;
    public GameObject? explosion;
    public List<Collider> colliders = new();
    public float expRad = 5f;
    public AudioSource? asource;

    protected override void Start()
    {
        // Left under the muzzle, the rocket would be dragged along by the shooter's turns and
        // steps.
        transform.SetParent(null, worldPositionStays: true);
        asource = GetComponent<AudioSource>();
        Invoke(nameof(Explode), Fuse);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        transform.position += transform.forward * (missileSpeed * dt);
        var hasTarget = target != null && target.IsAlive();
        var aim = hasTarget ? target!.position : lastPos;
        var toAim = aim - transform.position;
        // Closes a fraction of the remaining angle: at 60 frames a second, 2 / 60, about 3%, so
        // turns ease out. An aim point practically at the rocket gives no direction, so the
        // heading stays.
        if (toAim.LengthSquared() > 1e-10f)
            transform.rotation = Rotation.Slerp(transform.rotation, Rotation.LookRotation(toAim, Vector3.UnitY), lookSpeed * dt);
        if (hasTarget) lastPos = target!.position;
    }

    protected override void OnTriggerEnter(Collider other) => Explode();

    public void SetTarget(Transform t) => target = t;

    public void Explode()
    {
        if (collided) return;
        CancelInvoke();
        collided = true;
        var at = transform.position;
        Runtime!.Services.Find<BattleTrace>()?.Blast(gameObject, "rocket", at);
        if (explosion != null) Instantiate(explosion, at, Quaternion.Identity);
        // Refills the list that Blast.Strike reads next.
        Physics.OverlapSphere(at, expRad, colliders, LayerMask.Everything);
        Blast.Strike(colliders, at, BlastDamage, transform, BlastPower, PropPush);
        Destroy(gameObject);
    }
}
