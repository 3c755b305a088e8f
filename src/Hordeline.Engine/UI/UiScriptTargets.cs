using System.Numerics;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.Scripting;

namespace Hordeline.Engine.UI;

/// <summary>
/// Where a script's click lands on the interface: the centre of an element as it is drawn this frame (screen
/// pixels, y up), found by its scene path or by the text of a label. Only elements the player can see count:
/// active, on a screen canvas, and not scrolled out of their list. A path to an object of the world (no rect
/// transform) lands where the main camera shows its position, if that is on screen.
/// </summary>
public sealed class UiScriptTargets : IScriptTargetResolver
{
    private readonly List<UiDrawItem> _items = new();

    public Vector2? FindByPath(Runtime runtime, string path)
    {
        var target = runtime.Scene.Find(path);
        if (target is null || !target.activeInHierarchy) return null;
        if (target.GetComponent<RectTransform>() is null) return OnScreen(runtime, target);
        foreach (var item in ShownItems(runtime))
            if (ReferenceEquals(item.graphic.gameObject, target)) return VisibleCentre(item);
        return null;
    }

    // An object of the world (a placement cell) is clicked where the main camera shows it, if it shows it at all.
    private static Vector2? OnScreen(Runtime runtime, GameObject target)
    {
        if (Camera.MainOf(runtime) is not { } camera) return null;
        var p = camera.WorldToScreenPoint(target.transform.position);
        var (w, h) = Screen.SizeOf(runtime);
        if (!(p.Z > 0f) || p.X < 0 || p.Y < 0 || p.X > w || p.Y > h) return null;
        return new Vector2(p.X, p.Y);
    }

    public Vector2? FindByLabel(Runtime runtime, string label)
    {
        var items = ShownItems(runtime);
        // The top-most match is the one a player would click.
        for (var i = items.Count - 1; i >= 0; i--)
            if (items[i].graphic is Text text && LabelOf(text) == label && VisibleCentre(items[i]) is { } centre)
                return centre;
        return null;
    }

    private static string LabelOf(Text text) => (text.richText ? RichText.StripTags(text.text) : text.text).Trim();

    private List<UiDrawItem> ShownItems(Runtime runtime)
    {
        var ui = UiSystem.Of(runtime);
        _items.Clear();
        foreach (var canvas in ui.Canvases)
            if (canvas.renderMode == CanvasMode.Screen) ui.BuildDrawList(canvas, _items);
        return _items;
    }

    private static Vector2? VisibleCentre(UiDrawItem item)
    {
        var centre = item.screenRect.center;
        if (item.clip is { } clip && !clip.Contains(centre)) return null;
        return centre;
    }
}
