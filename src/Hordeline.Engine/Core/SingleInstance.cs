namespace Hordeline.Engine;

/// <summary>
/// A lazily found single instance of a manager: the cached one while it lives in the current runtime's scene,
/// otherwise the first live one found there (as after every scene reload). Each runtime keeps its own cache. A search
/// that found none is not repeated until something that could be one arrives in the scene (a battle asks every frame
/// for managers a scene may not have, and each search walks every object).
/// </summary>
public sealed class SingleInstance<T> where T : Component
{
    private sealed class Cache
    {
        public T? Value;
        public Scene? MissedIn;
        public long MissedAt;
    }

    private readonly RuntimeLocal<Cache> _caches = new(static _ => new Cache());

    public T? Get()
    {
        var runtime = Runtime.Current;
        if (runtime is null) return null;
        var cache = _caches.Of(runtime);
        if (cache.Value != null && cache.Value.IsAlive()) return cache.Value;
        var scene = runtime.Scene;
        if (cache.MissedIn == scene && cache.MissedAt == scene.Arrivals) return null;
        cache.Value = scene.FindObjectOfType<T>();
        cache.MissedIn = cache.Value is null ? scene : null;
        cache.MissedAt = scene.Arrivals;
        return cache.Value;
    }
}
