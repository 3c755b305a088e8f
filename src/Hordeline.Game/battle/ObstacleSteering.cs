using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;

namespace Hordeline.Game;

/// <summary>
/// The heading a walking unit takes round scenery: straight at its target while nothing solid stands within
/// <see cref="Reach"/> along the way, else the first clear heading turning to one side, then the other. The side
/// found is kept until the straight way is clear, so the unit follows a row of sandbags or a car to its end instead
/// of swinging back into it. Units, body parts, loose bodies and projectiles do not count: they give way.
/// A unit that walks, pressed against something, but has not moved for <see cref="StuckTime"/> is wedged where the feeler saw a way (a slot
/// narrower than its body, a queue behind such a one): for a while it takes the other side and feels at both
/// flanks too, so only a way as wide as its body counts.
/// The state is each unit's own: a copy of a unit (<see cref="ICloneable"/>) starts with a copy of it, not the same one.
/// </summary>
public sealed class ObstacleSteering : ICloneable
{
    public const float Reach = 1.2f;
    private const float FeelerHeight = 0.4f;
    private const float Step = 15f;
    private const int Steps = 12;
    public const float StuckTime = 1f;
    private const float StuckDistanceSq = 0.05f * 0.05f;
    private const float OtherSideTime = 3f;

    private Vector3 _checkpoint;
    private float _checkpointTime = float.NegativeInfinity;
    private float _otherSideUntil = float.NegativeInfinity;

    private static readonly LayerMask Obstacles = ~LayerMask.Of(Layers.IgnoreRaycast, Layers.Zombie, Layers.Human,
        Layers.BodyPart, Layers.Loose, Layers.Projectile);

    /// <summary>+1 turning clockwise, -1 counter-clockwise, 0 walking straight.</summary>
    public int Side { get; private set; }

    public object Clone() => MemberwiseClone();

    /// <summary>
    /// The yaw in degrees to walk at from <paramref name="feet"/> towards a target at <paramref name="wanted"/> degrees
    /// and <paramref name="distance"/> units, at game time <paramref name="now"/>, for a unit moved by <paramref name="body"/>.
    /// </summary>
    public float Heading(PhysicsWorld physics, Vector3 feet, float wanted, float distance, float now, CharacterController? body)
    {
        var origin = feet + FeelerHeight * Vector3.UnitY;
        var reach = MathF.Min(distance, Reach);
        var pressed = body != null && (body.collisionFlags & CollisionFlags.Sides) != 0;
        var wedged = Wedged(feet, now, pressed);
        var halfWidth = wedged ? body!.worldRadius : 0f;
        if (reach <= 0f || (!wedged && Clear(physics, origin, wanted, reach, 0f)))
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
                if (!Clear(physics, origin, heading, Reach, halfWidth)) continue;
                Side = side;
                return heading;
            }
            Side = -side;
        }
        Side = 0;
        return wanted;
    }

    /// <summary>True while the unit is taking the other side because it stood still while walking.</summary>
    private bool Wedged(Vector3 feet, float now, bool pressed)
    {
        if (now - _checkpointTime > StuckTime * 1.5f)
        {
            // Not walking lately: start watching afresh.
            _checkpoint = feet;
            _checkpointTime = now;
        }
        else if (now - _checkpointTime >= StuckTime)
        {
            var moved = new Vector2(feet.X - _checkpoint.X, feet.Z - _checkpoint.Z).LengthSquared();
            if (pressed && moved < StuckDistanceSq && now >= _otherSideUntil)
            {
                Side = Side > 0 ? -1 : 1;
                _otherSideUntil = now + OtherSideTime;
            }
            _checkpoint = feet;
            _checkpointTime = now;
        }
        return now < _otherSideUntil;
    }

    private static bool Clear(PhysicsWorld physics, Vector3 origin, float heading, float reach, float halfWidth)
    {
        var rad = heading * (MathF.PI / 180f);
        var along = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        if (physics.Raycast(origin, along, reach, Obstacles)) return false;
        if (halfWidth <= 0f) return true;
        var flank = new Vector3(along.Z, 0f, -along.X) * halfWidth;
        return !physics.Raycast(origin + flank, along, reach, Obstacles) && !physics.Raycast(origin - flank, along, reach, Obstacles);
    }
}
