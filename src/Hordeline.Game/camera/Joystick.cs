using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.UI;

namespace Hordeline.Game;

/// <summary>
/// An on-screen stick on its knob: a drag moves the knob within its ring and publishes the offset as a vector of
/// length at most 1 (x minus the rightward push, y the upward push), release springs it back to zero. The move
/// stick publishes <see cref="deltaVec"/>, the zoom stick <see cref="deltaVecZoom"/>; the camera drivers read them.
/// </summary>
public sealed class Joystick : Behaviour, IPressHandler, IDragFromPressHandler, IReleaseHandler
{
    public bool isZoom;

    /// <summary>Travel of the knob in pixels of the interface's reference size (the ring scales with the window).</summary>
    public int MovementRange = 100;

    public AxisOption axesToUse = AxisOption.Both;
    public Vector3 m_StartPos;
    public bool m_UseX;
    public bool m_UseY;
    public int delta;
    public Vector3 newPos;

    private sealed class ClassLevel
    {
        public Vector3 deltaVec;
        public Vector3 deltaVecZoom;
    }

    private static readonly ClassState<ClassLevel> state = new();

    /// <summary>Output of the move stick.</summary>
    public static Vector3 deltaVec { get => state.Current.deltaVec; set => state.Current.deltaVec = value; }

    /// <summary>Output of the zoom stick.</summary>
    public static Vector3 deltaVecZoom { get => state.Current.deltaVecZoom; set => state.Current.deltaVecZoom = value; }

    private RectTransform? _knob;
    private Vector2 _restAnchored;
    private bool _started;

    /// <summary>True while the pointer holds the knob (keys then leave the stick alone).</summary>
    public bool isHeld { get; private set; }

    /// <summary>True while the knob is off its rest position, by the pointer or by keys.</summary>
    public bool isPushed { get; private set; }

    /// <summary>Screen pixels per unit of <see cref="MovementRange"/>.</summary>
    private float Scale => _knob?.canvas?.scaleFactor ?? 1f;

    private float RangePixels => MovementRange * Scale;

    protected override void Start() => EnsureStarted();

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        if (MovementRange <= 0)
            throw new InvalidOperationException($"{nameof(Joystick)} on '{name}' has a {nameof(MovementRange)} of {MovementRange}; it must be positive");
        _knob = GetComponent<RectTransform>();
        if (_knob != null) _restAnchored = _knob.anchoredPosition;
        m_StartPos = RestScreenPosition();
        m_UseX = axesToUse is AxisOption.Both or AxisOption.OnlyHorizontal;
        m_UseY = axesToUse is AxisOption.Both or AxisOption.OnlyVertical;
    }

    // The rest position in screen pixels, measured again at each press so a resized window keeps the stick centred.
    private Vector3 RestScreenPosition()
    {
        if (_knob is null) return m_StartPos;
        var now = _knob.anchoredPosition;
        _knob.anchoredPosition = _restAnchored;
        var rest = _knob.screenPosition;
        _knob.anchoredPosition = now;
        return new Vector3(rest, 0f);
    }

    public void OnPress(PointerEvent e)
    {
        EnsureStarted();
        if (!isPushed) m_StartPos = RestScreenPosition();
        isHeld = true;
    }

    public void OnDragStep(PointerEvent e) => DragTo(e.position);

    public void OnRelease(PointerEvent e)
    {
        isHeld = false;
        Release();
    }

    /// <summary>The drag step: the knob follows a pointer at this screen point, within its ring.</summary>
    public void DragTo(Vector2 pointer)
    {
        EnsureStarted();
        newPos = Vector3.Zero;
        if (m_UseX)
        {
            delta = (int)(pointer.X - m_StartPos.X);
            newPos.X = delta;
        }
        if (m_UseY)
        {
            delta = (int)(pointer.Y - m_StartPos.Y);
            newPos.Y = delta;
        }
        var range = RangePixels;
        if (newPos.Length() > range) newPos = Vector3.Normalize(newPos) * range;
        PlaceKnob(m_StartPos + newPos);
        isPushed = newPos != Vector3.Zero;
        Publish(m_StartPos + newPos);
    }

    /// <summary>Pushes the stick as the pointer would, by a fraction of its range per axis (keys use this).</summary>
    public void Push(Vector2 direction)
    {
        EnsureStarted();
        if (isHeld) return;
        if (direction == Vector2.Zero)
        {
            if (isPushed) Release();
            return;
        }
        if (!isPushed) m_StartPos = RestScreenPosition();
        // Half a pixel more than the range so truncation to whole pixels still reaches the rim.
        DragTo(new Vector2(m_StartPos.X, m_StartPos.Y) + direction * (RangePixels + 0.5f));
    }

    /// <summary>Springs the knob back to rest; the output becomes zero.</summary>
    public void Release()
    {
        EnsureStarted();
        isPushed = false;
        if (_knob != null) _knob.anchoredPosition = _restAnchored;
        Publish(m_StartPos);
    }

    private void PlaceKnob(Vector3 screen)
    {
        if (_knob != null) _knob.screenPosition = new Vector2(screen.X, screen.Y);
    }

    private void Publish(Vector3 value)
    {
        var d = m_StartPos - value;
        d.Y = -d.Y;
        d /= RangePixels;
        if (isZoom) deltaVecZoom = d;
        else deltaVec = d;
    }
}
