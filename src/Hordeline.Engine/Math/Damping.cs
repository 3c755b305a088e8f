/*
 * Moves a float, an angle or a vector one time step closer to its target, as a critically damped
 * spring would. The overloads without maxSpeed pass infinity to the full ones, and the angle form
 * unwraps its target and then uses the float form. No state is kept here, so the caller must hand
 * the same velocity variable back on each call.
 */
using System.Numerics;

namespace Hordeline.Engine;

/// <summary>
/// Critically damped smoothing towards a target that never overshoots it: the caller keeps the velocity
/// between calls. smoothTime is roughly the time to reach the target; maxSpeed caps the speed.
/// </summary>
public static class Damping
{
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        // Must run before maxChange is worked out: it raises smoothTime to at least 0.0001, so an
        // infinite maxSpeed times it stays infinite rather than NaN.
        var decay = Decay(ref smoothTime, deltaTime, out var omega);
        var goal = target;
        var maxChange = maxSpeed * smoothTime;
        // Limits speed by shortening the gap the spring sees: maxSpeed 10 and smoothTime 0.5 allow
        // 5, so going from 0 to 20 aims at 5 this step, while goal keeps 20.
        var change = Scalar.Clamp(current - target, -maxChange, maxChange);
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        // True when output has passed goal, whichever side current started from; it then lands on
        // goal with zero velocity.
        if (goal - current > 0f == output > goal)
        {
            output = goal;
            velocity = (output - goal) / deltaTime;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>Smooths an angle in degrees along the shortest arc.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // May leave 0..360 so the path stays short: from 350 to 10 the target becomes 370, and
        // results can exceed 360 too.
        target = current + Scalar.DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
    }

    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDampAngle(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        var decay = Decay(ref smoothTime, deltaTime, out var omega);
        var goal = target;
        var change = VectorMath.ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        // A positive dot product means output lies beyond goal in the direction of travel.
        if (Vector3.Dot(goal - current, output - goal) > 0f)
        {
            output = goal;
            velocity = (output - goal) / deltaTime;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    // The spring's stiffness and a cheap, accurate stand-in for exp(-omega * dt).
    private static float Decay(ref float smoothTime, float deltaTime, out float omega)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // With smoothTime 0.5 and deltaTime 0.1, omega is 4 and x is 0.4, giving about 0.670, as
        // exp(-0.4) does.
        return 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
    }
}
