using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Input;

namespace Hordeline.Game;

/// <summary>
/// The action camera: while on, it moves the main camera smoothly to look at the hottest place of the battle (where
/// most damage was done in the last two seconds), keeping the player's view direction, inside the level's bounds and
/// the camera's height band. The moment the player touches a stick, a camera key, the wheel or drags the view, it
/// switches itself off and the camera is theirs again. C and the time controls' camera button switch it.
/// </summary>
public sealed class ActionCamera : Behaviour
{
    private static readonly SingleInstance<ActionCamera> instance = new();

    public RotateCam? orbit;
    public Joystick? moveStick;
    public Joystick? zoomStick;

    /// <summary>Seconds the camera takes to cover most of the way to a new hot spot.</summary>
    public float smoothTime = 0.8f;

    /// <summary>How far back from the spot the camera stays when it looks almost level.</summary>
    public float levelDistance = 9f;

    /// <summary>Margin kept inside the height band, whose edges stop the zoom stick.</summary>
    public float bandMargin = 0.25f;

    public bool on { get; private set; }

    private Vector3 _velocity;

    public static ActionCamera? Instance => instance.Get();

    protected override void OnEnable() => KeyBindings.Of(Runtime!).Bind(Key.C, this, Toggle);

    protected override void OnDisable()
    {
        KeyBindings.Of(Runtime!).UnbindAll(this);
        on = false;
    }

    public void Toggle() => SetOn(!on);

    public void SetOn(bool value)
    {
        on = value && GameManager.started;
        _velocity = Vector3.Zero;
    }

    protected override void Update()
    {
        if (on && PlayerTouchedTheCamera()) SetOn(false);
    }

    protected override void FixedUpdate()
    {
        if (!on || orbit?.cam is not { } cam) return;
        if (BattleSession.ReportOf(Runtime)?.HotSpot() is not { } spot) return;
        var target = ViewOf(spot, cam.position, cam.forward);
        cam.position = Damping.SmoothDamp(cam.position, target, ref _velocity, smoothTime, Time.fixedDeltaTime);
    }

    /// <summary>
    /// Where the camera stands to look at <paramref name="spot"/> along <paramref name="forward"/>: at its own height
    /// kept inside the height band (or a set distance back when it looks almost level), then held inside the bounds.
    /// </summary>
    public Vector3 ViewOf(Vector3 spot, Vector3 from, Vector3 forward)
    {
        var height = from.Y;
        if (GameManager.pos is { } anchor && anchor.IsAlive())
        {
            var y = anchor.position.Y;
            height = Scalar.Clamp(height, y - JoystickCameraStep.BandBelow + bandMargin, y + JoystickCameraStep.BandAbove - bandMargin);
        }
        Vector3 at;
        if (forward.Y < -0.15f)
        {
            var back = (height - spot.Y) / -forward.Y;
            at = spot - forward * back;
            at.Y = height;
        }
        else
        {
            var flat = VectorMath.NormalizedOrZero(new Vector3(forward.X, 0f, forward.Z));
            at = spot - flat * levelDistance;
            at.Y = height;
        }
        at.X = Scalar.Clamp(at.X, GameManager.xMin, GameManager.xMax);
        at.Z = Scalar.Clamp(at.Z, GameManager.zMin, GameManager.zMax);
        return at;
    }

    private bool PlayerTouchedTheCamera()
    {
        if (Joystick.deltaVec != Vector3.Zero || Joystick.deltaVecZoom != Vector3.Zero) return true;
        if (moveStick is { isHeld: true } || zoomStick is { isHeld: true }) return true;
        var pointer = PointerInput.Of(Runtime!);
        if (pointer.wheel != 0f || pointer.turnDrag != Vector2.Zero || pointer.isTurnHeld) return true;
        foreach (var e in pointer.Events)
            if (e.kind == PointerEventKind.Drag) return true;
        var keys = KeyboardInput.Of(Runtime!);
        return keys.IsDown(Key.Q) || keys.IsDown(Key.E) || keys.WasPressed(Key.Home);
    }
}
