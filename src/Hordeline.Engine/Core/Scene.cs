using System.Buffers;
using System.Numerics;

namespace Hordeline.Engine;

/// <summary>
/// The live objects of one loaded scene and the lifecycle that runs them. A reload makes a new scene;
/// every object of the old one is destroyed.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly PriorityQueue<GameObject, (double, long)> _delayedDestroy = new();
    private long _delayedSeq;

    internal readonly BehaviourList Updaters = new(b => b.UpdateSlot, (b, s) => b.UpdateSlot = s);
    internal readonly BehaviourList FixedUpdaters = new(b => b.FixedUpdateSlot, (b, s) => b.FixedUpdateSlot = s);
    internal readonly BehaviourList LateUpdaters = new(b => b.LateUpdateSlot, (b, s) => b.LateUpdateSlot = s);

    internal Scene(Runtime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>
    /// Bumped whenever a component may have become findable: an object made, copied in or activated, a component
    /// added. A lookup that found nothing stays right while this has not moved.
    /// </summary>
    internal long Arrivals { get; private set; }

    internal void NoteArrival() => Arrivals++;

    /// <summary>Creates a live, active object at the origin (under <paramref name="parent"/> if given).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name, this);
        Arrivals++;
        if (parent != null) parent.AttachChildRaw(go.transform);
        else _roots.Add(go);
        return go;
    }

    /// <summary>
    /// Moves detached trees built in code or by the content loader into the scene without copying,
    /// then wakes them: all objects join first, so creation calls can see each other's objects.
    /// </summary>
    public void Adopt(IEnumerable<GameObject> detachedRoots)
    {
        var list = detachedRoots.ToList();
        Arrivals++;
        foreach (var root in list)
        {
            if (root.Scene != null) throw new InvalidOperationException($"'{root.name}' already belongs to a scene");
            if (root.transform.parent != null) throw new InvalidOperationException($"'{root.name}' is not a root");
            SetSceneRecursive(root);
            _roots.Add(root);
        }
        foreach (var root in list)
            if (root.activeInHierarchy) Activate(root);
    }

    public void Adopt(GameObject detachedRoot) => Adopt(new[] { detachedRoot });

    public GameObject Instantiate(GameObject template) => Instantiate(template, null);

    /// <summary>Copies a template under a parent, keeping the template's local pose.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent)
    {
        var copy = ObjectCloner.Clone(template);
        return Place(copy, parent, keepLocal: true, default, default);
    }

    /// <summary>Places a copy made ahead (see <see cref="PreparedCopy"/>) under a parent, as <see cref="Instantiate(GameObject, Transform?)"/> would place a new one.</summary>
    public GameObject Instantiate(PreparedCopy prepared, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        return Place(prepared.Take(), parent, keepLocal: true, default, default);
    }

    /// <summary>Copies a template at a world position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template);
        return Place(copy, parent, keepLocal: false, position, rotation);
    }

    private GameObject Place(GameObject copy, Transform? parent, bool keepLocal, Vector3 position, Quaternion rotation)
    {
        if (parent != null && parent.gameObject.Scene != this)
            throw new InvalidOperationException($"parent '{parent.gameObject.name}' is not in this scene");
        SetSceneRecursive(copy);
        Arrivals++;
        if (parent != null) parent.AttachChildRaw(copy.transform);
        else _roots.Add(copy);
        if (!keepLocal) copy.transform.SetPositionAndRotation(position, rotation);
        if (copy.activeInHierarchy) Activate(copy);
        return copy;
    }

    private void SetSceneRecursive(GameObject go)
    {
        go.Scene = this;
        foreach (var c in go.transform.ChildrenMadeSoFar) SetSceneRecursive(c.gameObject);
    }

    /// <summary>Children copied in late (an inactive level looked at for the first time) join the scene of their parent.</summary>
    internal void Join(GameObject parent)
    {
        Arrivals++;
        foreach (var c in parent.transform.ChildrenMadeSoFar) SetSceneRecursive(c.gameObject);
    }

    internal void AddRoot(GameObject go) => _roots.Add(go);

    // Searched from the end: the objects that come and go most are the ones made most recently.
    internal void RemoveRoot(GameObject go)
    {
        var i = _roots.LastIndexOf(go);
        if (i >= 0) _roots.RemoveAt(i);
    }

    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    // ---- activation ----

    internal void Wake(Component component)
    {
        if (component is Behaviour b) WakeBehaviour(b);
    }

    internal void OnActiveInHierarchyMayHaveChanged(GameObject go, bool wasActive)
    {
        var now = go.activeInHierarchy;
        if (now == wasActive) return;
        if (now) Activate(go);
        else Deactivate(go);
    }

    private void Activate(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        Arrivals++;
        // Walked over snapshots, as a behaviour waking may add or remove parts; pooled, as a level wakes thousands of objects.
        var components = Snapshot(go.Components, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (!go.activeInHierarchy) return;
                var c = components[i];
                if (c is Behaviour b && !c.IsDestroyed) WakeBehaviour(b);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        var children = Snapshot(go.transform.Children, out count);
        try
        {
            for (var i = 0; i < count; i++)
                if (children[i].gameObject.activeSelf && children[i].gameObject.Scene == this) Activate(children[i].gameObject);
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        var copy = ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private void WakeBehaviour(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            b.CallAwake();
        }
        if (b.enabled && !b.IsRunning && b.isActiveAndEnabled && !b.IsDestroyed) EnableBehaviour(b);
    }

    private void Deactivate(GameObject go)
    {
        var components = Snapshot(go.Components, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (components[i] is not Behaviour b) continue;
                if (b.IsRunning) DisableBehaviour(b);
                Runtime.Routines.StopAll(b);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        var children = Snapshot(go.transform.Children, out count);
        try
        {
            for (var i = 0; i < count; i++)
                if (children[i].gameObject.activeSelf) Deactivate(children[i].gameObject);
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.gameObject.activeInHierarchy) return;
        if (b.enabled && !b.IsRunning)
        {
            if (!b.Awoken) { WakeBehaviour(b); return; }
            EnableBehaviour(b);
        }
        else if (!b.enabled && b.IsRunning) DisableBehaviour(b);
    }

    private void EnableBehaviour(Behaviour b)
    {
        b.IsRunning = true;
        var info = BehaviourTypeInfo.Of(b.GetType());
        if (info.HasUpdate) Updaters.Add(b);
        if (info.HasFixedUpdate) FixedUpdaters.Add(b);
        if (info.HasLateUpdate) LateUpdaters.Add(b);
        b.CallOnEnable();
        if (!b.Started && !b.StartQueued && b.IsRunning)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    private void DisableBehaviour(Behaviour b)
    {
        b.IsRunning = false;
        Updaters.Remove(b);
        FixedUpdaters.Remove(b);
        LateUpdaters.Remove(b);
        b.CallOnDisable();
    }

    /// <summary>Runs the first-run call of every behaviour enabled since the last pass, in the order they were enabled.</summary>
    internal void RunPendingStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed || !b.IsRunning) continue;
            b.Started = true;
            b.CallStart();
        }
        _startQueue.Clear();
    }

    // ---- destruction ----

    public void Destroy(GameObject go, float delay = 0f)
    {
        if (go.IsDestroyed || go.IsDestroyPending) return;
        if (go.Scene != this) throw new InvalidOperationException($"'{go.name}' is not in this scene");
        if (delay > 0f)
        {
            _delayedDestroy.Enqueue(go, (Runtime.Clock.timeAsDouble + delay, _delayedSeq++));
            return;
        }
        go.IsDestroyPending = true;
        _pendingDestroy.Add(go);
    }

    public void Destroy(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("a transform cannot be destroyed; destroy its object");
        if (component.IsDestroyed) return;
        _pendingComponentDestroy.Add(component);
    }

    /// <summary>Destroys an object and its children at once: disable calls, then destroy calls, then removal.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.activeInHierarchy) Deactivate(go);
        CallDestroyed(go);
        if (go.transform.parent != null) go.transform.DetachFromParentRaw();
        else RemoveRoot(go);
    }

    public void DestroyImmediate(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("a transform cannot be destroyed; destroy its object");
        if (component.IsDestroyed) return;
        if (component is Behaviour b)
        {
            if (b.IsRunning) DisableBehaviour(b);
            Runtime.Routines.StopAll(b);
            component.IsDestroyed = true;
            if (b.Awoken) b.CallOnDestroy();
        }
        component.IsDestroyed = true;
        component.gameObject.RemoveComponent(component);
    }

    private void CallDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        var components = Snapshot(go.Components, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                c.IsDestroyed = true;
                if (c is Behaviour b)
                {
                    Runtime.Routines.StopAll(b);
                    if (b.Awoken) b.CallOnDestroy();
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        // Children never copied in were never anything: there is nothing to destroy.
        var children = Snapshot(go.transform.ChildrenMadeSoFar, out count);
        try
        {
            for (var i = 0; i < count; i++) CallDestroyed(children[i].gameObject);
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(children, clearArray: true);
        }
    }

    /// <summary>End of frame: carries out the destroys asked for during the frame and those whose delay has passed.</summary>
    internal void FlushDestroys()
    {
        var now = Runtime.Clock.timeAsDouble;
        while (_delayedDestroy.TryPeek(out var go, out var due) && due.Item1 <= now)
        {
            _delayedDestroy.Dequeue();
            if (!go.IsDestroyed && !go.IsDestroyPending) { go.IsDestroyPending = true; _pendingDestroy.Add(go); }
        }
        // Destroy calls may destroy more; keep going until the frame is clean.
        while (_pendingComponentDestroy.Count > 0 || _pendingDestroy.Count > 0)
        {
            var comps = _pendingComponentDestroy.ToArray();
            _pendingComponentDestroy.Clear();
            foreach (var c in comps) DestroyImmediate(c);
            var objs = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var go in objs) DestroyImmediate(go);
        }
    }

    internal void UnloadAll()
    {
        foreach (var root in _roots.ToArray()) DestroyImmediate(root);
        _roots.Clear();
        _startQueue.Clear();
        _pendingDestroy.Clear();
        _pendingComponentDestroy.Clear();
        _delayedDestroy.Clear();
        Updaters.Clear();
        FixedUpdaters.Clear();
        LateUpdaters.Clear();
        IsUnloaded = true;
    }

    // ---- lookup ----

    /// <summary>The first component of this type on an active object, searching roots and their children in order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Finds an object by a path from a root ("Canvas/menu/play"), inactive ones included.</summary>
    public GameObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.name != rootName) continue;
            if (slash < 0) return root;
            var t = root.transform.Find(path[(slash + 1)..]);
            if (t != null) return t.gameObject;
        }
        return null;
    }
}
