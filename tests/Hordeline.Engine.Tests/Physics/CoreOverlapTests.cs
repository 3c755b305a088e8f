/*
 * Compares CoreOverlap with the physics library's own overlap test, which serves as the reference,
 * on random spheres and capsules. One pass samples poses near each other; a second finds the
 * distance at which the reference answer flips and probes close to it, where two methods are
 * likeliest to differ. Shapes, turns and positions come from one generator seeded by the pair of
 * kinds, so each row repeats exactly.
 */
using System.Numerics;
using Hordeline.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Tests.Physics;

public sealed class CoreOverlapTests
{
    /// <summary>
    /// Even kinds are spheres and odd ones capsules; kind / 2 picks bare, offset or turned. Kind 3,
    /// for example, is an offset capsule and kind 5 a turned one.
    /// </summary>
    private static RigidBodyShape Make(int kind, Random random)
    {
        var r = 0.1f + random.NextSingle() * 0.5f;
        RigidBodyShape inner = kind % 2 == 0 ? new SphereShape(r) : new CapsuleShape(r, 0.2f + random.NextSingle() * 1.5f);
        // Offset as a controller's capsule or a collider's centre is, or also turned (left to the library's test).
        return (kind / 2) switch
        {
            0 => inner,
            1 => new TransformedShape(inner, new JVector(random.NextSingle() - 0.5f, random.NextSingle() * 1.2f, random.NextSingle() - 0.5f), JMatrix.Identity),
            _ => new TransformedShape(inner, JVector.Zero, JMatrix.CreateFromQuaternion(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f))),
        };
    }

    /// <summary>
    /// W is at least 0.1, so the quaternion cannot have zero length and normalising it is well
    /// defined.
    /// </summary>
    private static JQuaternion Turn(Random random) =>
        Quaternion.Normalize(new Quaternion(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() + 0.1f));

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(2, 3)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(0, 5)]
    public void AgreesWithTheLibrarysTestNearAndFarFromTouching(int kindA, int kindB)
    {
        var random = new Random(kindA * 10 + kindB);
        var overlapping = 0;
        for (var i = 0; i < 4000; i++)
        {
            var a = Make(kindA, random);
            var b = Make(kindB, random);
            var qa = Turn(random);
            var qb = Turn(random);
            // Far out in the field, as the battle's coordinates are, and mostly within reach of each other.
            JVector pa = new Vector3(150, 0.5f, -120) + new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 2.5f;
            JVector pb = new Vector3(150, 0.5f, -120) + new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 2.5f;
            var expected = NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
            Assert.Equal(expected, CoreOverlap.Overlap(a, b, qa, qb, pa, pb));
            if (expected) overlapping++;
        }
        // Guards the sample itself: if nearly all pairs overlapped or nearly all were apart,
        // agreement would prove little.
        Assert.InRange(overlapping, 100, 3900);

        // Then along rays out of b to where the library's answer turns, and a little either side of it.
        for (var i = 0; i < 300; i++)
        {
            var a = Make(kindA, random);
            var b = Make(kindB, random);
            var qa = Turn(random);
            var qb = Turn(random);
            JVector pb = new Vector3(-80, 1, 60);
            var dir = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            JVector At(float s) => (Vector3)pb + dir * s;
            // The far end is clear of any pair: a shape reaches at most 0.85 + 0.6 from its centre
            // plus an offset of about 1.39, so two reach about 5.7.
            float inside = 0, outside = 6;
            // Halves the gap on each pass, keeping inside at the last distance found overlapping,
            // or 0 if none was; 40 passes narrow it to float precision.
            for (var k = 0; k < 40; k++)
            {
                var mid = (inside + outside) / 2;
                if (NarrowPhase.Overlap(a, b, qa, qb, At(mid), pb)) inside = mid;
                else outside = mid;
            }
            // Distances on both sides of the flip, but not the flip itself, where rounding alone
            // decides the answer.
            foreach (var offset in new[] { -0.02f, -0.004f, -0.0015f, -0.0005f, 0.0005f, 0.0015f, 0.004f, 0.02f })
            {
                var pa = At(inside + offset);
                Assert.Equal(NarrowPhase.Overlap(a, b, qa, qb, pa, pb), CoreOverlap.Overlap(a, b, qa, qb, pa, pb));
            }
        }
    }
}
