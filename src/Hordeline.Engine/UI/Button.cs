namespace Hordeline.Engine.UI;

/// <summary>
/// A clickable element. Its state tints <see cref="targetGraphic"/> (the graphic on its own object when not set).
/// A click runs <see cref="Clicked"/> listeners added in code, then the <see cref="onClick"/> bindings from data.
/// A button that is not interactable still catches presses (they do not fall through) but ignores them.
/// </summary>
public sealed class Button : Behaviour, IPressHandler, IReleaseHandler, IClickHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = new(1f, 1f, 1f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Bindings from scene data, run in order on each click.</summary>
    public List<IInvokable> onClick = new();

    public event Action? Clicked;

    private bool _pressed;
    private Graphic? _tinted;

    public bool isPressed => _pressed && interactable;

    public Color currentTint => !interactable ? disabledColor : _pressed ? pressedColor : normalColor;

    protected override void OnEnable() => BindTint();

    // Again at first run: the graphic may have been added after the button while the object was built.
    protected override void Start() => BindTint();

    private void BindTint()
    {
        if (_tinted != null && _tinted.TintedBy == this) _tinted.TintedBy = null;
        _tinted = targetGraphic ?? GetComponent<Graphic>();
        if (_tinted != null) _tinted.TintedBy = this;
    }

    protected override void OnDisable()
    {
        _pressed = false;
        if (_tinted != null && _tinted.TintedBy == this) _tinted.TintedBy = null;
        _tinted = null;
    }

    public void OnPress(PointerEvent e) => _pressed = interactable;

    public void OnRelease(PointerEvent e) => _pressed = false;

    public void OnClick(PointerEvent e)
    {
        if (!interactable || !isActiveAndEnabled) return;
        Click();
    }

    /// <summary>Runs the click as if pressed (keyboard shortcuts, tests); ignored when not interactable.</summary>
    public void Click()
    {
        if (!interactable) return;
        Clicked?.Invoke();
        Bindings.InvokeAll(onClick);
    }
}
