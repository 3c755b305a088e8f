using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hordeline.Engine.Physics;

/// <summary>
/// The library's exact sweep of a shape against a collider (<see cref="RigidBodyShape.Sweep{T}(in T, in JQuaternion,
/// in JVector, in JVector, out JVector, out JVector, out JVector, out float)"/>), the same operations in the same order
/// so it gives the same bits, that can give up once it is sure to end beyond a given distance.
/// <para>The library walks the swept shape forward by conservative advancement: the distance only ever grows (each step
/// adds a positive amount to it), so once it passes a bound the hit it is heading for, if any, lies beyond that bound
/// too. A move that already has a nearer hit need not finish the test of anything further away.</para>
/// <para>Adapted from the library's code (MIT licence): see THIRD-PARTY-NOTICES.md.</para>
/// </summary>
internal static class BoundedSweep
{
    public enum Outcome { Miss, Hit, Beyond }

    /// <summary>
    /// Sweeps <paramref name="support"/> (at <paramref name="position"/>, turned by <paramref name="orientation"/>)
    /// along <paramref name="sweep"/> against <paramref name="shape"/> at its body's pose. <see cref="Outcome.Hit"/>
    /// gives what the library's sweep gives; <see cref="Outcome.Beyond"/> says the library's sweep would report
    /// either no hit or one at <paramref name="lambda"/> or further, <paramref name="lambda"/> being above
    /// <paramref name="giveUpAbove"/>.
    /// </summary>
    public static Outcome Run<T>(in T support, RigidBodyShape shape, in JQuaternion orientation, in JVector position,
        in JVector sweep, float giveUpAbove, out JVector normal, out float lambda) where T : ISupportMappable
    {
        ref var data = ref shape.RigidBody.Data;
        // Into the frame of the swept shape, as the library's two-body sweep does with a still second body.
        JQuaternion.ConjugateMultiply(in orientation, in data.Orientation, out var orientationB);
        JVector.Subtract(in data.Position, in position, out var positionB);
        JVector.ConjugatedTransform(in positionB, in orientation, out positionB);
        var velocity = JVector.Zero - sweep;
        JVector.ConjugatedTransform(in velocity, in orientation, out velocity);

        // The library's sweep with the first shape fixed at the origin.
        var solver = default(SimplexSolverAB);
        solver.Reset();
        MinkowskiDifference.GetCenter(in support, in shape, in orientationB, in positionB, out var center);
        var movedB = positionB;
        lambda = 0f;
        var direction = -center.V;
        normal = JVector.Zero;
        var left = 34;
        var squared = direction.LengthSquared();
        while (squared > 1e-8f && left-- != 0)
        {
            MinkowskiDifference.Support(in support, in shape, in orientationB, in movedB, in direction, out var v);
            var vector = v.V;
            var gap = -JVector.Dot(in direction, in vector);
            if (gap > 0f)
            {
                var closing = JVector.Dot(in direction, in velocity);
                if (closing >= -1e-12f)
                {
                    lambda = float.PositiveInfinity;
                    return Outcome.Miss;
                }
                lambda -= gap / closing;
                if (lambda > giveUpAbove) return Outcome.Beyond;
                movedB = positionB + lambda * velocity;
                normal = direction;
            }
            if (!solver.AddVertex(in v, out direction)) break;
            JVector.NegateInPlace(ref direction);
            squared = direction.LengthSquared();
        }
        normal = JVector.NormalizeSafe(in normal);
        JVector.Transform(in normal, in orientation, out normal);
        return Outcome.Hit;
    }
}
