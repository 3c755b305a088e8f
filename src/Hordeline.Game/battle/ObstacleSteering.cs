using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>
/// The heading a walking unit takes round scenery: straight at its target while nothing solid stands within
/// <see cref="Reach"/> along the way, else the first clear heading turning to one side, then the other. The side
/// found is kept until the straight way is clear, so the unit follows a row of sandbags or a car to its end instead
/// of swinging back into it. Units, body parts, loose bodies and projectiles do not count: they give way.
/// </summary>
public sealed class ObstacleSteering
{
    public const float Reach = 1.2f;
    private const float FeelerHeight = 0.4f;
    private const float Step = 15f;
    private const int Steps = 8;

    private static readonly LayerMask Obstacles = ~LayerMask.Of(Layers.IgnoreRaycast, Layers.Zombie, Layers.Human,
        Layers.BodyPart, Layers.Loose, Layers.Projectile);

    /// <summary>+1 turning clockwise, -1 counter-clockwise, 0 walking straight.</summary>
    public int Side { get; private set; }

    /// <summary>The yaw in degrees to walk at from <paramref name="feet"/> towards a target at <paramref name="wanted"/> degrees and <paramref name="distance"/> units.</summary>
    public float Heading(PhysicsWorld physics, Vector3 feet, float wanted, float distance)
    {
        var origin = feet + FeelerHeight * Vector3.UnitY;
        var reach = MathF.Min(distance, Reach);
        if (reach <= 0f || Clear(physics, origin, wanted, reach))
        {
            Side = 0;
            return wanted;
        }
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var side = Side != 0 ? Side : attempt == 0 ? 1 : -1;
            for (var step = 1; step <= Steps; step++)
            {
                var heading = wanted + side * step * Step;
                if (!Clear(physics, origin, heading, Reach)) continue;
                Side = side;
                return heading;
            }
            Side = -side;
        }
        Side = 0;
        return wanted;
    }

    private static bool Clear(PhysicsWorld physics, Vector3 origin, float heading, float reach)
    {
        var rad = heading * (MathF.PI / 180f);
        return !physics.Raycast(origin, new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)), reach, Obstacles);
    }
}
