using Color = Raylib_cs.Color;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.UI;
using Raylib_cs;
using Image = Hordeline.Engine.UI.Image;
using Transform = Hordeline.Engine.Transform;

namespace Hordeline.Desktop.Interface;

/// <summary>
/// Draws world canvases (health bars over units) inside the 3D pass as flat coloured panels, one canvas unit per
/// local unit of the canvas's transform. A panel reads left to right from whichever side the camera sees it, so a
/// bar turned to face the camera fills the way the player expects. Images only: world canvases carry no labels.
/// </summary>
public static class WorldCanvasPainter
{
    // Each later element sits this far in front of the one before, so a fill never fights its background.
    private const float LayerGap = 0.002f;

    private static readonly List<UiDrawItem> Items = new();

    /// <summary>Call between BeginMode3D and EndMode3D, after opaque geometry; <paramref name="camera"/> is the engine camera's transform.</summary>
    public static void Draw(Runtime runtime, Transform camera)
    {
        var ui = UiSystem.Of(runtime);
        var canvases = ui.Canvases;
        // Without world canvases (menus, the benchmark) there is no batch to flush and no state to change.
        if (!canvases.Any(c => c.renderMode == CanvasMode.World)) return;
        var eye = camera.position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in canvases)
        {
            if (canvas.renderMode != CanvasMode.World) continue;
            Items.Clear();
            ui.BuildDrawList(canvas, Items);
            var t = canvas.transform;
            var toEye = eye - t.position;
            var mirror = Vector3.Dot(toEye, t.forward) > 0f;
            var towardsEye = Vector3.Normalize(toEye.LengthSquared() > 1e-8f ? toEye : -t.forward);
            var layer = 0;
            foreach (var item in Items)
            {
                if (item.graphic is not Image image) continue;
                var color = RaylibColors.From(image.displayColor);
                if (color.A == 0) continue;
                var offset = towardsEye * (LayerGap * layer++);
                var rect = item.screenRect;
                List<Vector2> outline;
                if (image.fillMethod == FillMethod.Radial)
                    outline = ImageGeometry.RadialFill(rect, image.fillAmount, image.fillOrigin, image.fillClockwise);
                else
                {
                    if (image.fillMethod == FillMethod.Horizontal) rect = ImageGeometry.HorizontalFill(rect, image.fillAmount, image.fillOrigin).rect;
                    if (rect.width <= 0f) continue;
                    outline = new List<Vector2> { rect.center, rect.min, new(rect.xMax, rect.y), rect.max, new(rect.x, rect.yMax), rect.min };
                }
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                for (var i = 1; i + 1 < outline.Count; i++)
                {
                    Vertex(t, outline[0], mirror, offset);
                    Vertex(t, outline[i], mirror, offset);
                    Vertex(t, outline[i + 1], mirror, offset);
                }
                Rlgl.End();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Transform canvas, Vector2 p, bool mirror, Vector3 offset)
    {
        var world = canvas.TransformPoint(new Vector3(mirror ? -p.X : p.X, p.Y, 0f)) + offset;
        var r = RenderSpace.From(world);
        Rlgl.Vertex3f(r.X, r.Y, r.Z);
    }
}
