using System.Numerics;

namespace Hordeline.Engine.UI;

/// <summary>
/// The interface of one runtime: its canvases, the window size they are laid out for, and pointer routing.
/// The host tells it the window size every frame and feeds it presses, moves and releases as window points
/// (pixels, y down from the top-left corner, as the window reports them). A press goes to the top-most element
/// under the pointer that has a handler; elements without one let it fall through to what lies behind them.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    // Which canvases are listed: every zombie's health bar has one, and a horde registers without searching the list.
    private readonly HashSet<Canvas> _listed = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<UiDrawItem> _scratch = new();

    public int screenWidth { get; private set; } = 1280;

    public int screenHeight { get; private set; } = 720;

    /// <summary>Pixels a pointer must move from its press before drag steps begin.</summary>
    public float dragThreshold = 10f;

    public static UiSystem Of(Runtime runtime) => runtime.GetSystem<UiSystem>() ?? runtime.AddSystem(new UiSystem());

    /// <summary>Active canvases, lowest sorting order first (the order they draw in); equal orders keep the order they were switched on in.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases.OrderBy(c => c.sortingOrder).ToList();

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        screenWidth = width;
        screenHeight = height;
    }

    internal void Register(Canvas canvas)
    {
        if (_listed.Add(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        if (_listed.Remove(canvas)) _canvases.Remove(canvas);
    }

    public override void SceneUnloaded()
    {
        _canvases.Clear();
        _listed.Clear();
        _pointers.Clear();
    }

    /// <summary>
    /// Appends the canvas's visible graphics in drawing order (parents before children, earlier siblings first).
    /// Rectangles are screen pixels for a screen canvas, canvas units for a world canvas.
    /// </summary>
    public void BuildDrawList(Canvas canvas, List<UiDrawItem> into)
    {
        if (!canvas.isActiveAndEnabled) return;
        var scale = canvas.renderMode == CanvasMode.Screen ? canvas.ScaleFactor(screenWidth, screenHeight) : 1f;
        Collect(canvas.transform, scale, null, into);
    }

    private static void Collect(Transform t, float scale, UiRect? clip, List<UiDrawItem> into)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        foreach (var g in go.GetComponents<Graphic>())
            if (g.enabled)
                into.Add(new UiDrawItem(g, g.rectTransform.canvasRect.Scaled(scale), clip));
        var scroll = go.GetComponent<ScrollView>();
        if (scroll is { enabled: true, clipContent: true })
        {
            var r = scroll.view.canvasRect.Scaled(scale);
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        foreach (var child in t.Children)
            Collect(child, scale, clip, into);
    }

    /// <summary>Every press-taking graphic under a point (pixels, y up), top-most first.</summary>
    public List<Graphic> HitTest(Vector2 position)
    {
        var hits = new List<Graphic>();
        var canvases = Canvases;
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (canvas.renderMode != CanvasMode.Screen) continue;
            _scratch.Clear();
            BuildDrawList(canvas, _scratch);
            for (var i = _scratch.Count - 1; i >= 0; i--)
            {
                var item = _scratch[i];
                if (!item.graphic.raycastTarget) continue;
                if (item.clip is { } clip && !clip.Contains(position)) continue;
                if (item.screenRect.Contains(position)) hits.Add(item.graphic);
            }
        }
        return hits;
    }

    /// <summary>Converts a window point (y down from the top) to interface pixels (y up from the bottom).</summary>
    public Vector2 FromWindowPoint(Vector2 windowPoint) => new(windowPoint.X, screenHeight - windowPoint.Y);

    public void PointerPressed(int pointerId, Vector2 windowPoint)
    {
        Runtime.MakeCurrent();
        if (_pointers.ContainsKey(pointerId)) PointerReleased(pointerId, windowPoint);
        var position = FromWindowPoint(windowPoint);
        var e = new PointerEvent { pointerId = pointerId, position = position, screenPoint = windowPoint, pressPosition = position };
        var state = new PointerState(e);
        foreach (var hit in HitTest(position))
        {
            state.Press = FindUp<IPressHandler>(hit);
            state.Release = FindUp<IReleaseHandler>(hit);
            state.Click = FindUp<IClickHandler>(hit);
            state.Drag = FindUp<IDragStepHandler>(hit);
            if (state.Press is null && state.Release is null && state.Click is null && state.Drag is null) continue;
            e.pressTarget = hit.gameObject;
            break;
        }
        _pointers[pointerId] = state;
        if (e.pressTarget is null) return;
        if (Live(state.Press)) state.Press!.OnPress(e);
    }

    public void PointerMoved(int pointerId, Vector2 windowPoint)
    {
        if (!_pointers.TryGetValue(pointerId, out var state)) return;
        Runtime.MakeCurrent();
        var e = state.Event;
        var position = MoveTo(e, windowPoint);
        if (e.pressTarget is null || state.Drag is null) return;
        if (!e.dragging)
        {
            if (state.Drag is not IDragFromPressHandler && Vector2.Distance(position, e.pressPosition) < dragThreshold) return;
            e.dragging = true;
            // A drag taken by a container (a list around a button) cancels the button's click.
            if (!ReferenceEquals(state.Drag, state.Click)) state.Click = null;
        }
        if (Live(state.Drag)) state.Drag.OnDragStep(e);
    }

    public void PointerReleased(int pointerId, Vector2 windowPoint)
    {
        if (!_pointers.Remove(pointerId, out var state)) return;
        Runtime.MakeCurrent();
        var e = state.Event;
        var position = MoveTo(e, windowPoint);
        if (e.pressTarget is null) return;
        if (Live(state.Release)) state.Release!.OnRelease(e);
        if (e.dragging && state.Drag is IReleaseHandler dragRelease && !ReferenceEquals(dragRelease, state.Release) && Live(dragRelease))
            dragRelease.OnRelease(e);
        if (state.Click is { } click && Live(click) && StillOver(click, position)) click.OnClick(e);
    }

    // A pointer's later events carry the step since its last one, in interface units with y up.
    private Vector2 MoveTo(PointerEvent e, Vector2 windowPoint)
    {
        var position = FromWindowPoint(windowPoint);
        e.delta = position - e.position;
        e.position = position;
        e.screenPoint = windowPoint;
        return position;
    }

    /// <summary>Whether a pointer is down (pressed and not yet released).</summary>
    public bool IsPointerDown(int pointerId) => _pointers.ContainsKey(pointerId);

    private bool StillOver(IClickHandler click, Vector2 position)
    {
        foreach (var hit in HitTest(position))
        {
            var found = FindUp<IClickHandler>(hit);
            var anyHandler = found != null || FindUp<IPressHandler>(hit) != null || FindUp<IDragStepHandler>(hit) != null || FindUp<IReleaseHandler>(hit) != null;
            if (!anyHandler) continue;
            return ReferenceEquals(found, click);
        }
        return false;
    }

    private static bool Live(object? handler) => handler is Behaviour b ? b.isActiveAndEnabled : handler != null;

    // The nearest enabled handler on the element or its ancestors, up to its canvas.
    private static T? FindUp<T>(Graphic from) where T : class
    {
        for (var t = from.transform; t != null; t = t.parent)
        {
            foreach (var h in t.gameObject.GetComponents<T>())
                if (h is not Behaviour b || b.isActiveAndEnabled) return h;
            if (t.gameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private sealed class PointerState(PointerEvent e)
    {
        public readonly PointerEvent Event = e;
        public IPressHandler? Press;
        public IReleaseHandler? Release;
        public IClickHandler? Click;
        public IDragStepHandler? Drag;
    }
}
