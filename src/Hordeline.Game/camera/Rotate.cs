using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>Spins its object about the vertical at 100 degrees a second, keeping its starting tilt.</summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    public Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += Time.deltaTime * DegreesPerSecond;
        transform.eulerAngles = angle;
    }
}
