using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// The orbit camera on the full-screen drag surface: a horizontal drag turns the main camera about the vertical,
/// and every physics tick it runs the joystick camera step, where the zoom stick's sideways push also turns the
/// view while the stick is pushed up or down. The surface's image takes drags only once the battle has started.
/// </summary>
public sealed class RotateCam : Behaviour, IDragStepHandler
{
    private static readonly SingleInstance<RotateCam> instance = new();

    public Vector3 newRot;
    public float rotSpeed;
    public float zoomSpeed;
    public float zoomRotSpeed;
    public Transform? cam;
    public float horMov;
    public float vertMov;
    public Vector3 newPosTurn;
    public float speedTurn;

    /// <summary>While true the physics-tick update does nothing; drags still turn the camera.</summary>
    public bool moving;

    public float diff;
    public Vector3 velocity;
    public float smoothTime = 0.3f;
    public Vector3 angularVelocity;
    public float dampSpeed = 0.4f;

    public static RotateCam? Instance => instance.Get();

    /// <summary>The drag surface, which <see cref="GameManager.StartGamePlay"/> switches on.</summary>
    public Image? surface => GetComponent<Image>();

    /// <summary>The frame in which a pointer last dragged on the surface (a glide of the camera gives way to it).</summary>
    public int lastDragFrame { get; private set; } = -1;

    public void OnDragStep(PointerEvent e)
    {
        lastDragFrame = Time.frameCount;
        DragTurn(e.delta.X);
    }

    /// <summary>The drag turn for a horizontal pointer movement in pixels (the keys and the turning button use it too).</summary>
    public void DragTurn(float horizontalPixels)
    {
        if (cam is null) return;
        newRot = cam.eulerAngles + new Vector3(0f, horizontalPixels * rotSpeed * 0.017f, 0f);
        // Paused, the frame's game time is nil; the drag still turns at the real frame's pace.
        SmoothTurn(Time.deltaTime > 0f ? Time.deltaTime : Time.unscaledDeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (moving || cam is null) return;
        var share = JoystickCameraStep.RealShare(Runtime!);
        Step(share, Time.fixedDeltaTime * share);
    }

    // A paused battle has no physics ticks; the player may still look around it, at the real frame's pace.
    protected override void Update()
    {
        if (Time.timeScale > 0f || moving || cam is null || !(Time.unscaledDeltaTime > 0f)) return;
        Step(Time.unscaledDeltaTime / Time.fixedDeltaTime, Time.unscaledDeltaTime);
    }

    /// <summary>The joystick camera step and the stick turn, for one tick standing for <paramref name="dt"/> real seconds.</summary>
    private void Step(float share, float dt)
    {
        diff = JoystickCameraStep.Factor;
        newPosTurn = JoystickCameraStep.Target(cam!, speedTurn, zoomSpeed, zoomRotSpeed, diff, share, out horMov, out vertMov);
        var zoom = Joystick.deltaVecZoom;
        if (zoom.Y != 0f)
        {
            newRot = cam!.eulerAngles + new Vector3(0f, -zoom.X * rotSpeed * 0.07f, 0f);
            SmoothTurn(dt);
        }
        JoystickCameraStep.Smooth(cam!, newPosTurn, ref velocity, smoothTime, dt);
    }

    private void SmoothTurn(float dt)
    {
        var current = cam!.eulerAngles;
        var x = Damping.SmoothDampAngle(current.X, newRot.X, ref angularVelocity.X, dampSpeed, dt);
        var y = Damping.SmoothDampAngle(current.Y, newRot.Y, ref angularVelocity.Y, dampSpeed, dt);
        var z = Damping.SmoothDampAngle(current.Z, newRot.Z, ref angularVelocity.Z, dampSpeed, dt);
        cam.rotation = Rotation.Euler(x, y, z);
    }
}
