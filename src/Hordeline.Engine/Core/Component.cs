namespace Hordeline.Engine;

/// <summary>A part of a game object. Plain components hold data; <see cref="Behaviour"/>s also run.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    internal GameObject? gameObjectOrNull => _gameObject;

    public Transform transform => gameObject.transform;

    public string name => gameObject.name;

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            _gameObject?.ComponentsChanged();
        }
    }

    private bool _destroyed;

    /// <summary>The runtime that runs this component's object, or null for a template.</summary>
    public Runtime? Runtime => _gameObject?.Scene?.Runtime;

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public bool IsAlive() => !IsDestroyed && _gameObject is { IsDestroyed: false };

    /// <summary>
    /// Makes the copy used by instantiation. The default copies every field; components that own
    /// engine resources (bodies, sources) override <see cref="OnCloned"/> to start fresh.
    /// </summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = null;
        copy.IsDestroyed = false;
        if (copy is Behaviour b) b.ResetRunState();
        copy.OnCloned();
        return copy;
    }

    /// <summary>Called on a fresh copy before it is attached; reset any state that must not be shared with the original.</summary>
    protected virtual void OnCloned() { }

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.name} ({GetType().Name})";
}
