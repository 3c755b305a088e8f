using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Rendering;

namespace Hordeline.Game;

/// <summary>
/// A short shake of the main camera's picture when something blows up nearby: each blast adds to an amplitude that
/// falls off with distance and dies away quickly; the shake moves the drawn view along smooth noise, never the
/// camera itself, so the sticks, bounds and pointing are untouched.
/// </summary>
public sealed class CameraKick : Behaviour
{
    private static readonly SingleInstance<CameraKick> instance = new();

    /// <summary>Amplitude in world units of a blast right under the camera.</summary>
    public float strength = 0.35f;

    /// <summary>Distance at which a blast's kick has fallen to half.</summary>
    public float halfDistance = 18f;

    /// <summary>The largest amplitude several blasts together reach.</summary>
    public float maxAmplitude = 0.5f;

    /// <summary>How fast the shake dies away (per second, exponential).</summary>
    public float decay = 5f;

    public float noiseSpeed = 18f;

    public float amplitude;

    private Camera? _camera;
    private Noise? _x, _y, _z;

    public static CameraKick? Instance => instance.Get();

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        // A source of its own, so a shake never shifts the draws a seeded battle replays.
        var random = new RandomSource(0x5EED_C0DEUL);
        _x = new Noise(noiseSpeed, random);
        _y = new Noise(noiseSpeed, random);
        _z = new Noise(noiseSpeed, random);
    }

    /// <summary>A blast at a world point, of a size relative to a rocket's (1).</summary>
    public void Kick(Vector3 at, float size = 1f)
    {
        var d = Vector3.Distance(at, transform.position);
        amplitude = MathF.Min(maxAmplitude, amplitude + strength * size * halfDistance / (halfDistance + d));
    }

    protected override void LateUpdate()
    {
        if (_camera is null) return;
        var dt = Time.deltaTime;
        amplitude *= MathF.Exp(-decay * dt);
        if (amplitude < 0.002f) amplitude = 0f;
        _camera.viewOffset = amplitude == 0f ? Vector3.Zero
            : new Vector3(_x!.Step(dt), _y!.Step(dt), _z!.Step(dt) * 0.5f) * amplitude;
    }
}
