using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>Rocks its object gently about its own sideways axis, like a ship's deck.</summary>
public sealed class RockShip : Behaviour
{
    /// <summary>Rocking strength; with the default wave length about the peak tilt in degrees.</summary>
    public float speed;

    /// <summary>Phase of the rocking, in radians.</summary>
    public float deltaTime;

    /// <summary>Phase step per physics tick, in radians.</summary>
    public float waveLength = 0.02f;

    protected override void FixedUpdate()
    {
        deltaTime += waveLength;
        transform.Rotate(new Vector3(0.02f * MathF.Cos(deltaTime) * speed, 0f, 0f));
    }
}
