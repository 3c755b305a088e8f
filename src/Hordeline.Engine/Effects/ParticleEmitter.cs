using System.Numerics;
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Effects;

/// <summary>
/// Emits particles from its object's position along its forward axis: a steady <see cref="rate"/>, timed
/// <see cref="bursts"/>, or both, over cycles of <see cref="duration"/> seconds (repeating when <see cref="looping"/>).
/// Each particle lives a random lifetime, starts with a random speed inside a cone of <see cref="spread"/> degrees,
/// falls with <see cref="gravity"/>, slows with <see cref="drag"/>, and blends size and colour from start to end.
/// Play and stop reach child emitters too; a stopped emitter lets its particles finish their lives.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public bool playOnAwake = true;
    public bool looping = true;
    public float duration = 1f;
    public float startDelay;

    /// <summary>Particles per second while emitting.</summary>
    public float rate = 10f;
    public List<ParticleBurst> bursts = new();
    [ContentRange(1, 100_000)]
    public int maxParticles = 200;

    public float lifetimeMin = 1f;
    public float lifetimeMax = 1f;
    public float speedMin = 1f;
    public float speedMax = 1f;

    /// <summary>Half-angle of the emission cone around forward, in degrees; 180 emits in every direction.</summary>
    public float spread = 15f;

    /// <summary>Particles start anywhere inside a sphere of this radius around the emitter.</summary>
    public float shapeRadius;

    public float startSizeMin = 0.2f;
    public float startSizeMax = 0.2f;

    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    public float endSizeScale = 1f;

    public Color startColor = new(1f, 1f, 1f, 1f);
    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Multiple of 9.81 units/s² pulling down; negative values rise (smoke).</summary>
    public float gravity;

    /// <summary>Share of its speed a particle loses per second.</summary>
    public float drag;

    /// <summary>Off: particles move with the emitter (a torch's flame on a carried torch).</summary>
    public bool worldSpace = true;

    public ParticleLook look = ParticleLook.Billboard;

    /// <summary>Streak length per unit of speed, for <see cref="ParticleLook.Streak"/>.</summary>
    public float stretch = 0.05f;

    /// <summary>Destroys the object once this emitter and its children have stopped and their particles are gone (one-off effects).</summary>
    public bool destroyWhenDone;

    private Particle[] _particles = new Particle[16];
    private int _count;
    private bool _emitting;
    private float _cycleTime;
    private float _delayLeft;
    private float _rateCarry;
    private int _nextBurst;
    private bool _pendingPlay;

    public int particleCount => _count;

    /// <summary>The live particles (a method, so settings readers never mistake it for a setting).</summary>
    public ReadOnlySpan<Particle> LiveParticles() => _particles.AsSpan(0, _count);

    public bool isEmitting => _emitting || _pendingPlay;

    /// <summary>Emitting, or still showing particles from earlier emission.</summary>
    public bool isPlaying => isEmitting || _count > 0;

    public void Play(bool withChildren = true)
    {
        foreach (var e in Targets(withChildren)) e.StartCycle();
    }

    /// <summary>Stops emission; with <paramref name="clear"/> the live particles vanish too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var e in Targets(withChildren))
        {
            e._emitting = false;
            e._pendingPlay = false;
            if (clear) e._count = 0;
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var e in Targets(withChildren)) e._count = 0;
    }

    /// <summary>Releases particles now, whether or not the emitter is playing.</summary>
    public void Emit(int count)
    {
        var rng = Runtime?.Random ?? throw new InvalidOperationException($"emitter on '{name}' is not in a running scene");
        for (var i = 0; i < count; i++) Spawn(rng);
    }

    public Color ColorAt(float life)
    {
        var t = Scalar.Clamp01(life);
        return new Color(
            startColor.r + (endColor.r - startColor.r) * t,
            startColor.g + (endColor.g - startColor.g) * t,
            startColor.b + (endColor.b - startColor.b) * t,
            startColor.a + (endColor.a - startColor.a) * t);
    }

    public float SizeOf(in Particle p) => p.size * (1f + (endSizeScale - 1f) * p.life);

    /// <summary>Where a particle is in world space.</summary>
    public Vector3 WorldPosition(in Particle p) => worldSpace ? p.position : transform.TransformPoint(p.position);

    public Vector3 WorldVelocity(in Particle p) => worldSpace ? p.velocity : transform.TransformDirection(p.velocity);

    // Asked of every emitter that ends its effect, every frame: the lookup fills one list kept for it.
    [ThreadStatic] private static List<ParticleEmitter>? _below;

    internal bool IsFinishedWithChildren()
    {
        var below = _below ??= new List<ParticleEmitter>();
        gameObject.GetComponentsInChildren(includeInactive: true, below);
        var finished = true;
        foreach (var e in below)
            if (e.isPlaying && e.gameObject.activeInHierarchy) { finished = false; break; }
        below.Clear();
        return finished;
    }

    protected override void OnEnable()
    {
        EffectsSystem.Of(Runtime!).Register(this);
        if (playOnAwake) StartCycle();
    }

    protected override void OnDisable() => Runtime?.GetSystem<EffectsSystem>()?.Unregister(this);

    protected override void OnCloned()
    {
        _particles = new Particle[16];
        _count = 0;
        _emitting = _pendingPlay = false;
    }

    private IEnumerable<ParticleEmitter> Targets(bool withChildren) =>
        withChildren ? GetComponentsInChildren<ParticleEmitter>(includeInactive: true) : new[] { this };

    private void StartCycle()
    {
        Validate();
        _cycleTime = 0f;
        _rateCarry = 0f;
        _nextBurst = 0;
        _delayLeft = startDelay;
        _pendingPlay = true;
        _emitting = false;
        if (Runtime is { } runtime) EffectsSystem.Of(runtime).CycleStarted(this);
    }

    private void Validate()
    {
        string At(string what) => $"particle emitter on '{gameObjectOrNull?.name}': {what}";
        if (duration <= 0f) throw new InvalidOperationException(At($"duration {duration} must be positive"));
        if (maxParticles is < 1 or > 100_000) throw new InvalidOperationException(At($"maxParticles {maxParticles} must be 1-100000"));
        if (lifetimeMin <= 0f || lifetimeMax < lifetimeMin) throw new InvalidOperationException(At($"lifetime {lifetimeMin}-{lifetimeMax} must be positive and ordered"));
        if (speedMax < speedMin || startSizeMax < startSizeMin) throw new InvalidOperationException(At("speed and size ranges must be ordered (min before max)"));
        if (rate < 0f) throw new InvalidOperationException(At($"rate {rate} must not be negative"));
        bursts.Sort((a, b) => a.time.CompareTo(b.time));
    }

    internal void Simulate(float dt, RandomSource rng)
    {
        Age(dt);
        var emitTime = dt;
        if (_pendingPlay)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            _pendingPlay = false;
            _emitting = true;
            // Only the part of the frame after the delay emits; a burst at time 0 shows in the frame the effect starts.
            emitTime = MathF.Min(dt, -_delayLeft);
        }
        if (_emitting) EmitFor(emitTime, rng);
    }

    private void EmitFor(float dt, RandomSource rng)
    {
        var end = _cycleTime + dt;
        while (true)
        {
            var stop = MathF.Min(end, duration);
            while (_nextBurst < bursts.Count && bursts[_nextBurst].time <= stop)
            {
                for (var i = 0; i < bursts[_nextBurst].count; i++) Spawn(rng);
                _nextBurst++;
            }
            _rateCarry += rate * (stop - _cycleTime);
            while (_rateCarry >= 1f) { Spawn(rng); _rateCarry -= 1f; }
            _cycleTime = stop;
            if (end < duration) break;
            if (!looping) { _emitting = false; break; }
            end -= duration;
            _cycleTime = 0f;
            _nextBurst = 0;
            if (end <= 0f) break;
        }
    }

    private void Age(float dt)
    {
        var fall = new Vector3(0f, -9.81f * gravity * dt, 0f);
        var keep = MathF.Max(0f, 1f - drag * dt);
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.velocity = (p.velocity + fall) * keep;
            p.position += p.velocity * dt;
            i++;
        }
    }

    private void Spawn(RandomSource rng)
    {
        if (_count >= maxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(maxParticles, _particles.Length * 2));
        var dir = ConeDirection(rng);
        var offset = shapeRadius > 0f ? rng.insideUnitSphere * shapeRadius : Vector3.Zero;
        Vector3 position, velocity;
        var speed = rng.Range(speedMin, speedMax);
        if (worldSpace)
        {
            var rot = transform.rotation;
            position = transform.position + offset;
            velocity = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            position = offset;
            velocity = dir * speed;
        }
        _particles[_count++] = new Particle
        {
            position = position,
            velocity = velocity,
            lifetime = rng.Range(lifetimeMin, lifetimeMax),
            size = rng.Range(startSizeMin, startSizeMax),
        };
    }

    // A direction within the cone around +z, uniform over the cap of the sphere it cuts.
    private Vector3 ConeDirection(RandomSource rng)
    {
        var half = Scalar.Clamp(spread, 0f, 180f) * Scalar.Deg2Rad;
        var cosMin = MathF.Cos(half);
        var z = rng.Range(cosMin, 1f);
        var phi = rng.Range(0f, 2f * MathF.PI);
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}
