using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>One channel of smooth noise: a sampling point that drifts diagonally through 2D Perlin noise.</summary>
public sealed class Noise
{
    public Vector2 seed;
    public float speed;

    public Noise(float speed, RandomSource random)
    {
        seed = new Vector2(random.Range(0f, 1f), random.Range(0f, 1f));
        this.speed = speed;
    }

    /// <summary>Advances one frame and returns the channel's value in [-1, 1].</summary>
    public float Step(float frameTime)
    {
        seed += Vector2.One * (speed * frameTime);
        return 2f * PerlinNoise.Sample(seed.X, seed.Y) - 1f;
    }
}
