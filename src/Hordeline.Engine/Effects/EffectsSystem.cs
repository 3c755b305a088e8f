namespace Hordeline.Engine.Effects;

/// <summary>
/// Steps every playing particle emitter once a frame, after the late tick, in game time (a time scale of 0
/// freezes them), drawing randomness from the runtime's source so a seed replays every spark.
/// </summary>
public sealed class EffectsSystem : EngineSystem
{
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<ParticleEmitter> _walk = new();

    /// <summary>
    /// An effect started: an emitter began a cycle (played, or switched on with play-on-awake) that no emitter above it
    /// starts with it. For logs and tools.
    /// </summary>
    public event Action<ParticleEmitter>? EffectStarted;

    internal void CycleStarted(ParticleEmitter emitter)
    {
        if (EffectStarted is null) return;
        for (var t = emitter.transform.parent; t != null; t = t.parent)
            if (t.GetComponent<ParticleEmitter>() is { } above && above.isEmitting) return;
        EffectStarted(emitter);
    }

    public static EffectsSystem Of(Runtime runtime) => runtime.GetSystem<EffectsSystem>() ?? runtime.AddSystem(new EffectsSystem());

    /// <summary>Emitters on active objects, in the order they were switched on.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    internal void Register(ParticleEmitter e)
    {
        if (!_emitters.Contains(e)) _emitters.Add(e);
    }

    internal void Unregister(ParticleEmitter e) => _emitters.Remove(e);

    public override void LateFrameTick(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        // Over a copy: an emitter may start or end others while it runs.
        var emitters = _walk;
        emitters.AddRange(_emitters);
        foreach (var e in emitters)
            if (e.isActiveAndEnabled) e.Simulate(deltaTime, Runtime.Random);
        emitters.Clear();
        emitters.AddRange(_emitters);
        foreach (var e in emitters)
            if (e.destroyWhenDone && e.IsAlive() && !e.gameObject.IsDestroyPending && e.IsFinishedWithChildren())
                Runtime.Scene.Destroy(e.gameObject);
        emitters.Clear();
    }

    public override void SceneUnloaded() => _emitters.Clear();
}
