using System.Numerics;

namespace Hordeline.Engine.UI;

/// <summary>
/// A horizontal list wider than its view. <see cref="horizontalNormalizedPosition"/> runs from 0 (content's left
/// edge at the view's left) to 1 (content's right edge at the view's right) and is always clamped to that range.
/// Dragging anywhere in the view scrolls it, also when the press began on a button in the list (the button's
/// click is then cancelled). Each press sees one press event, its drag steps and one release event.
/// </summary>
public sealed class ScrollView : Behaviour, IPressHandler, IDragStepHandler, IReleaseHandler
{
    public RectTransform? content;

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport;

    /// <summary>Hides the parts of the content outside the view, for drawing and for presses.</summary>
    public bool clipContent = true;

    public List<IInvokable> onPress = new();
    public List<IInvokable> onDrag = new();
    public List<IInvokable> onRelease = new();

    /// <summary>Run with the new position as a Vector2 (x the horizontal position, y 0).</summary>
    public List<IInvokable> onValueChanged = new();

    public event Action? Pressed;
    public event Action? Dragged;
    public event Action? Released;
    public event Action<Vector2>? ValueChanged;

    private bool _held;
    private bool _dragStarted;
    private float _dragStartPosition;
    private float _dragStartPointerX;

    public RectTransform view => viewport ?? GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"scroll view '{name}' has no RectTransform");

    private RectTransform Content => content ?? throw new InvalidOperationException($"scroll view '{name}' has no content set");

    /// <summary>How far the content can move, in canvas units; 0 when it fits in the view.</summary>
    public float scrollRange
    {
        get
        {
            var range = Content.canvasRect.width - view.canvasRect.width;
            return range > 0f ? range : 0f;
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            var range = scrollRange;
            if (range <= 0f) return 0f;
            return Scalar.Clamp01((view.canvasRect.x - Content.canvasRect.x) / range);
        }
        set
        {
            if (float.IsNaN(value)) throw new ArgumentException($"scroll position of '{name}' must be a number", nameof(value));
            var range = scrollRange;
            if (range <= 0f) return;
            var before = horizontalNormalizedPosition;
            var target = Scalar.Clamp01(value);
            var shift = view.canvasRect.x - target * range - Content.canvasRect.x;
            var parentScale = Content.ComputeFrame().ParentScale.X;
            if (parentScale != 0f) Content.anchoredPosition += new Vector2(shift / parentScale, 0f);
            var after = horizontalNormalizedPosition;
            if (MathF.Abs(after - before) > 1e-7f)
            {
                var v = new Vector2(after, 0f);
                ValueChanged?.Invoke(v);
                Bindings.InvokeAll(onValueChanged, v);
            }
        }
    }

    public void OnPress(PointerEvent e)
    {
        if (_held) return;
        _held = true;
        _dragStarted = false;
        Pressed?.Invoke();
        Bindings.InvokeAll(onPress);
    }

    public void OnDragStep(PointerEvent e)
    {
        if (!_held) OnPress(e);
        if (!_dragStarted)
        {
            _dragStarted = true;
            _dragStartPosition = horizontalNormalizedPosition;
            _dragStartPointerX = e.position.X;
        }
        var range = scrollRange;
        if (range > 0f)
        {
            var scale = (view.canvas?.scaleFactor ?? 1f) * MathF.Max(1e-6f, view.ComputeFrame().Scale.X);
            var movedUnits = (e.position.X - _dragStartPointerX) / scale;
            horizontalNormalizedPosition = _dragStartPosition - movedUnits / range;
        }
        Dragged?.Invoke();
        Bindings.InvokeAll(onDrag);
    }

    public void OnRelease(PointerEvent e)
    {
        if (!_held) return;
        _held = false;
        _dragStarted = false;
        Released?.Invoke();
        Bindings.InvokeAll(onRelease);
    }

    protected override void OnDisable()
    {
        _held = false;
        _dragStarted = false;
    }
}
