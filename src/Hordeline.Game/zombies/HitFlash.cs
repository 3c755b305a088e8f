using Hordeline.Engine;
using Hordeline.Engine.Rendering;

namespace Hordeline.Game;

/// <summary>
/// A unit lights up for a moment when it is hit, so a hit reads at a distance: every body part turns towards
/// <see cref="flashColor"/> and eases back over <see cref="duration"/>.
/// </summary>
public sealed class HitFlash : Behaviour
{
    public Color flashColor = new(1f, 0.95f, 0.85f);
    public float duration = 0.14f;

    /// <summary>Peak share of the flash colour.</summary>
    public float peak = 0.75f;

    private readonly List<(MeshRenderer renderer, Color color)> _parts = new();
    private float _left;

    /// <summary>Flashes a unit, giving it the behaviour on its first hit.</summary>
    public static void On(GameObject unit)
    {
        var flash = unit.GetComponent<HitFlash>() ?? unit.AddComponent<HitFlash>();
        flash.Flash();
    }

    public void Flash()
    {
        if (_left <= 0f)
        {
            _parts.Clear();
            foreach (var r in GetComponentsInChildren<MeshRenderer>()) _parts.Add((r, r.color));
        }
        _left = duration;
        Apply(peak);
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.deltaTime;
        if (_left <= 0f)
        {
            Apply(0f);
            return;
        }
        Apply(peak * _left / duration);
    }

    protected override void OnDisable()
    {
        if (_left > 0f) Apply(0f);
        _left = 0f;
    }

    private void Apply(float k)
    {
        foreach (var (r, c) in _parts)
        {
            if (!r.IsAlive()) continue;
            r.color = new Color(c.r + (flashColor.r - c.r) * k, c.g + (flashColor.g - c.g) * k, c.b + (flashColor.b - c.b) * k, c.a);
        }
    }
}
