namespace Hordeline.Engine.UI;

/// <summary>
/// Shows an element for a while and then fades it out: <see cref="delay"/> seconds of game time after it is switched
/// on, every graphic on it and under it eases to clear over <see cref="duration"/>, and the element is switched off
/// (with its colours back, so it shows whole the next time).
/// </summary>
public sealed class UiFadeOut : Behaviour
{
    public float delay = 2f;
    public float duration = 0.6f;

    private readonly List<(Graphic graphic, float alpha)> _faded = new();
    private float _elapsed;

    /// <summary>Share of the element still shown: 1 until the fade starts, 0 when it is done.</summary>
    public float shown { get; private set; } = 1f;

    protected override void OnEnable()
    {
        _elapsed = 0f;
        shown = 1f;
    }

    protected override void OnDisable() => Restore();

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        if (_elapsed < delay) return;
        if (_faded.Count == 0)
            foreach (var g in GetComponentsInChildren<Graphic>())
                _faded.Add((g, g.color.a));
        shown = duration <= 0f ? 0f : Math.Max(0f, 1f - (_elapsed - delay) / duration);
        foreach (var (g, alpha) in _faded) g.color = g.color.WithAlpha(alpha * shown);
        if (shown <= 0f) gameObject.SetActive(false);
    }

    private void Restore()
    {
        foreach (var (g, alpha) in _faded)
            if (g.IsAlive()) g.color = g.color.WithAlpha(alpha);
        _faded.Clear();
    }
}
