using System.Collections;
using Hordeline.Engine.Physics;

namespace Hordeline.Engine;

/// <summary>
/// A component that runs: creation, enable and disable, first run, frame, physics and late ticks,
/// contacts and destruction, plus routines and timed calls. Override only the entry points you need;
/// the runtime calls a tick only on types that override it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool IsRunning;
    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal List<Routine>? OwnRoutines;

    internal void ResetRunState()
    {
        Awoken = Started = StartQueued = IsRunning = false;
        UpdateSlot = FixedUpdateSlot = LateUpdateSlot = -1;
        OwnRoutines = null;
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObjectOrNull?.Scene?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && gameObjectOrNull is { activeInHierarchy: true };

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }

    // The runtime calls the entry points through these, so subclasses keep them protected.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    private Runtime Rt => Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{gameObjectOrNull?.name}' is not in a running scene");

    /// <summary>The runtime's clock: game time, frame time, time scale.</summary>
    protected Clock Time => Rt.Clock;

    protected RandomSource Random => Rt.Random;

    /// <summary>The runtime's physics world: queries, layer matrix.</summary>
    protected PhysicsWorld Physics => Rt.Physics();

    /// <summary>Starts a routine; it runs up to its first yield before this call returns.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        if (!gameObject.activeInHierarchy)
            throw new InvalidOperationException($"cannot start a routine on inactive object '{name}'");
        return Rt.Routines.Start(this, routine);
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null) Rt.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => Runtime?.Routines.StopAll(this);

    /// <summary>Calls the named method of this behaviour after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Rt.TimedCalls.Schedule(this, methodName, delay, 0f);

    /// <summary>Calls the named method after <paramref name="delay"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate)
    {
        if (repeatRate <= 0) throw new ArgumentOutOfRangeException(nameof(repeatRate), repeatRate, "repeat rate must be positive");
        Rt.TimedCalls.Schedule(this, methodName, delay, repeatRate);
    }

    public void CancelInvoke() => Runtime?.TimedCalls.CancelAll(this);

    public void CancelInvoke(string methodName) => Runtime?.TimedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Runtime?.TimedCalls.IsPending(this, methodName) ?? false;

    public GameObject Instantiate(GameObject template) => Rt.Scene.Instantiate(template);

    public GameObject Instantiate(GameObject template, Transform? parent) => Rt.Scene.Instantiate(template, parent);

    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Rt.Scene.Instantiate(template, position, rotation, parent);

    public void Destroy(GameObject target, float delay = 0f) => Rt.Scene.Destroy(target, delay);

    public void Destroy(Component target) => Rt.Scene.Destroy(target);

    public T? FindObjectOfType<T>() where T : class => Rt.Scene.FindObjectOfType<T>();
}
