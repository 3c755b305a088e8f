using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>
/// A zombie's strike volume (a trigger on a hand): hurts the human fighters it touches, <see cref="maxHits"/>
/// contacts in a burst, then rests for <see cref="hitDelay"/> seconds. The attack swing brings it to them.
/// </summary>
public sealed class EnemyMelee : Behaviour
{
    /// <summary>Contacts up to this game time are ignored.</summary>
    public float hitTime;
    public float hitDelay = 1f;
    public int hits;
    public int maxHits = 2;
    public int dama;
    public AudioSource? aSource;
    public PlayCrashes? pc;

    protected override void Start()
    {
        aSource = GetComponentInParent<AudioSource>();
        pc = PlayCrashes.Instance;
    }

    public void SetDamage(int damage) => dama = damage;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!(Time.time > hitTime)) return;
        if (other.GetComponent<HumanAI>() is not { } human) return;
        hits++;
        Runtime!.Services.Find<BattleTrace>()?.Strike(BattleTrace.UnitOf(transform), human.gameObject, null, dama);
        human.InjectDamage(dama, transform);
        if (pc is { zombieHits.Count: > 0 }) aSource?.PlayOneShot(pc.RandomClip(pc.zombieHits));
        if (hits != maxHits) return;
        hitTime = Time.time + hitDelay;
        hits = 0;
    }
}
