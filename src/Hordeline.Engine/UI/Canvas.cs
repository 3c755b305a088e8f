using System.Numerics;

namespace Hordeline.Engine.UI;

/// <summary>
/// The root of an interface tree. A screen canvas fills the window and scales its contents from
/// <see cref="referenceResolution"/>; a world canvas is a panel in the scene sized by its own rect transform.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasMode renderMode = CanvasMode.Screen;

    /// <summary>Canvases with a higher order draw later and take presses first.</summary>
    public int sortingOrder;

    public Vector2 referenceResolution = new(1280f, 720f);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>With <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 scales with the window's width, 1 with its height, values between blend the two logarithmically.</summary>
    public float matchWidthOrHeight = 0.5f;

    public RectTransform rectTransform =>
        GetComponent<RectTransform>() ?? throw new InvalidOperationException($"canvas '{name}' has no RectTransform");

    /// <summary>Screen pixels per canvas unit for a window of this size (1 for world canvases).</summary>
    public float ScaleFactor(float screenWidth, float screenHeight)
    {
        if (renderMode == CanvasMode.World) return 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            throw new InvalidOperationException($"canvas '{name}' has a reference resolution of {referenceResolution}; both sides must be positive");
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        var byWidth = screenWidth / referenceResolution.X;
        var byHeight = screenHeight / referenceResolution.Y;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(byWidth, byHeight);
            case ScreenMatchMode.Shrink: return MathF.Max(byWidth, byHeight);
        }
        var logW = MathF.Log(byWidth);
        var logH = MathF.Log(byHeight);
        return MathF.Exp(logW + (logH - logW) * Scalar.Clamp01(matchWidthOrHeight));
    }

    /// <summary>Screen pixels per canvas unit for the runtime's current window.</summary>
    public float scaleFactor
    {
        get
        {
            var ui = Runtime is { } rt ? UiSystem.Of(rt) : null;
            return ui is null ? 1f : ScaleFactor(ui.screenWidth, ui.screenHeight);
        }
    }

    protected override void OnEnable() => UiSystem.Of(Runtime!).Register(this);

    protected override void OnDisable() => Runtime?.GetSystem<UiSystem>()?.Unregister(this);
}
