using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Rendering;

namespace Hordeline.Game;

/// <summary>
/// The pop of a kill: a bright shell that swells from the body and fades in a fraction of a second, then goes. It
/// draws nothing at random, so it leaves a seeded battle's replay as it was.
/// </summary>
public sealed class KillPop : Behaviour
{
    public float duration = 0.35f;
    public float startSize = 0.4f;
    public float endSize = 2.2f;

    private MeshRenderer? _shell;
    private Color _color;
    private float _elapsed;

    protected override void Start()
    {
        _shell = GetComponent<MeshRenderer>();
        if (_shell != null) _color = _shell.color;
        Apply(0f);
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        var t = duration <= 0f ? 1f : Math.Min(1f, _elapsed / duration);
        Apply(t);
        if (t >= 1f) Destroy(gameObject);
    }

    private void Apply(float t)
    {
        if (_shell is null) return;
        // Fast out, slowing: most of the swell happens at once.
        var grow = 1f - (1f - t) * (1f - t);
        _shell.size = Vector3.One * (startSize + (endSize - startSize) * grow);
        _shell.color = _color.WithAlpha(_color.a * (1f - t));
    }
}
