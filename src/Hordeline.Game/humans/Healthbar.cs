using Hordeline.Engine;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The fill of a unit's floating health bar. The bar stays hidden until the unit is hit, shows for 2 s after each
/// hit and turns its canvas to face the camera; the unit's own damage code sets the fill.
/// </summary>
public sealed class Healthbar : Behaviour
{
    public const float ShowTime = 2f;

    public Image? hela;
    public Transform? cam;
    public GameObject? helaCanvas;

    private bool _started;
    private bool _hitBeforeStart;
    private bool _traced;

    protected override void Start()
    {
        _started = true;
        Fetch();
        // A hit that came first (the same frame the unit was made, or one that woke a hidden bar) keeps it up.
        if (!_hitBeforeStart) helaCanvas!.SetActive(false);
        _traced = true;
        if (_hitBeforeStart) TraceShown(true);
    }

    // The bar shows and hides with its canvas, whoever switches it (a hit, the timer, a death).
    protected override void OnEnable()
    {
        if (_traced) TraceShown(true);
    }

    protected override void OnDisable()
    {
        if (_traced) TraceShown(false);
    }

    private void TraceShown(bool shown)
    {
        if (Runtime?.Services.Find<BattleTrace>() is { } trace)
            trace.HealthBar(BattleTrace.UnitOf(transform), shown, hela?.fillAmount ?? 0f);
    }

    private void Fetch()
    {
        cam ??= Camera.main?.transform;
        helaCanvas ??= transform.parent?.gameObject
            ?? throw new InvalidOperationException($"health bar fill '{name}' has no parent canvas");
        hela ??= GetComponent<Image>();
    }

    protected override void Update()
    {
        // The camera may wake after the bar (a unit of the scene data made before it).
        if (cam is null || !cam.IsAlive()) cam = Camera.main?.transform;
        if (cam is null || helaCanvas is null) return;
        helaCanvas.transform.LookAt(cam.position);
    }

    public void EnableThis()
    {
        if (!_started) _hitBeforeStart = true;
        Fetch();
        helaCanvas!.SetActive(true);
        CancelInvoke();
        Invoke(nameof(DisableThis), ShowTime);
    }

    public void DisableThis() => helaCanvas?.SetActive(false);
}
