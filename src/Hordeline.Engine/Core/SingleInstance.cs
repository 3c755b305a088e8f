namespace Hordeline.Engine;

/// <summary>
/// A lazily found single instance of a manager: the cached one while it lives in the current runtime's scene,
/// otherwise the first live one found there (as after every scene reload). Each runtime keeps its own cache.
/// </summary>
public sealed class SingleInstance<T> where T : Component
{
    private sealed class Cache
    {
        public T? Value;
    }

    private readonly RuntimeLocal<Cache> _caches = new(static _ => new Cache());

    public T? Get()
    {
        var runtime = Runtime.Current;
        if (runtime is null) return null;
        var cache = _caches.Of(runtime);
        if (cache.Value != null && cache.Value.IsAlive()) return cache.Value;
        cache.Value = runtime.Scene.FindObjectOfType<T>();
        return cache.Value;
    }
}
