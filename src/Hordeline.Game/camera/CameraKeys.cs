using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Input;

namespace Hordeline.Game;

/// <summary>
/// The desktop's camera keys, through the on-screen controls so bounds, height band and smoothing hold alike:
/// W/A/S/D and the arrows push the move stick, the wheel (and Page Up/Down) push the zoom stick for a moment per
/// notch, Q/E and the right mouse button dragged anywhere turn the view as a drag on the drag surface does. Home
/// glides back to the view of the moment: the level's play position in set-up, the battle view once the battle runs
/// (when the start button is pressed the camera glides that far forward, so the fight fills the middle of the screen
/// where the set-up view kept the cells above the card bar). H glides to a view of the horde and back. It sits on the
/// joystick panel, so it acts once the set-up view is ready.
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

    /// <summary>A set-up hint that the start of the battle takes away.</summary>
    public GameObject? hint;

    /// <summary>How far the battle view lies ahead of the play position, along the ground (0: no glide at the start).</summary>
    public float battleAdvance = 6f;

    private bool _battleSeen;
    private bool _atHorde;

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
        var share = JoystickCameraStep.RealShare(Runtime!);
        var turnPixels = turn * turnPixelsPerSecond * Time.unscaledDeltaTime * share + pointer.turnDrag.X;
        if (orbit != null && turnPixels != 0f) orbit.DragTurn(turnPixels);
        if (turnCursorLock != null && turnCursorLock.activeSelf != pointer.isTurnHeld) turnCursorLock.SetActive(pointer.isTurnHeld);

        if (GameManager.started && !_battleSeen)
        {
            _battleSeen = true;
            hint?.SetActive(false);
            if (battleAdvance != 0f && BattleView() is { } battle) GlideTo(battle.position, battle.rotation);
        }
        var dragged = orbit != null && orbit.lastDragFrame == Time.frameCount;
        GlideWhilePaused();
        if (push != Vector2.Zero || turnPixels != 0f || _zoomByKeys || dragged || moveStick is { isHeld: true } || zoomStick is { isHeld: true })
        {
            _glide.Stop();
            _atHorde = false;
        }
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
            _wheelLeft -= Time.unscaledDeltaTime * JoystickCameraStep.RealShare(Runtime!);
        }
        else if (zoom != 0f) _wheelLeft = 0f;
        var wasZooming = _zoomByKeys;
        _zoomByKeys = zoom != 0f;
        if (_zoomByKeys) zoomStick.Push(new Vector2(0f, zoom * wheelPush));
        else if (wasZooming) zoomStick.Release();
    }

    /// <summary>The view of the moment: the battle view once the battle runs, else the level's play position.</summary>
    private (Vector3 position, Quaternion rotation)? HomeView() =>
        GameManager.started ? BattleView() : GameManager.pos is { } anchor && anchor.IsAlive() ? (anchor.position, anchor.rotation) : null;

    private void GlideHome()
    {
        if (HomeView() is { } home) GlideTo(home.position, home.rotation);
    }

    /// <summary>The play position moved <see cref="battleAdvance"/> ahead along the ground.</summary>
    private (Vector3 position, Quaternion rotation)? BattleView()
    {
        if (GameManager.pos is not { } anchor || !anchor.IsAlive()) return null;
        var ahead = anchor.forward with { Y = 0f };
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        return (anchor.position + ahead * battleAdvance, anchor.rotation);
    }

    /// <summary>To a view that puts the horde where the view of the moment puts its centre, and back again.</summary>
    private void ToggleHordeView()
    {
        if (_atHorde)
        {
            _atHorde = false;
            GlideHome();
            return;
        }
        if (HomeView() is not { } home || HordeCentre() is not { } horde) return;
        var forward = Vector3.Transform(Vector3.UnitZ, home.rotation);
        // Where the view of the moment meets the ground (the height of the horde); a level view always looks down.
        if (forward.Y > -0.05f) return;
        var centre = home.position + forward * ((horde.Y - home.position.Y) / forward.Y);
        var shift = (horde - centre) with { Y = 0f };
        _atHorde = true;
        GlideTo(home.position + shift, home.rotation);
    }

    /// <summary>The middle of the zombies on the roster, or of those still waiting in the level's "ENEMIES".</summary>
    private static Vector3? HordeCentre()
    {
        var points = new List<Vector3>();
        if (CharacterMANAGER.Instance is { } roster)
            foreach (var e in roster.enemies)
                if (e.IsAlive()) points.Add(e.position);
        if (points.Count == 0 && GameManager.Instance is { } game && GameManager.curLevel >= 0 && GameManager.curLevel < game.levels.Count
            && game.levels[GameManager.curLevel].transform.Find("ENEMIES") is { } waiting)
            foreach (var zombie in waiting.gameObject.GetComponentsInChildren<EnemyAI>(includeInactive: true))
                points.Add(zombie.transform.position);
        if (points.Count == 0) return null;
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Count;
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
        if (orbit?.cam is { } cam) _glide.Step(cam, Time.fixedDeltaTime * JoystickCameraStep.RealShare(Runtime!));
    }

    // A paused battle has no physics ticks: a glide goes on at the real frame's pace, as the sticks do.
    private void GlideWhilePaused()
    {
        if (Time.timeScale == 0f && orbit?.cam is { } cam) _glide.Step(cam, Time.unscaledDeltaTime);
    }

    // One-press keys go through the bindings, which the host runs once a frame whatever the game's speed.
    protected override void OnEnable()
    {
        var bindings = KeyBindings.Of(Runtime!);
        bindings.Bind(Key.Home, this, () =>
        {
            _atHorde = false;
            GlideHome();
        });
        bindings.Bind(Key.H, this, ToggleHordeView);
    }

    protected override void OnDisable()
    {
        KeyBindings.Of(Runtime!).UnbindAll(this);
        _glide.Stop();
        if (_zoomByKeys) zoomStick?.Release();
        _zoomByKeys = false;
        _wheelLeft = 0f;
        if (moveStick is { isPushed: true, isHeld: false }) moveStick.Release();
    }
}
