using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>
/// The record of one battle, kept as it is fought: per fighter its kind, cell, price, kills, damage dealt by kind of
/// damage, damage taken and time alive, and per zombie kind how many came and who killed them. Hits reach it
/// through the same two damage entry points as every other effect; a rocket, grenade or charge counts for the
/// fighter that launched it. Only units of the battle's own scene are counted.
/// </summary>
public sealed class BattleReport
{
    private readonly Scene _scene;
    private readonly Clock _clock;
    private readonly double _startTime;
    private readonly Dictionary<GameObject, FighterRecord> _fighters = new(ReferenceEqualityComparer.Instance);
    private readonly List<FighterRecord> _team = new();
    private readonly Dictionary<GameObject, ZombieKindRecord> _zombieKinds = new(ReferenceEqualityComparer.Instance);
    private readonly SortedDictionary<string, ZombieKindRecord> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, GameObject> _owners = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Weapon, int> _numbers = new();

    public BattleReport(Scene scene, Clock clock, int level, ulong seed)
    {
        _scene = scene;
        _clock = clock;
        _startTime = clock.timeAsDouble;
        this.level = level;
        this.seed = seed;
    }

    /// <summary>The level as the player numbers it (1 is the first).</summary>
    public int level { get; }

    /// <summary>The battle's seed: the same seed and team play the same battle.</summary>
    public ulong seed { get; }

    /// <summary>Game time of the start press; a replay starts its battle at this very time.</summary>
    public double startTime => _startTime;

    /// <summary>
    /// A fingerprint of every hit and death in order (when, on which unit, what kind, how much): two battles with the
    /// same digest went the same way.
    /// </summary>
    public string digest => (_digestAtEnd ?? _digest).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    // Taken as the outcome is decided: what happens after (a grenade still in flight) is not the battle's.
    private ulong? _digestAtEnd;

    private ulong _digest = 14695981039346656037UL;
    private readonly Dictionary<GameObject, int> _digestIds = new(ReferenceEqualityComparer.Instance);

    private void Digest(GameObject unit, int what, float amount)
    {
        if (!_digestIds.TryGetValue(unit, out var id)) _digestIds[unit] = id = _digestIds.Count + 1;
        Mix(BitConverter.DoubleToInt64Bits(_clock.timeAsDouble - _startTime));
        Mix(id);
        Mix(what);
        Mix(BitConverter.SingleToInt32Bits(amount));
    }

    private void Mix(long value)
    {
        for (var i = 0; i < 8; i++)
        {
            _digest ^= (byte)(value >> (8 * i));
            _digest *= 1099511628211UL;
        }
    }

    /// <summary>"won", "lost", or "undecided" while the battle goes on.</summary>
    public string outcome { get; private set; } = "undecided";

    /// <summary>Seconds of game time from the start to the outcome (or to now, while undecided).</summary>
    public float battleLength => _endTime is { } end ? end : Now;

    public IReadOnlyList<FighterRecord> fighters => _team;

    public IEnumerable<ZombieKindRecord> zombies => _kinds.Values;

    /// <summary>Damage that reached zombies from no fighter, so the totals still add up to every hit.</summary>
    public float unattributedDamage { get; private set; }

    /// <summary>Damage fighters took from anything that was not a zombie's strike (a fellow bomber's charge does none).</summary>
    public float damageTakenTotal => _team.Sum(f => f.damageTaken);

    private float? _endTime;

    private float Now => (float)(_clock.timeAsDouble - _startTime);

    // ---- recording ----

    public void AddFighter(GameObject fighter, Weapon kind, string cell, int price)
    {
        if (_fighters.ContainsKey(fighter)) return;
        _numbers[kind] = _numbers.GetValueOrDefault(kind) + 1;
        var record = new FighterRecord($"{KindName(kind)} {_numbers[kind]}", kind, cell, price, _team.Count)
        {
            yaw = fighter.transform.eulerAngles.Y,
        };
        _fighters[fighter] = record;
        _team.Add(record);
    }

    public void ZombieJoined(GameObject zombie, string kind)
    {
        if (zombie.Scene != _scene || _zombieKinds.ContainsKey(zombie)) return;
        if (!_kinds.TryGetValue(kind, out var record)) _kinds[kind] = record = new ZombieKindRecord(kind);
        record.count++;
        _zombieKinds[zombie] = record;
    }

    /// <summary>A rocket, grenade or charge leaves its fighter: its blast counts for that fighter.</summary>
    public void Launched(GameObject projectile, GameObject shooter) => _owners[projectile] = shooter;

    public void ZombieHit(GameObject zombie, Weapon kind, float damage, Transform? attackPos)
    {
        if (zombie.Scene != _scene) return;
        Digest(zombie, 1 + (int)kind, damage);
        Heat(zombie.transform.position, damage);
        if (FighterOf(attackPos) is { } f) f.damageByKind[kind] = f.damageByKind.GetValueOrDefault(kind) + damage;
        else unattributedDamage += damage;
    }

    public void ZombieDied(GameObject zombie, Transform? attackPos)
    {
        if (zombie.Scene != _scene) return;
        Digest(zombie, 100, 0f);
        var killer = FighterOf(attackPos);
        if (killer != null) killer.kills++;
        if (!_zombieKinds.TryGetValue(zombie, out var kind)) return;
        if (killer != null) kind.killedBy[killer.kind] = kind.killedBy.GetValueOrDefault(killer.kind) + 1;
        else kind.killedByNobody++;
    }

    public void FighterHit(GameObject fighter, float damage)
    {
        if (fighter.Scene != _scene) return;
        Digest(fighter, 0, damage);
        Heat(fighter.transform.position, damage);
        if (_fighters.TryGetValue(fighter, out var f)) f.damageTaken += damage;
    }

    // ---- where the fight is hottest ----

    /// <summary>Seconds of hits the hot spot weighs.</summary>
    public const float HeatWindow = 2f;

    /// <summary>Hits within this distance of one another count as one place.</summary>
    public const float HeatRadius = 4f;

    private readonly List<(double time, Vector3 at, float damage)> _heat = new();

    /// <summary>A hit of <paramref name="damage"/> at <paramref name="at"/>, now; the hot spot weighs it for <see cref="HeatWindow"/> seconds.</summary>
    public void Heat(Vector3 at, float damage)
    {
        if (!(damage > 0f)) return;
        Forget(_clock.timeAsDouble);
        _heat.Add((_clock.timeAsDouble, at, damage));
    }

    /// <summary>
    /// The place where most damage was done in the last <see cref="HeatWindow"/> seconds: around the hit with the
    /// most damage within <see cref="HeatRadius"/> of it, the damage-weighted middle of those hits. Null when nothing
    /// was hurt in that time.
    /// </summary>
    public Vector3? HotSpot()
    {
        Forget(_clock.timeAsDouble);
        var best = 0f;
        var bestIndex = -1;
        const float r2 = HeatRadius * HeatRadius;
        for (var i = 0; i < _heat.Count; i++)
        {
            var sum = 0f;
            foreach (var h in _heat)
                if (Vector3.DistanceSquared(h.at, _heat[i].at) <= r2) sum += h.damage;
            if (sum > best)
            {
                best = sum;
                bestIndex = i;
            }
        }
        if (bestIndex < 0) return null;
        var centre = _heat[bestIndex].at;
        var weighted = Vector3.Zero;
        var total = 0f;
        foreach (var h in _heat)
        {
            if (Vector3.DistanceSquared(h.at, centre) > r2) continue;
            weighted += h.at * h.damage;
            total += h.damage;
        }
        return weighted / total;
    }

    private void Forget(double now) => _heat.RemoveAll(h => now - h.time > HeatWindow);

    public void FighterDied(GameObject fighter)
    {
        if (!_fighters.TryGetValue(fighter, out var f) || f.diedAt is not null) return;
        f.diedAt = Now;
        Digest(fighter, 101, 0f);
    }

    public void Finish(string result)
    {
        if (_endTime != null) return;
        outcome = result;
        _endTime = Now;
        _digestAtEnd = _digest;
    }

    private FighterRecord? FighterOf(Transform? attackPos)
    {
        if (attackPos is null) return null;
        var unit = BattleTrace.UnitOf(attackPos);
        if (_owners.TryGetValue(unit, out var owner)) unit = owner;
        return _fighters.GetValueOrDefault(unit);
    }

    // ---- reading ----

    public int kills => _team.Sum(f => f.kills);

    public float damageDealt => _team.Sum(f => f.damageDealt);

    public int money => _team.Sum(f => f.price);

    /// <summary>Fighter kinds in kind order, each added up.</summary>
    public IReadOnlyList<KindSummary> Kinds()
    {
        return _team.GroupBy(f => f.kind).OrderBy(g => g.Key)
            .Select(g => new KindSummary(g.Key, g.Count(), g.Sum(f => f.price), g.Sum(f => f.kills), g.Sum(f => f.damageDealt),
                g.Sum(f => f.damageTaken), g.Count(f => f.diedAt is null)))
            .ToList();
    }

    /// <summary>The fighter who dealt the most damage (more kills break a tie, then the earlier placed); null for an empty team.</summary>
    public FighterRecord? MostValuable() =>
        _team.OrderByDescending(f => f.damageDealt).ThenByDescending(f => f.kills).ThenBy(f => f.order).FirstOrDefault();

    /// <summary>The name players read for a kind: the flamethrower is "Flamer", the rest as the kind is called.</summary>
    public static string KindName(Weapon kind) => kind switch
    {
        Weapon.FThrower => "Flamer",
        Weapon.Suicider => "Bomber",
        _ => kind.ToString(),
    };

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The whole report as JSON; numbers are rounded to what a reader needs.</summary>
    public string ToJson()
    {
        var length = battleLength;
        var mvp = MostValuable();
        var doc = new
        {
            level,
            seed,
            outcome,
            start_time = _startTime,
            digest,
            battle_s = R(length),
            totals = new { fighters = _team.Count, money, kills, damage_dealt = R(damageDealt), damage_taken = R(damageTakenTotal), unattributed_damage = R(unattributedDamage) },
            mvp = mvp is null ? null : new { mvp.unit, kind = mvp.kind.ToString(), mvp.cell, mvp.kills, damage = R(mvp.damageDealt) },
            fighters = _team.Select(f => new
            {
                f.unit,
                kind = f.kind.ToString(),
                f.cell,
                f.price,
                f.kills,
                damage_dealt = R(f.damageDealt),
                damage_by_kind = f.damageByKind.ToDictionary(p => p.Key.ToString(), p => R(p.Value)),
                damage_taken = R(f.damageTaken),
                time_alive_s = R(f.TimeAlive(length)),
                survived = f.diedAt is null,
            }),
            kinds = Kinds().Select(k => new
            {
                kind = k.kind.ToString(),
                k.fighters,
                k.money,
                k.kills,
                damage = R(k.damage),
                damage_per_coin = R(k.DamagePerCoin),
                damage_taken = R(k.damageTaken),
                k.survivors,
            }),
            zombies = _kinds.Values.Select(z => new
            {
                z.kind,
                z.count,
                z.killed,
                killed_by = z.killedBy.ToDictionary(p => p.Key.ToString(), p => p.Value),
            }),
        };
        return JsonSerializer.Serialize(doc, JsonOptions);
    }

    private static double R(float v) => Math.Round((double)v, 3);
}
