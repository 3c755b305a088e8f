using Hordeline.Engine.Services;
using Hordeline.Engine.Storage;

namespace Hordeline.Engine;

/// <summary>
/// Owns one game: the loaded scene, the clock, the random source, preferences, services and engine systems,
/// and advances them with <see cref="Step"/>. Runtimes share nothing with each other, so several can run side by
/// side on their own threads. Disposing one releases what its systems hold outside the managed heap (the physics world).
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;
    private static int _localSlots;

    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new();
    private readonly List<EngineSystem> _systems = new();
    private string? _pendingSceneLoad;
    private object?[] _locals = [];
    private bool _disposed;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Clock = new Clock(Options.FixedDeltaTime, Options.MaximumDeltaTime, Options.StartTime);
        Random = new RandomSource(Options.Seed);
        Routines = new RoutineScheduler(Clock);
        TimedCalls = new TimedCallScheduler(Clock);
        Preferences = new Preferences(Options.DataFolder ?? DataFolder.Resolve(), Options.Log, Options.WritePreferencesInBackground);
        Scene = new Scene(this, "");
        _current = this;
    }

    /// <summary>The runtime that is stepping (or was made last) on this thread; single-instance lookups use it.</summary>
    public static Runtime? Current => _current;

    public RuntimeOptions Options { get; }

    public Clock Clock { get; }

    public RandomSource Random { get; }

    public RoutineScheduler Routines { get; }

    public TimedCallScheduler TimedCalls { get; }

    public Preferences Preferences { get; }

    public ServiceRegistry Services { get; } = new();

    /// <summary>Where the frames' time goes, when a benchmark turns it on.</summary>
    public FrameProfile Profile { get; } = new();

    public Scene Scene { get; private set; }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Makes this the runtime that single-instance lookups and class-level state on this thread see.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>A slot number of its own for a new <see cref="RuntimeLocal{T}"/>, whatever its type.</summary>
    internal static int NewLocalSlot() => Interlocked.Increment(ref _localSlots) - 1;

    /// <summary>The value of one <see cref="RuntimeLocal{T}"/> slot, made on first use.</summary>
    internal object Local(int slot, Func<Runtime, object> create)
    {
        if (slot < _locals.Length && _locals[slot] is { } value) return value;
        if (slot >= _locals.Length) Array.Resize(ref _locals, System.Math.Max(slot + 1, _locals.Length * 2));
        return _locals[slot] = create(this);
    }

    /// <summary>Waits for preference writes and releases the systems' unmanaged memory; the runtime cannot be stepped or loaded afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Preferences.Dispose();
        foreach (var system in _systems)
            if (system is IDisposable disposable) disposable.Dispose();
        if (_current == this) _current = null;
    }

    /// <summary>Adds a system; one added during a tick (physics made on first use) runs from the next hook on.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Declares how the scene of this name is built; loading it runs the builder on a fresh scene.</summary>
    public void RegisterScene(string name, Action<Scene> build) => _sceneBuilders[name] = build;

    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);

    /// <summary>Asks for the scene to be (re)loaded at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        _pendingSceneLoad = name;
    }

    public void ReloadScene() => LoadScene(Scene.Name);

    /// <summary>Unloads the current scene and builds the named one now (start-up, tests).</summary>
    public void LoadSceneNow(string name)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_sceneBuilders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        _current = this;
        _pendingSceneLoad = null;
        Scene.UnloadAll();
        Routines.Clear();
        TimedCalls.Clear();
        for (var i = 0; i < _systems.Count; i++) _systems[i].SceneUnloaded();
        Scene = new Scene(this, name);
        build(Scene);
        for (var i = 0; i < _systems.Count; i++) _systems[i].SceneLoaded();
    }

    /// <summary>
    /// One frame: first runs, physics ticks (behaviours, then systems), the frame tick, timed calls,
    /// routines, systems' frame work, the late tick, then destroys and a requested scene load.
    /// </summary>
    public void Step(float frameTime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _current = this;
        var scene = Scene;
        Clock.BeginFrame(frameTime);
        RunPendingStarts(scene);

        while (Clock.TryBeginFixedStep())
        {
            try
            {
                using (Profile.Measure(FrameCost.Behaviours)) scene.FixedUpdaters.Run(static b => b.CallFixedUpdate());
                for (var i = 0; i < _systems.Count; i++) _systems[i].FixedTick(Clock.fixedDeltaTime);
                using (Profile.Measure(FrameCost.Behaviours)) Routines.ResumeAfterFixedStep();
            }
            finally
            {
                Clock.EndFixedStep();
            }
            RunPendingStarts(scene);
        }

        Clock.AdvanceFrame();
        RunPendingStarts(scene);
        using (Profile.Measure(FrameCost.Behaviours))
        {
            scene.Updaters.Run(static b => b.CallUpdate());
            TimedCalls.FireDue();
            Routines.ResumeFrame();
        }
        var dt = Clock.deltaTime;
        for (var i = 0; i < _systems.Count; i++) _systems[i].FrameTick(dt);
        using (Profile.Measure(FrameCost.Behaviours)) scene.LateUpdaters.Run(static b => b.CallLateUpdate());
        for (var i = 0; i < _systems.Count; i++) _systems[i].LateFrameTick(dt);

        scene.FlushDestroys();
        Clock.EndFrame();
        if (_pendingSceneLoad is { } next) LoadSceneNow(next);
    }

    // A first run is the behaviour's own code (a zombie's first search, a fighter's set-up), so it counts as the behaviours'.
    private void RunPendingStarts(Scene scene)
    {
        using (Profile.Measure(FrameCost.Behaviours)) scene.RunPendingStarts();
    }

    /// <summary>Steps whole frames of <paramref name="frameTime"/> until <paramref name="seconds"/> of real time have been fed.</summary>
    public void Run(float seconds, float frameTime = 1f / 60f)
    {
        var frames = (int)System.Math.Round(seconds / frameTime);
        for (var i = 0; i < frames; i++) Step(frameTime);
    }
}
