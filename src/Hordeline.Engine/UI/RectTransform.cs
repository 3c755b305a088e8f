using System.Numerics;

namespace Hordeline.Engine.UI;

/// <summary>
/// The 2D placement of an interface element inside its parent's rectangle, beside the object's Transform.
/// Units are canvas units with y up. The anchors are fractions of the parent's rectangle (0,0 its lower-left
/// corner, 1,1 its upper-right); <see cref="anchoredPosition"/> moves the pivot from the anchors' reference point,
/// and <see cref="sizeDelta"/> is the size beyond the anchors' span (the plain size when both anchors coincide).
/// The Transform's localScale scales the element and its children about the pivot; its position and rotation
/// are not used inside a canvas.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Sets both anchors to the same point.</summary>
    public void Anchor(float x, float y) => anchorMin = anchorMax = new Vector2(x, y);

    /// <summary>Stretches over the whole parent, with no margins.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>The nearest canvas up the hierarchy, or null when the element is not under one.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The rectangle in the element's own units, relative to its pivot.</summary>
    public UiRect rect => ComputeFrame().LocalRect;

    /// <summary>The rectangle in canvas space: canvas units from the screen's lower-left corner, or the world canvas's local plane.</summary>
    public UiRect canvasRect => ComputeFrame().CanvasRect;

    /// <summary>The rectangle in screen pixels, y up from the window's lower-left corner (screen canvases).</summary>
    public UiRect screenRect => canvasRect.Scaled(ScaleFactor());

    /// <summary>The pivot in screen pixels, y up from the lower-left corner; the same space as <see cref="PointerEvent.position"/>.</summary>
    public Vector2 screenPosition
    {
        get => ComputeFrame().Origin * ScaleFactor();
        set
        {
            var frame = ComputeFrame();
            var parentScale = frame.ParentScale;
            var shift = value / ScaleFactor() - frame.Origin;
            anchoredPosition += new Vector2(parentScale.X == 0 ? 0 : shift.X / parentScale.X, parentScale.Y == 0 ? 0 : shift.Y / parentScale.Y);
        }
    }

    private float ScaleFactor() => canvas?.scaleFactor ?? 1f;

    /// <summary>Where the pivot lands and how big one local unit is, in canvas space.</summary>
    internal UiFrame ComputeFrame()
    {
        var ownCanvas = gameObject.GetComponent<Canvas>();
        if (ownCanvas != null) return CanvasRootFrame(ownCanvas);

        var parentTransform = transform.parent?.gameObject.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"interface element '{name}' is not under a canvas (its parent has no RectTransform)");
        var parentFrame = parentTransform.ComputeFrame();
        var p = parentFrame.LocalRect;
        var boxMin = p.min + anchorMin * p.size;
        var boxMax = p.min + anchorMax * p.size;
        var size = boxMax - boxMin + sizeDelta;
        var pivotInParent = boxMin + (boxMax - boxMin) * pivot + anchoredPosition;
        var scale = parentFrame.Scale * new Vector2(transform.localScale.X, transform.localScale.Y);
        return new UiFrame(parentFrame.Origin + parentFrame.Scale * pivotInParent, scale, parentFrame.Scale, size, pivot);
    }

    private UiFrame CanvasRootFrame(Canvas c)
    {
        if (c.renderMode == CanvasMode.World)
            return new UiFrame(Vector2.Zero, Vector2.One, Vector2.One, sizeDelta, pivot);
        var ui = c.Runtime is { } rt ? UiSystem.Of(rt) : null;
        var w = ui?.screenWidth ?? (int)c.referenceResolution.X;
        var h = ui?.screenHeight ?? (int)c.referenceResolution.Y;
        var size = new Vector2(w, h) / c.ScaleFactor(w, h);
        return new UiFrame(pivot * size, Vector2.One, Vector2.One, size, pivot);
    }
}
