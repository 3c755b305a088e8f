using System.Numerics;

namespace Hordeline.Engine.UI;

/// <summary>
/// A short attention flash on an interface element: its graphic turns towards <see cref="flashColor"/> and its
/// scale pops up, then both ease back. Counters fire it with <c>SetTrigger("set")</c>; a card that should flash
/// when switched on sets <see cref="playOnEnable"/>.
/// </summary>
public sealed class UiFlash : Behaviour
{
    /// <summary>The trigger name that starts the flash.</summary>
    public string trigger = "set";
    public Color flashColor = new(1f, 0.25f, 0.2f, 1f);
    public float duration = 0.45f;

    /// <summary>Scale at the peak of the flash, relative to the element's own.</summary>
    public float peakScale = 1.25f;

    public bool playOnEnable;

    private float _elapsed = -1f;
    private Vector3 _baseScale = Vector3.One;
    private Graphic? _graphic;

    public bool isPlaying => _elapsed >= 0f;

    public void SetTrigger(string triggerName)
    {
        if (triggerName != trigger)
            throw new ArgumentException($"flash on '{name}' answers the trigger '{trigger}', not '{triggerName}'", nameof(triggerName));
        Flash();
    }

    public void Flash()
    {
        if (!isActiveAndEnabled) return;
        if (!isPlaying) _baseScale = transform.localScale;
        _graphic = GetComponent<Graphic>();
        _elapsed = 0f;
        Apply(0f);
    }

    protected override void OnEnable()
    {
        if (playOnEnable) Flash();
    }

    protected override void OnDisable()
    {
        if (isPlaying) Finish();
    }

    protected override void Update()
    {
        if (!isPlaying) return;
        _elapsed += Time.deltaTime;
        if (_elapsed >= duration) { Finish(); return; }
        Apply(_elapsed / MathF.Max(1e-4f, duration));
    }

    // Rises over the first fifth, then eases back.
    private void Apply(float t)
    {
        var k = t < 0.2f ? t / 0.2f : 1f - (t - 0.2f) / 0.8f;
        k = MathF.Max(0f, k);
        if (_graphic != null)
        {
            _graphic.FlashColor = flashColor;
            _graphic.FlashAmount = k;
        }
        transform.localScale = _baseScale * (1f + (peakScale - 1f) * k);
    }

    private void Finish()
    {
        _elapsed = -1f;
        if (_graphic != null) _graphic.FlashAmount = 0f;
        transform.localScale = _baseScale;
    }
}
