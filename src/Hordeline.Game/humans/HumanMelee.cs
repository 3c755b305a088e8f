using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>
/// The striking part of a hammer, knife or shovel: a zombie body that enters the weapon's trigger volume during a
/// swing takes a hit, at most one per <see cref="hitDelay"/> whichever zombie it is. The pause is the same for every
/// weapon; what sets a kind apart is its <see cref="damage"/>, <see cref="power"/> and <see cref="weapon"/>.
/// </summary>
public sealed class HumanMelee : Behaviour
{
    public float hitTime;
    public const float hitDelay = 1f;
    public HumanAI? ai;
    public Animator? anim;
    public int damage = 10;
    public float power = 13f;
    public Weapon wep;
    public PlayCrashes? pc;
    public AudioSource? aSource;
    public Melee weapon;

    protected override void Start()
    {
        ai = GetComponentInParent<HumanAI>()
            ?? throw new InvalidOperationException($"melee weapon '{name}' has no {nameof(HumanAI)} on itself or above it");
        wep = ai.weapon;
        anim = GetComponentInParent<Animator>();
        aSource = GetComponentInParent<AudioSource>();
        pc = PlayCrashes.Instance;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Strict: a contact exactly at the gate time is still cooling down.
        if (!(Time.time > hitTime)) return;
        if (other.GetComponent<EnemyAI>() is not { } zombie) return;
        Runtime!.Services.Find<BattleTrace>()?.Strike(ai != null ? ai.gameObject : gameObject, zombie.gameObject, wep, damage);
        zombie.InjectDamage(damage, transform, power, wep);
        hitTime = Time.time + hitDelay;
        anim?.SetInteger("hitType", Random.Range(1, 4));
        if (pc != null && aSource != null)
        {
            var clips = weapon == Melee.hammer ? pc.meleeHits : pc.swingHits;
            if (clips.Count > 0) aSource.PlayOneShot(pc.RandomClip(clips));
        }
    }
}
