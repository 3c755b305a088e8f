namespace Hordeline.Engine;

/// <summary>
/// A named object of the scene with a layer, an active flag, a transform and components.
/// An object with no scene is a template: it holds data for <see cref="Scene.Instantiate"/> and never runs.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates a detached template object (not part of any scene, never runs).</summary>
    public GameObject(string name)
    {
        this.name = name;
        transform = new Transform(this);
        _components.Add(transform);
    }

    internal GameObject(string name, Scene scene) : this(name)
    {
        Scene = scene;
    }

    public string name { get; set; }

    public Transform transform { get; }

    /// <summary>The scene this object lives in; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public Runtime? Runtime => Scene?.Runtime;

    public bool IsTemplate => Scene is null;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when a destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Raised when the layer changes, so physics can refilter the object's colliders.</summary>
    public event Action<GameObject>? LayerChanged;

    public int layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(layer), value, $"layer of '{name}' must be 0-31");
            if (_layer == value) return;
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active (templates never are).</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (Scene is null || IsDestroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    internal IReadOnlyList<Component> Components => _components;

    /// <summary>Bumped whenever a component is added, removed or destroyed, so a kept lookup can tell it still holds.</summary>
    public int ComponentsVersion { get; private set; }

    internal void ComponentsChanged() => ComponentsVersion++;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = activeInHierarchy;
        _activeSelf = value;
        Scene?.OnActiveInHierarchyMayHaveChanged(this, wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made by the caller; on a live, active object it wakes at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.gameObjectOrNull != null)
            throw new InvalidOperationException($"component {component.GetType().Name} already belongs to '{component.gameObjectOrNull.name}'");
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        component.Attach(this);
        _components.Add(component);
        ComponentsChanged();
        Scene?.NoteArrival();
        if (Scene != null && activeInHierarchy) Scene.Wake(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        ComponentsChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        includeInactive || IsActiveForLookup() ? FindBelow<T>(includeInactive) : null;

    // This object passed the lookup's activity test; its children are tested against it, not up the whole chain again.
    private T? FindBelow<T>(bool includeInactive) where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        // Indexed: a foreach over the read-only list would box an enumerator at every object of the walk.
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!includeInactive && !child.ActiveForLookupUnder(this)) continue;
            var found = child.FindBelow<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || IsActiveForLookup()) CollectBelow(list, includeInactive);
        return list;
    }

    /// <summary>The same lookup into a list of the caller's (cleared first), for code that asks every frame.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (includeInactive || IsActiveForLookup()) CollectBelow(results, includeInactive);
    }

    private void CollectBelow<T>(List<T> list, bool includeInactive) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (includeInactive || child.ActiveForLookupUnder(this)) child.CollectBelow(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // Lookups that skip inactive objects treat a template like an active tree, so templates can be inspected.
    private bool IsActiveForLookup() => Scene is null ? _activeSelf : activeInHierarchy;

    // The same test for a child of a parent that passed it: in the parent's scene, the parent being active in the
    // hierarchy, the child is when it is itself active and alive.
    private bool ActiveForLookupUnder(GameObject parent) =>
        Scene is not null && Scene == parent.Scene ? _activeSelf && !IsDestroyed : IsActiveForLookup();

    /// <summary>True while the object exists: not destroyed (a pending destroy still counts as alive until the frame ends).</summary>
    public bool IsAlive() => !IsDestroyed;

    public override string ToString() => name;
}
