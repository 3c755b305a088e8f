using System.Numerics;

namespace Hordeline.Engine.Effects;

/// <summary>One live particle. Position and velocity are in world space, or in the emitter's space when it simulates locally.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;

    /// <summary>0..1 of the way through its life.</summary>
    public readonly float life => lifetime <= 0f ? 1f : Scalar.Clamp01(age / lifetime);
}
