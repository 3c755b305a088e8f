namespace Hordeline.Engine;

/// <summary>
/// A lazily found single instance of a manager: the cached one while it lives in the current runtime's scene,
/// otherwise the first live one found there (as after every scene reload).
/// </summary>
public sealed class SingleInstance<T> where T : Component
{
    private T? _cached;

    public T? Get()
    {
        var runtime = Runtime.Current;
        if (runtime is null) return null;
        if (_cached != null && _cached.IsAlive() && _cached.Runtime == runtime) return _cached;
        _cached = runtime.Scene.FindObjectOfType<T>();
        return _cached;
    }
}
