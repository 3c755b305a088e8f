using System.Numerics;
using Hordeline.Engine;

namespace Hordeline.Game;

/// <summary>
/// The joystick camera driver: at every physics tick, once the set-up view is ready, it pans and zooms
/// <see cref="cam"/> from the two sticks within the height band and the level's bounds, smoothed.
/// </summary>
public sealed class SetJoystick : Behaviour
{
    public float speedTurn;
    public float zoomSpeed;
    public float zoomRotSpeed;
    public float diff;
    public float horMov;
    public float vertMov;
    public Vector3 newPosTurn;
    public Transform? cam;
    public Vector3 velocity;
    public float smoothTime = 0.3f;

    protected override void FixedUpdate()
    {
        if (!GameManager.sceneSet || cam is null) return;
        diff = JoystickCameraStep.Factor;
        var share = JoystickCameraStep.RealShare(Runtime!);
        newPosTurn = JoystickCameraStep.Target(cam, speedTurn, zoomSpeed, zoomRotSpeed, diff, share, out horMov, out vertMov);
        JoystickCameraStep.Smooth(cam, newPosTurn, ref velocity, smoothTime, Time.fixedDeltaTime * share);
    }
}
