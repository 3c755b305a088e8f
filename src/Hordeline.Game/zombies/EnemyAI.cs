using System.Collections;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Physics;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// A zombie: registers with the roster, stands idle until the battle starts, then keeps picking a human, turns
/// towards it, walks up (the walk animation moves it) and attacks it with its strike volumes. Hits arrive through
/// <see cref="InjectDamage"/>; a zombie dies once.
/// </summary>
public sealed class EnemyAI : Behaviour
{
    private const float SearchPeriod = 2f;
    private const float BloodGate = 0.8f;
    private const float SlashBloodHeight = 1.3f;
    private const float ShotBloodForward = 0.35f;

    private static readonly WaitForSeconds SearchWait = new(SearchPeriod);

    public float health = 100f;
    public float healthMax;
    public float velocity;
    public float minTime = 0.35f;
    public float maxRotSpeed = 200f;
    public Transform? target;
    public Collider? targetCollider;
    public float attackDist = 1.5f;
    public float attackDistMax = 2f;
    public DelFunc? delFunc;
    public Animator? anim;
    public Routine? checkTargets;
    public int meleeDamage = 20;
    public Image? healthImg;
    public Healthbar? hbar;
    public List<GameObject> bloodsShoot = new();
    public List<GameObject> bloodsSlash = new();
    public float bloodHitTime;
    public float bloodShotTime;
    public List<Collider> colliders = new();

    /// <summary>Walk variant 1-7; 0 draws one of 1-4 for the animator at initialisation (the field stays 0).</summary>
    public int walkType;

    public Transform? hip;

    /// <summary>Layers whose colliders hide a human from this zombie; empty means every human is in sight.</summary>
    public LayerMask lineSight;

    public Transform? hasLineSight;
    public float knockedTime;
    public bool died;
    public AudioSource? aSource;
    public PlayCrashes? pc;
    public bool isBig;
    public bool isMedium;

    /// <summary>The kind the battle report counts this zombie under ("Walker", "Brute").</summary>
    public string kind = "Zombie";

    private bool _initialised;
    // The human the current attack began on.
    private Transform? _attacked;

    private readonly ObstacleSteering _steering = new();
    private readonly SearchMemo _memo = new();
    private KeptComponent<CharacterController> _controller;

    // The state handlers, made once: a method group compared with the state makes a new delegate at every comparison.
    private DelFunc? _idlingHandler;
    private DelFunc? _walkHandler;
    private DelFunc? _attackHandler;

    private DelFunc IdlingHandler => _idlingHandler ??= Idling;

    private DelFunc WalkHandler => _walkHandler ??= Walk;

    private DelFunc AttackHandler => _attackHandler ??= Attack;

    private bool Is(DelFunc kept) => StateTest.Is(delFunc, kept, _idlingHandler, _walkHandler, _attackHandler);

    protected override void Awake()
    {
        CharacterMANAGER.Instance?.AddEnemy(transform);
        healthMax = health;
        pc = PlayCrashes.Instance;
        aSource = GetComponentInParent<AudioSource>();
        if (aSource != null)
        {
            aSource.minDistance = 2f;
            aSource.dopplerLevel = 0f;
        }
    }

    // Start rather than OnEnable: a spawner sets walkType right after making the zombie, before this runs.
    protected override void Start()
    {
        _initialised = true;
        attackDist *= attackDist;
        attackDistMax *= attackDistMax;
        delFunc = IdlingHandler;
        Trace?.State(gameObject, nameof(Idling));

        anim = GetComponent<Animator>();
        healthMax = health;
        hbar = healthImg?.GetComponent<Healthbar>();
        anim?.SetFloat("walkType", walkType == 0 ? Random.Range(1, 5) : walkType);

        colliders = GetComponentsInChildren<Collider>();
        if (meleeDamage >= 1)
            foreach (var melee in GetComponentsInChildren<EnemyMelee>())
                melee.dama = meleeDamage;

        // Zombies that appear while the battle runs (level group, spawners) wake themselves.
        if (GameManager.started) checkTargets = StartCoroutine(GetClosestTarget());

        // Each from its own phase, so a crowd does not sway in step. A body without a controller has no poses to play.
        var phase = Random.Range(0f, 0.99f);
        if (anim is { controller: not null }) anim.Play("Idle", 0, phase);

        // The main-menu backdrop hunts at once.
        if (GameManager.curLevel == -1) checkTargets = StartCoroutine(GetClosestTarget());
    }

    protected override void Update()
    {
        LookTarget(target);
        delFunc?.Invoke();
    }

    public void LevelStarted() => checkTargets = StartCoroutine(GetClosestTarget());

    public void TargetKilled()
    {
        target = null;
        GetClosest();
    }

    public void SetSpeed(int walk) => walkType = walk;

    public int GetSpeed() => walkType;

    /// <summary>The target search: at once, then every 2 s until stopped.</summary>
    public IEnumerator GetClosestTarget()
    {
        while (true)
        {
            // The step marks its edges around the search alone, so the memo can tell that only searches ran.
            SearchMemo.MarkStepEdge(Runtime!);
            Search(fromSearchStep: true);
            SearchMemo.MarkStepEdge(Runtime!);
            yield return SearchWait;
        }
    }

    public void GetClosest() => Search(fromSearchStep: false);

    private void Search(bool fromSearchStep)
    {
        using var measured = (Runtime?.Profile ?? FrameProfile.Off).Measure(FrameCost.Searches);
        var visible = false;
        Transform? pick = null;
        if (CharacterMANAGER.Instance is { humans.Count: > 0 } roster)
        {
            if (fromSearchStep) pick = _memo.Choose(Runtime!, Physics, transform.position, roster.humans, lineSight, out visible);
            else
            {
                _memo.Forget();
                pick = TargetSearch.Choose(Physics, transform.position, roster.humans, lineSight, out visible);
            }
        }
        hasLineSight = pick is not null && visible ? pick : null;

        if (pick is null)
        {
            if (!Is(IdlingHandler))
            {
                if (target != null) Trace?.Target(gameObject, null);
                target = null;
                SetIdle();
            }
            Trace?.Search(gameObject, null);
            return;
        }

        if (pick != target) Trace?.Target(gameObject, pick.gameObject);
        Trace?.Search(gameObject, pick);
        target = pick;
        targetCollider = pick.GetComponent<Collider>();
    }

    public void Idling()
    {
        if (!Exists(target)) return;
        EnterState(WalkHandler);
        anim?.SetTrigger("walk");
    }

    public void Walk()
    {
        if (Exists(target) && DistanceSqTo(target!) < attackDist)
        {
            EnterState(AttackHandler);
            _attacked = target;
            anim?.SetBool("attack", true);
            anim?.SetBool("walk", false);
            return;
        }
        if (TargetLost()) GetClosest();
    }

    public void Attack()
    {
        // A new target that stands beyond striking reach (between attackDist and attackDistMax) is walked up to:
        // the claws reach attackDist, so attacking it from here would swing at the air for good.
        var outOfReach = target != _attacked && Exists(target) && DistanceSqTo(target!) >= attackDist;
        if (Exists(target) && (outOfReach || DistanceSqTo(target!) > attackDistMax))
        {
            EnterState(WalkHandler);
            anim?.SetBool("attack", false);
            anim?.SetBool("walk", true);
            // Earlier searches keep running: every return to walking adds one.
            checkTargets = StartCoroutine(GetClosestTarget());
            return;
        }
        if (TargetLost()) GetClosest();
    }

    public void SetIdle()
    {
        anim?.SetBool("attack", false);
        anim?.SetBool("walk", false);
        anim?.SetTrigger("idle");
        StopAllCoroutines();
        EnterState(IdlingHandler);
        checkTargets = StartCoroutine(GetClosestTarget());
    }

    /// <summary>
    /// Picks the idle pose's phase afresh as the battle begins, as when the zombie was made, so a seeded battle does
    /// not depend on how long set-up took.
    /// </summary>
    public void RestartIdle()
    {
        if (died || !Is(IdlingHandler) || anim is not { controller: not null }) return;
        anim.Play("Idle", 0, Random.Range(0f, 0.99f));
    }

    /// <summary>Turns about the vertical axis towards <paramref name="trans"/>, smoothed and speed-limited.</summary>
    public void LookTarget(Transform? trans)
    {
        if (!Exists(trans)) return;
        var to = trans!.position - transform.position;
        var wanted = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        if (Is(WalkHandler)) wanted = _steering.Heading(Physics, transform.position, wanted, MathF.Sqrt(to.X * to.X + to.Z * to.Z), Time.time,
                _controller.Of(gameObject));
        var euler = transform.eulerAngles;
        var yaw = Damping.SmoothDampAngle(euler.Y, wanted, ref velocity, minTime, maxRotSpeed, Time.deltaTime);
        transform.eulerAngles = new Vector3(euler.X, yaw, euler.Z);
    }

    /// <summary>
    /// The only way a zombie is hurt. The kind of hit decides the blood, a possible knock-down and, for fire and
    /// blasts, less damage on bigger zombies; <paramref name="power"/> pushes the body if this hit kills.
    /// </summary>
    public void InjectDamage(int dama, Transform attackPos, float power, Weapon wep)
    {
        var now = Time.time;
        var reaction = ReactionTo(wep);
        // A blast can catch a zombie in the frame it was made, before its first frame.
        if (!_initialised) FetchParts();

        var bled = reaction.Blood switch
        {
            BloodFamily.Slash => Bleed(ref bloodHitTime, bloodsSlash, transform.position + SlashBloodHeight * Vector3.UnitY, attackPos, now),
            BloodFamily.Shot => Bleed(ref bloodShotTime, bloodsShoot, transform.position + Vector3.UnitY + ShotBloodForward * attackPos.forward, attackPos, now),
            _ => false,
        };

        if (bled && reaction.KnockOdds > 0 && now > knockedTime)
        {
            var odds = isBig ? reaction.KnockOddsBig : reaction.KnockOdds;
            if (Random.Range(0, odds) == 0)
            {
                anim?.SetTrigger("knocked");
                knockedTime = now + reaction.KnockHold;
                Trace?.KnockDown(gameObject);
            }
        }

        var lost = wep is Weapon.FThrower or Weapon.Rocket ? dama * FireAndBlastFactor : dama;
        health -= lost;
        Trace?.Damage(gameObject, wep, lost, attackPos);
        BattleSession.ReportOf(Runtime)?.ZombieHit(gameObject, wep, lost, attackPos);
        if (!died) HitFlash.On(gameObject);

        if (healthImg != null)
        {
            healthImg.fillAmount = health / healthMax;
            hbar?.EnableThis();
        }

        if (health > 0f || died) return;
        Die(attackPos, power, wep);
    }

    /// <summary>Share of fire and blast damage a zombie takes: big ones shrug off the most.</summary>
    private float FireAndBlastFactor => isBig ? 0.55f : isMedium ? 0.75f : 1f;

    private bool Bleed(ref float gate, List<GameObject> bloods, Vector3 at, Transform attackPos, float now)
    {
        if (!(now > gate)) return false;
        // An empty list makes no copy, but the gate and the knock roll go on as if it had.
        if (bloods.Count > 0)
        {
            var blood = bloods[Random.Range(0, bloods.Count)];
            Instantiate(blood, at, Rotation.LookRotation(attackPos.forward, Vector3.UnitY));
            Trace?.Blood(gameObject, blood, at);
        }
        gate = now + BloodGate;
        return true;
    }

    private void FetchParts()
    {
        anim ??= GetComponent<Animator>();
        hbar ??= healthImg?.GetComponent<Healthbar>();
        if (colliders.Count == 0) colliders = GetComponentsInChildren<Collider>();
    }

    private void Die(Transform attackPos, float power, Weapon wep)
    {
        died = true;
        Trace?.Death(gameObject, wep);
        BattleSession.ReportOf(Runtime)?.ZombieDied(gameObject, attackPos);
        CharacterMANAGER.Instance?.RemoveEnemy(transform);
        StuffManager.Instance?.PopKill((hip != null ? hip.position : transform.position + Vector3.UnitY));
        StopAllCoroutines();
        if (hbar != null) hbar.transform.parent?.gameObject.SetActive(false);
        if (pc is { zombieDies.Count: > 0 }) aSource?.PlayOneShot(pc.RandomClip(pc.zombieDies));

        foreach (var c in colliders) c.enabled = false;

        if (wep == Weapon.FThrower)
        {
            if (hip != null) StuffManager.Instance?.GiveHumanTorch(hip);
            anim?.SetTrigger(Random.Range(0, 2) == 0 ? "onFire" : "onFire2");
        }
        else if (GetComponent<ToRagdoll>() is { } ragdoll)
        {
            var hitPoint = attackPos.position + (wep == Weapon.Rocket ? -Vector3.UnitY : 0.5f * Vector3.UnitY);
            ragdoll.RagdollThis(hitPoint, power);
        }
        else anim?.SetTrigger("die");

        enabled = false;
    }

    private void EnterState(DelFunc handler)
    {
        delFunc = handler;
        Trace?.State(gameObject, handler.Method.Name);
    }

    private BattleTrace? Trace => Runtime?.Services.Find<BattleTrace>();

    private float DistanceSqTo(Transform t) => Vector3.DistanceSquared(transform.position, t.position);

    private bool TargetLost() => targetCollider is null || !targetCollider.IsAlive() || !targetCollider.enabled;

    private static bool Exists(Transform? t) => t != null && t.IsAlive();

    private static HitReaction ReactionTo(Weapon wep) => wep switch
    {
        Weapon.Hammer or Weapon.Knives => new(BloodFamily.Slash, 0, 0, 0f),
        Weapon.Shovel => new(BloodFamily.Slash, 1, 2, 8f),
        Weapon.Shotgun => new(BloodFamily.Shot, 6, 9, 7f),
        Weapon.AK47 => new(BloodFamily.Shot, 8, 12, 7f),
        Weapon.Sniper => new(BloodFamily.Shot, 2, 4, 8f),
        _ => new(BloodFamily.None, 0, 0, 0f),
    };
}
