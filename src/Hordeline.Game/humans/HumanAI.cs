using System.Collections;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Effects;
using Hordeline.Engine.Physics;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// A human fighter: finds the nearest zombie (melee fighters prefer one in sight), turns and walks to it and
/// attacks it; ranged fighters shoot from their firing routine, the bomber blows itself up. Idle until the
/// battle starts; takes damage only through <see cref="InjectDamage"/>.
/// </summary>
public sealed class HumanAI : Behaviour
{
    private const float WalkSpeed = 1.3f;
    private const float ShotPower = 35f;
    private const float Ak47Power = 20f;
    private const float FlamePower = 5f;
    private const float FlameReach = 2.5f;
    private const float FlameStep = 0.6f;
    private const float GrenadeSpacing = 9.2f;
    private const float GrenadeAimPause = 0.4f;
    // Grenades go only to targets farther than 5 units (compared squared).
    private const float GrenadeMinDistSq = 25f;
    private const float BomberRagdollPower = 65f;

    /// <summary>The fighter's kind number in the placement price table.</summary>
    public Weapon unit;
    public float health;
    public float healthMax;
    public float minTime = 0.3f;
    public float maxRotSpeed = 100f;
    public float velocity;
    public Transform? target;
    public Collider? targetCC;
    public float attackDist = 1.5f;
    public float attackDistMax = 2f;
    public DelFunc? delFunc;
    public Animator? anim;
    public Routine? checkTargets;
    public Routine? firingCR;
    public int damage = 20;
    public Image? healthImg;
    public Healthbar? hbar;
    public Weapon weapon;
    public bool hasGun;
    public bool firing;
    public MuzzleFlash? mflash;
    public ParticleEmitter? sniperParticle;
    public Vector3 dir;
    public Transform? shootPos;
    public ParticleEmitter? flameThrower;
    public GasExplode? gasExplode;
    public List<Collider> colliders = new();
    public LayerMask lineSight;
    public float shootDelay = 2f;
    public bool noRootWalk;
    public Transform? hasLineSight;
    public WaitForSeconds? searchDelay;
    public float grenShootTime;
    public bool firingRunning;
    public AudioSource? aSource;
    public AudioSource? flameSound;
    public PlayCrashes? pc;
    public bool started;

    private Transform? _origTarget;
    private bool _dead;
    private readonly List<RaycastHit> _flameHits = new();
    private KeptComponent<CharacterController> _controller;

    // The state handlers, made once: a method group compared with the state makes a new delegate at every comparison.
    private DelFunc? _idlingHandler;
    private DelFunc? _walkHandler;
    private DelFunc? _attackHandler;

    private DelFunc IdlingHandler => _idlingHandler ??= Idling;

    private DelFunc WalkHandler => _walkHandler ??= Walk;

    private DelFunc AttackHandler => _attackHandler ??= Attack;

    private bool Is(DelFunc kept) => StateTest.Is(delFunc, kept, _idlingHandler, _walkHandler, _attackHandler);

    /// <summary>True while the target is set and its object still exists.</summary>
    public bool TargetExists => target != null && target.IsAlive();

    protected override void Awake() => CharacterMANAGER.Instance?.AddHuman(transform);

    protected override void Start()
    {
        attackDist *= attackDist;
        attackDistMax *= attackDistMax;
        delFunc = IdlingHandler;

        anim = GetComponent<Animator>();
        aSource = GetComponent<AudioSource>();
        if (aSource != null)
        {
            aSource.dopplerLevel = 0f;
            aSource.minDistance = 2f;
            aSource.pitch = Random.Range(0.85f, 1.05f);
        }

        pc = PlayCrashes.Instance;
        healthMax = health;
        hbar = healthImg != null ? healthImg.GetComponent<Healthbar>() : null;
        colliders = GetComponentsInChildren<Collider>();
        searchDelay = new WaitForSeconds(Random.Range(1.0f, 1.4f));
        checkTargets = StartCoroutine(GetClosestTarget());
    }

    protected override void Update()
    {
        LookTarget(target);
        delFunc?.Invoke();
    }

    public void LevelStarted() => StartCoroutine(Started());

    /// <summary>
    /// Starts the target search afresh with a new period, as the battle begins: searches then keep time from the
    /// start, not from whenever the fighter was placed, so a seeded battle does not depend on how long set-up took.
    /// </summary>
    public void RestartSearch()
    {
        if (_dead) return;
        // The team starts standing: a turn begun during set-up does not carry into the battle.
        velocity = 0f;
        StopCoroutine(checkTargets);
        searchDelay = new WaitForSeconds(Random.Range(1.0f, 1.4f));
        checkTargets = StartCoroutine(GetClosestTarget());
        // The idle pose too: where the clip stands after set-up is where the first aim starts from.
        if (Is(IdlingHandler) && anim is { controller: not null }) anim.Play("Idle", 0, 0f);
    }

    private IEnumerator Started()
    {
        yield return new WaitForSeconds(Random.Range(0.05f, 0.5f));
        started = true;
    }

    /// <summary>The only way a fighter is hurt: hit points and what dealt the hit.</summary>
    public void InjectDamage(int dama, Transform attackPos)
    {
        health -= dama;
        Trace?.Damage(gameObject, null, dama, attackPos);
        BattleSession.ReportOf(Runtime)?.FighterHit(gameObject, dama);
        if (health > 0f) HitFlash.On(gameObject);
        if (healthImg != null)
        {
            healthImg.fillAmount = health / healthMax;
            hbar?.EnableThis();
        }
        if (health <= 0f) Die();
    }

    public void Die()
    {
        // Two strikes landing in one physics step would otherwise bury the fighter twice.
        if (_dead) return;
        _dead = true;
        Trace?.Death(gameObject, null);
        BattleSession.ReportOf(Runtime)?.FighterDied(gameObject);

        CharacterMANAGER.Instance?.RemoveHuman(transform);
        if (aSource != null)
        {
            aSource.Stop();
            if (weapon != Weapon.Suicider && pc != null && pc.humanDeaths.Count > 0)
                aSource.PlayOneShot(pc.RandomClip(pc.humanDeaths));
        }
        anim?.SetTrigger("die");
        StopAllCoroutines();
        CancelInvoke();
        foreach (var c in colliders) c.enabled = false;
        if (GetComponent<Rigidbody>() is { } body) Destroy(body);
        if (weapon == Weapon.SMG) transform.Find(HumanoidRig.Shadow)?.gameObject.SetActive(false);
        // The team marker is for the living: a fallen fighter no longer reads as one standing.
        transform.Find("marker")?.gameObject.SetActive(false);
        if (weapon == Weapon.FThrower)
        {
            flameSound?.Stop();
            flameThrower?.Stop();
        }
        if (hbar != null && hbar.transform.parent is { } canvas) canvas.gameObject.SetActive(false);
        Invoke(nameof(DesetAnimator), 2f);
        enabled = false;
    }

    /// <summary>Freezes the body in its last pose.</summary>
    public void DesetAnimator()
    {
        if (anim != null) anim.enabled = false;
    }

    /// <summary>Forgets the target and looks again at once; for scene and animation data to bind.</summary>
    public void TargetKilled()
    {
        target = null;
        GetClosest();
    }

    /// <summary>Called by the rocket fighter's shooting animation at the moment of launch.</summary>
    public void FireRocket()
    {
        if (shootPos != null) StuffManager.Instance?.GiveRocket(shootPos, target);
    }

    public IEnumerator GetClosestTarget()
    {
        while (true)
        {
            GetClosest();
            yield return searchDelay;
        }
    }

    public void GetClosest()
    {
        using var measured = (Runtime?.Profile ?? FrameProfile.Off).Measure(FrameCost.Searches);
        var visible = false;
        var pick = CharacterMANAGER.Instance is { enemies.Count: > 0 } roster
            ? TargetSearch.Choose(Physics, transform.position, roster.enemies, hasGun ? null : lineSight, out visible)
            : null;
        hasLineSight = pick is not null && visible ? pick : null;

        if (pick == null)
        {
            if (!Is(IdlingHandler))
            {
                target = null;
                SetIdle();
            }
            Trace?.Search(gameObject, null);
            return;
        }
        if (pick != target) Trace?.Target(gameObject, pick.gameObject);
        Trace?.Search(gameObject, pick);
        target = pick;
        targetCC = pick.GetComponent<Collider>();
        if (!started) FaceAtOnce(pick.position);
    }

    public void Idling()
    {
        if (!TargetExists || !started) return;
        EnterState(WalkHandler);
        anim?.SetTrigger("walk");
        PlayOwnClip();
    }

    public void Walk()
    {
        if (TargetExists && Vector3.DistanceSquared(transform.position, target!.position) < attackDist)
        {
            aSource?.Stop();
            if (weapon == Weapon.Suicider)
            {
                Detonate();
                return;
            }
            EnterState(AttackHandler);
            StopCoroutine(checkTargets);
            anim?.SetInteger("hitType", Random.Range(1, 4));
            anim?.SetBool("attack", true);
            if (hasGun)
            {
                firing = true;
                if (!firingRunning) firingCR = StartCoroutine(Firing());
            }
        }
        else if (TargetLost) GetClosest();

        if (noRootWalk) Step(transform.forward * (WalkSpeed * Time.deltaTime));
    }

    public void Attack()
    {
        if (TargetExists && Vector3.DistanceSquared(transform.position, target!.position) > attackDistMax)
        {
            EnterState(WalkHandler);
            anim?.SetTrigger("walk");
            PlayOwnClip();
            anim?.SetBool("attack", false);
            checkTargets = StartCoroutine(GetClosestTarget());
            firing = false;
        }
        // A new target found here keeps the state: next frame's distance test decides.
        if (TargetLost) GetClosest();
    }

    public void SetIdle()
    {
        if (Is(WalkHandler)) aSource?.Stop();
        anim?.SetBool("attack", false);
        anim?.SetTrigger("idle");
        firing = false;
        StopCoroutine(checkTargets);
        EnterState(IdlingHandler);
        checkTargets = StartCoroutine(GetClosestTarget());
    }

    /// <summary>Turns the fighter's yaw towards <paramref name="trans"/> with critically damped smoothing.</summary>
    public void LookTarget(Transform? trans)
    {
        if (trans == null || !trans.IsAlive()) return;
        var to = trans.position - transform.position;
        var wanted = Rotation.ToEuler(Rotation.LookRotation(to)).Y;
        if (Is(WalkHandler)) wanted = _steering.Heading(Physics, transform.position, wanted, MathF.Sqrt(to.X * to.X + to.Z * to.Z), Time.time,
                _controller.Of(gameObject));
        var current = transform.eulerAngles;
        var yaw = Damping.SmoothDampAngle(current.Y, wanted, ref velocity, minTime, maxRotSpeed, Time.deltaTime);
        transform.rotation = Rotation.Euler(current.X, yaw, current.Z);
    }

    /// <summary>The shooting of a ranged fighter while it attacks; ends by itself once <see cref="firing"/> is cleared.</summary>
    public IEnumerator Firing()
    {
        firingRunning = true;
        _origTarget = target;
        switch (weapon)
        {
            case Weapon.Shotgun or Weapon.Sniper or Weapon.SMG or Weapon.AK47:
                var gun = Guns[weapon];
                yield return new WaitForSeconds(gun.FirstWaitMax > gun.FirstWait ? Random.Range(gun.FirstWait, gun.FirstWaitMax) : gun.FirstWait);
                while (firing)
                {
                    if (gun.Grenades)
                    {
                        yield return Reaim(GrenadeAimPause);
                        if (CanShoot && Time.time > grenShootTime
                            && Vector3.DistanceSquared(transform.position, target!.position) > GrenadeMinDistSq)
                        {
                            grenShootTime = Time.time + GrenadeSpacing;
                            anim?.SetTrigger("shot");
                            if (shootPos != null) StuffManager.Instance?.ShootGrenade(shootPos, target);
                            Play(pc?.grenLaunch);
                            yield return new WaitForSeconds(shootDelay);
                            continue;
                        }
                    }
                    yield return Burst(gun);
                    yield return new WaitForSeconds(shootDelay);
                }
                break;

            case Weapon.FThrower:
                flameThrower?.Play();
                Play(pc?.flameStart);
                yield return new WaitForSeconds(0.3f);
                flameSound?.Play();
                yield return new WaitForSeconds(0.7f);
                while (firing)
                {
                    Burn();
                    yield return new WaitForSeconds(FlameStep);
                }
                flameThrower?.Stop();
                flameSound?.Stop();
                break;

            case Weapon.Rocket:
                // One launch per attack: the rocket leaves when the shooting animation calls FireRocket.
                yield return new WaitForSeconds(Random.Range(1.0f, 1.6f));
                if (TargetExists)
                {
                    Play(pc?.rocket);
                    anim?.SetTrigger("shot");
                }
                break;
        }
        firingRunning = false;
    }

    /// <summary>
    /// The shots of one round: each aims anew at a changed target, skips while there is nothing to shoot, and is
    /// followed by the gun's spacing when the round has more than one.
    /// </summary>
    private IEnumerator Burst(Gun gun)
    {
        for (var i = 0; i < gun.Shots; i++)
        {
            yield return Reaim(gun.AimPause);
            if (!CanShoot) continue;
            gun.Show(this);
            HitTarget(gun.Power, gun.HitKind);
            if (gun.Shots > 1) yield return new WaitForSeconds(gun.Spacing);
        }
    }

    /// <summary>
    /// A gun's timings: the wait before its first round (drawn between the two when they differ), the aiming pause
    /// at a new target, shots per round and the spacing between them, the push and kind of each hit, and what a shot
    /// looks and sounds like. The SMG also lobs grenades between its rounds.
    /// </summary>
    private sealed record Gun(float FirstWait, float FirstWaitMax, float AimPause, int Shots, float Spacing, float Power,
        Weapon HitKind, Action<HumanAI> Show, bool Grenades = false);

    private static readonly Dictionary<Weapon, Gun> Guns = new()
    {
        [Weapon.Shotgun] = new(1.3f, 1.3f, 0.5f, 1, 0f, ShotPower, Weapon.Shotgun, static f =>
        {
            f.PlayRandom(f.pc?.shotgunShots);
            f.anim?.SetTrigger("shot");
            f.mflash?.ShowMuzzle();
        }),
        [Weapon.Sniper] = new(2.0f, 2.0f, 0.4f, 1, 0f, ShotPower, Weapon.Sniper, static f =>
        {
            f.anim?.SetTrigger("shot");
            f.sniperParticle?.Play();
            f.PlayRandom(f.pc?.sniperHits);
        }),
        // SMG rounds make zombies react as to shotgun pellets.
        [Weapon.SMG] = new(0.7f, 1.3f, 0.5f, 4, 0.3f, ShotPower, Weapon.Shotgun, static f =>
        {
            f.anim?.SetTrigger("shot");
            f.mflash?.ShowMuzzle();
            f.Play(f.pc?.smg);
        }, Grenades: true),
        [Weapon.AK47] = new(1.5f, 1.5f, 0.5f, 4, 0.8f, Ak47Power, Weapon.AK47, static f =>
        {
            f.anim?.SetTrigger("shot");
            f.mflash?.ShowMuzzle();
            f.PlayRandom(f.pc?.ak47Shots);
        }),
    };

    /// <summary>True when the current state handler is <paramref name="handler"/>.</summary>
    public bool InState(DelFunc handler) => delFunc == handler;

    private bool CanShoot => TargetExists && firing;

    private bool TargetLost => !TargetExists || (targetCC != null && !targetCC.enabled);

    /// <summary>A shot at another target than the last one waits <paramref name="pause"/> seconds to aim.</summary>
    private IEnumerator Reaim(float pause)
    {
        if (!TargetExists || target == _origTarget) yield break;
        yield return new WaitForSeconds(pause);
        _origTarget = target;
    }

    private void HitTarget(float power, Weapon kind) => Hit(target!.gameObject, power, kind);

    private void Hit(GameObject zombie, float power, Weapon kind)
    {
        Trace?.Strike(gameObject, zombie, kind, damage);
        zombie.GetComponent<EnemyAI>()?.InjectDamage(damage, transform, power, kind);
    }

    /// <summary>Three short rays from the nozzle, straight ahead and about 18° to each side.</summary>
    private void Burn()
    {
        if (shootPos == null) return;
        var origin = shootPos.position;
        var forward = shootPos.forward;
        var right = shootPos.right;
        for (var ray = 0; ray < 3; ray++)
        {
            dir = ray switch
            {
                0 => forward,
                1 => 3f * forward - right,
                _ => 3f * forward + right,
            };
            Physics.RaycastAll(origin, Vector3.Normalize(dir), _flameHits, FlameReach);
            foreach (var hit in _flameHits)
            {
                if (hit.collider.gameObject.layer != Layers.Zombie) continue;
                Hit(hit.collider.gameObject, FlamePower, Weapon.FThrower);
            }
        }
    }

    private void Detonate()
    {
        gasExplode?.Explode();
        Die();
        // Thrown up and back from a point ahead of the feet and under the ground, away from the zombie it ran into.
        var hitPoint = transform.position + transform.forward * 2f - Vector3.UnitY * 1.5f;
        GetComponent<ToRagdoll>()?.RagdollThis(hitPoint, BomberRagdollPower);
    }

    private void EnterState(DelFunc handler)
    {
        delFunc = handler;
        Trace?.State(gameObject, handler.Method.Name);
    }

    private readonly ObstacleSteering _steering = new();

    private BattleTrace? Trace => Runtime?.Services.Find<BattleTrace>();

    private void FaceAtOnce(Vector3 point)
    {
        var yaw = Rotation.ToEuler(Rotation.LookRotation(point - transform.position)).Y;
        var current = transform.eulerAngles;
        transform.rotation = Rotation.Euler(current.X, yaw, current.Z);
    }

    private void Step(Vector3 motion)
    {
        if (_controller.Of(gameObject) is { enabled: true } controller) controller.Move(motion);
        else transform.position += motion;
    }

    // The walking sound is the template's clip; a fighter without one walks silently.
    private void PlayOwnClip()
    {
        if (aSource is { clip: not null }) aSource.Play();
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null) aSource?.PlayOneShot(clip);
    }

    private void PlayRandom(List<AudioClip>? clips)
    {
        if (clips is { Count: > 0 }) aSource?.PlayOneShot(pc!.RandomClip(clips));
    }
}
