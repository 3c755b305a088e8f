using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>
/// The joystick camera step shared by <see cref="SetJoystick"/> and <see cref="RotateCam"/>: the move stick pans
/// at the camera's height, the zoom stick moves along the view and tilts within a height band around the anchor,
/// the target is kept inside the level's bounds and the camera is smoothed towards it.
/// </summary>
internal static class JoystickCameraStep
{
    /// <summary>Pan and zoom use this fixed step factor, not the tick's length.</summary>
    public const float Factor = 0.017f;

    /// <summary>How far below and above the anchor's height the zoom stick may take the camera.</summary>
    public const float BandBelow = 4f;
    public const float BandAbove = 5f;

    /// <summary>
    /// The share of a real frame that one game step stands for: 1 at normal speed, a quarter at 4x, 4 at a quarter.
    /// The camera belongs to the player, not to the battle's clock: its smoothing runs over this share of the tick and
    /// its direct tilt is scaled by it, so it answers the sticks alike at every speed of the time controls (the
    /// targets' leads stay as they are: the smoothing's speed follows the lead, not the tick).
    /// </summary>
    public static float RealShare(Runtime runtime) => 1f / GameSpeed.Of(runtime).speed;

    /// <summary>Steps 2 to 5: this tick's target position (the zoom tilt is applied to the camera at once).</summary>
    public static Vector3 Target(Transform cam, float speedTurn, float zoomSpeed, float zoomRotSpeed, float diff, float share,
        out float horMov, out float vertMov)
    {
        var move = Joystick.deltaVec;
        var zoom = Joystick.deltaVecZoom;
        vertMov = move.Y * speedTurn * Factor;
        horMov = move.X * speedTurn * Factor;
        var target = cam.position + cam.forward * vertMov - cam.right * horMov;
        target.Y = cam.position.Y;

        if (zoom.Y != 0f && ZoomAllowed(cam.position.Y, zoom.Y))
        {
            target += cam.forward * (zoom.Y * zoomSpeed * diff);
            cam.Rotate(new Vector3(-zoom.Y * zoomRotSpeed * diff * share, 0f, 0f), Space.Self);
        }

        target.X = Scalar.Clamp(target.X, GameManager.xMin, GameManager.xMax);
        target.Z = Scalar.Clamp(target.Z, GameManager.zMin, GameManager.zMax);
        return target;
    }

    /// <summary>Strictly inside the band either way; outside it only the push back towards the band.</summary>
    public static bool ZoomAllowed(float camY, float zoomY)
    {
        if (GameManager.pos is not { } anchor || !anchor.IsAlive()) return false;
        var anchorY = anchor.position.Y;
        var low = anchorY - BandBelow;
        var high = anchorY + BandAbove;
        return (low < camY && camY < high) || (camY < low && zoomY < 0f) || (camY > high && zoomY > 0f);
    }

    /// <summary>Step 6: the critically damped move towards the target over one physics tick.</summary>
    public static void Smooth(Transform cam, Vector3 target, ref Vector3 velocity, float smoothTime, float tick) =>
        cam.position = Damping.SmoothDamp(cam.position, target, ref velocity, smoothTime, tick);
}
