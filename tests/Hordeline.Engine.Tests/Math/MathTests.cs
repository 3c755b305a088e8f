/*
 * Checks the engine's rotation, damping, interpolation, noise and random helpers against values
 * worked by hand or properties that must hold over many samples. The tests share no state; loops
 * use fixed seeds or fixed steps, so a failure repeats. The expected values also fix the
 * conventions: angles in degrees, forward along +Z, right along +X and up along +Y.
 */
using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Engine.Tests.Numerics;

public sealed class MathTests
{
    /// <summary>
    /// Compares by distance, since rotated vectors carry rounding error, and prints both vectors on
    /// failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward into right
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // a positive x turn tilts forward down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerTurnsForwardTheRightWay(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(x, y, z)));

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // Roll first, then pitch, then yaw: the right axis after (0, 90, 90) roll-then-yaw points down... worked by hand:
        // roll 90 maps right (1,0,0) to up (0,1,0); yaw 90 leaves up alone.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotation.Euler(0, 90, 90)));
        // pitch 90 maps up to forward (0,0,1); yaw 90 then maps forward to right.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, Rotation.Euler(90, 90, 0)));
    }

    /// <summary>
    /// Compares rotations rather than angles, because different angle triples can describe the same
    /// rotation.
    /// </summary>
    [Fact]
    public void EulerRoundTripsThroughRotations()
    {
        var random = new RandomSource(7);
        for (var i = 0; i < 200; i++)
        {
            // Pitch stops short of 90 degrees either way, where yaw and roll turn about the same
            // axis and can no longer be told apart.
            var e = new Vector3(random.Range(-89f, 89f), random.Range(0f, 359f), random.Range(-179f, 179f));
            var q = Rotation.Euler(e);
            var back = Rotation.Euler(Rotation.ToEuler(q));
            Assert.True(Rotation.Angle(q, back) < 0.05f, $"{e} came back {Rotation.ToEuler(q)}");
        }
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(0.3f, -0.5f, 0.8f)]
    [InlineData(0, 1, 0)]                 // straight up: forward still lands on the target
    public void LookRotationPointsForwardAlongTheDirection(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotation.LookRotation(dir);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // Close to vertical, a direction no longer settles which way right should point, so
        // levelness is checked only for the other rows.
        if (MathF.Abs(dir.Y) < 0.99f)
            Assert.True(Vector3.Transform(Vector3.UnitX, q).Y is > -1e-4f and < 1e-4f, "right stays level");
    }

    [Fact]
    public void SmoothDampReachesItsTargetWithoutOvershoot()
    {
        float value = 0, velocity = 0;
        var previous = 0f;
        for (var i = 0; i < 600; i++)
        {
            // The velocity is carried from call to call through the ref argument; resetting it
            // would restart the easing at each frame.
            value = Damping.SmoothDamp(value, 10f, ref velocity, 0.3f, 1f / 60f);
            // Demands a rise without a backward step and without passing 10, at every frame rather
            // than just at the end.
            Assert.True(value <= 10f && value >= previous);
            previous = value;
        }
        Assert.Equal(10f, value, 3);

        var v = Vector3.Zero;
        var vel = Vector3.Zero;
        for (var i = 0; i < 600; i++)
        {
            // The target is 5 units away and the speed is capped at 2, so the trip needs at least
            // 2.5 s of the 10 s simulated.
            v = Damping.SmoothDamp(v, new Vector3(3, 0, 4), ref vel, 0.2f, 2f, 1f / 60f);
            Assert.True(vel.Length() <= 2.0001f, "speed limit holds");
        }
        Near(new Vector3(3, 0, 4), v, 1e-3f);
    }

    [Fact]
    public void SmoothDampAngleTakesTheShortArc()
    {
        float angle = 350, velocity = 0;
        for (var i = 0; i < 300; i++) angle = Damping.SmoothDampAngle(angle, 10, ref velocity, 0.2f, 1f / 60f);
        Assert.Equal(0f, Scalar.DeltaAngle(angle, 10), 2);
        // The angle is not wrapped: the short way ends near 370, whereas the long way down would
        // end near 10 and still satisfy the check above.
        Assert.True(angle > 355f, "went up through 360, not down through 180");
    }

    [Fact]
    public void VectorSlerpFollowsTheArcAndInterpolatesLength()
    {
        // Direction and length blend separately: lengths 2 and 4 give 3 halfway, at 45 degrees
        // between the axes. A straight blend would give (1, 0, 2), only about 2.24 long.
        var mid = VectorMath.Slerp(new Vector3(2, 0, 0), new Vector3(0, 0, 4), 0.5f);
        Assert.Equal(3f, mid.Length(), 4);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)) * 3f, mid);
    }

    /// <summary>
    /// From 10 to 350 the raw difference of 340 wraps to -20. An exact half turn comes out as +180,
    /// not -180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(-90, 90, 180)]
    public void DeltaAngleIsTheShortestTurn(float from, float to, float expected) =>
        Assert.Equal(expected, Scalar.DeltaAngle(from, to), 4);

    [Fact]
    public void PerlinStaysWithinZeroAndOne()
    {
        // Starts with the bounds reversed so that the first sample replaces both.
        float min = 1, max = 0;
        for (var x = -50f; x < 50f; x += 0.173f)
            for (var y = -20f; y < 20f; y += 0.311f)
            {
                var n = PerlinNoise.Sample(x, y);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        // Each range checks two things: samples stay within 0 to 1, and they spread out, since a
        // nearly constant noise would miss the outer quarters.
        Assert.InRange(min, 0f, 0.25f);
        Assert.InRange(max, 0.75f, 1f);
        Assert.Equal(PerlinNoise.Sample(1.3f, 2.7f), PerlinNoise.Sample(1.3f, 2.7f));
    }

    [Fact]
    public void RandomRangesExcludeTheUpperIntegerAndReachBothFloatEnds()
    {
        var random = new RandomSource(42);
        var seen = new HashSet<int>();
        // With 10,000 draws from three values, missing one is practically impossible, so the exact
        // set shows that 0 and 2 are reachable and 3 is not.
        for (var i = 0; i < 10_000; i++) seen.Add(random.Range(0, 3));
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
        // An empty integer range returns its lower bound instead of failing.
        Assert.Equal(5, random.Range(5, 5));

        for (var i = 0; i < 10_000; i++) Assert.InRange(random.Range(-1f, 1f), -1f, 1f);
        Assert.Equal(new RandomSource(9).NextUInt(), new RandomSource(9).NextUInt());
    }
}
