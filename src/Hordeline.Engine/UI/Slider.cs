namespace Hordeline.Engine.UI;

/// <summary>
/// A horizontal slider from 0 to 1: a press on its track jumps the value to the pointer and a drag follows it from
/// the press on. <see cref="fill"/> shows the value as a horizontal fill and <see cref="handle"/> (anchored in the
/// track) rides along it. Each change runs <see cref="ValueChanged"/> and the <see cref="onValueChanged"/> bindings.
/// </summary>
public sealed class Slider : Behaviour, IPressHandler, IDragFromPressHandler
{
    public float value = 1f;

    /// <summary>Steps the value snaps to (20 gives 0.05); 0 or less for a smooth slider.</summary>
    public int steps = 20;

    public bool interactable = true;
    public Image? fill;
    public RectTransform? handle;

    public List<IInvokable> onValueChanged = new();

    public event Action<float>? ValueChanged;

    protected override void OnEnable() => ShowValue();

    /// <summary>Sets the value without telling anyone (as when a panel shows a stored setting).</summary>
    public void SetValueWithoutNotify(float v)
    {
        value = Snap(v);
        ShowValue();
    }

    public void OnPress(PointerEvent e) => FollowPointer(e);

    public void OnDragStep(PointerEvent e) => FollowPointer(e);

    private void FollowPointer(PointerEvent e)
    {
        if (!interactable) return;
        var track = GetComponent<RectTransform>()?.screenRect
            ?? throw new InvalidOperationException($"slider '{name}' has no RectTransform");
        if (track.width <= 0f) return;
        var next = Snap((e.position.X - track.x) / track.width);
        if (next == value) return;
        value = next;
        ShowValue();
        ValueChanged?.Invoke(value);
        Bindings.InvokeAll(onValueChanged);
    }

    private float Snap(float v)
    {
        v = Scalar.Clamp01(float.IsNaN(v) ? 0f : v);
        return steps > 0 ? MathF.Round(v * steps) / steps : v;
    }

    private void ShowValue()
    {
        if (fill != null)
        {
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = value;
        }
        if (handle != null) handle.anchorMin = handle.anchorMax = new System.Numerics.Vector2(value, handle.anchorMin.Y);
    }
}
