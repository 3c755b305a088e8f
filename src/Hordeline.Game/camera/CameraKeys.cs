using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Input;

namespace Hordeline.Game;

/// <summary>
/// The desktop's camera keys, through the on-screen controls so bounds, height band and smoothing hold alike:
/// W/A/S/D and the arrows push the move stick, the wheel (and Page Up/Down) push the zoom stick for a moment per
/// notch, Q/E and the right mouse button dragged anywhere turn the view as a drag on the drag surface does. Home
/// glides back to the level's play position. It sits on the joystick panel, so it acts once the set-up view is ready.
/// </summary>
public sealed class CameraKeys : Behaviour
{
    public Joystick? moveStick;
    public Joystick? zoomStick;
    public RotateCam? orbit;

    /// <summary>Q/E turn as a drag of this many pixels a second would.</summary>
    public float turnPixelsPerSecond = 600f;

    /// <summary>How long one wheel notch holds the zoom stick, and how far (a share of its range).</summary>
    public float wheelSeconds = 0.1f;
    public float wheelPush = 0.7f;

    /// <summary>Shown while the right mouse button turns the view (it carries a <see cref="MouseLock"/>).</summary>
    public GameObject? turnCursorLock;

    /// <summary>Time that the wheel still holds the zoom stick, and which way (+1 in, -1 out).</summary>
    private float _wheelLeft;
    private float _wheelSign;
    private bool _zoomByKeys;

    private readonly CameraGlide _glide = new();

    /// <summary>True while the camera glides back to the play position (or another view a key asked for).</summary>
    public bool isGliding => _glide.active;

    protected override void Update()
    {
        var keys = KeyboardInput.Of(Runtime!);
        var pointer = PointerInput.Of(Runtime!);

        var push = Vector2.Zero;
        if (keys.IsDown(Key.W) || keys.IsDown(Key.Up)) push.Y += 1f;
        if (keys.IsDown(Key.S) || keys.IsDown(Key.Down)) push.Y -= 1f;
        if (keys.IsDown(Key.D) || keys.IsDown(Key.Right)) push.X += 1f;
        if (keys.IsDown(Key.A) || keys.IsDown(Key.Left)) push.X -= 1f;
        if (push != Vector2.Zero) push = Vector2.Normalize(push);
        if (moveStick != null && (push != Vector2.Zero || moveStick.isPushed && !moveStick.isHeld)) moveStick.Push(push);

        UpdateZoom(keys, pointer);

        var turn = 0f;
        if (keys.IsDown(Key.E)) turn += 1f;
        if (keys.IsDown(Key.Q)) turn -= 1f;
        var turnPixels = turn * turnPixelsPerSecond * Time.unscaledDeltaTime + pointer.turnDrag.X;
        if (orbit != null && turnPixels != 0f) orbit.DragTurn(turnPixels);
        if (turnCursorLock != null && turnCursorLock.activeSelf != pointer.isTurnHeld) turnCursorLock.SetActive(pointer.isTurnHeld);

        if (keys.WasPressed(Key.Home)) GlideTo(GameManager.pos);
        if (push != Vector2.Zero || turnPixels != 0f || _zoomByKeys || moveStick is { isHeld: true } || zoomStick is { isHeld: true })
            _glide.Stop();
    }

    private void UpdateZoom(KeyboardInput keys, PointerInput pointer)
    {
        if (zoomStick is null || zoomStick.isHeld) return;
        if (pointer.wheel != 0f)
        {
            var sign = MathF.Sign(pointer.wheel);
            if (sign != _wheelSign) _wheelLeft = 0f;
            _wheelSign = sign;
            _wheelLeft += MathF.Abs(pointer.wheel) * wheelSeconds;
        }
        var zoom = 0f;
        if (keys.IsDown(Key.PageUp)) zoom += 1f;
        if (keys.IsDown(Key.PageDown)) zoom -= 1f;
        if (zoom == 0f && _wheelLeft > 0f)
        {
            zoom = _wheelSign;
            _wheelLeft -= Time.deltaTime;
        }
        else if (zoom != 0f) _wheelLeft = 0f;
        var wasZooming = _zoomByKeys;
        _zoomByKeys = zoom != 0f;
        if (_zoomByKeys) zoomStick.Push(new Vector2(0f, zoom * wheelPush));
        else if (wasZooming) zoomStick.Release();
    }

    /// <summary>Glides the camera to a pose (kept inside the level's bounds) until a stick, key or drag takes over.</summary>
    public void GlideTo(Transform? view)
    {
        if (view is null || !view.IsAlive()) return;
        _glide.Start(view.position, view.rotation);
    }

    public void GlideTo(Vector3 position, Quaternion rotation) => _glide.Start(position, rotation);

    protected override void FixedUpdate()
    {
        if (orbit?.cam is { } cam) _glide.Step(cam, Time.fixedDeltaTime);
    }

    protected override void OnDisable()
    {
        _glide.Stop();
        if (_zoomByKeys) zoomStick?.Release();
        _zoomByKeys = false;
        _wheelLeft = 0f;
        if (moveStick is { isPushed: true, isHeld: false }) moveStick.Release();
    }
}
