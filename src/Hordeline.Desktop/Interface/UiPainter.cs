/*
 * Turns the draw list of each screen canvas into raylib calls. Draw walks the list in order, draws
 * images at once and queues texts, which FlushText draws when an image would cover one and again
 * at the end of the canvas. DrawImage chooses between a radial fan, a textured rectangle, a
 * rounded one and a plain one; DrawLabel places runs of text line by line. The methods share the
 * current clip and the screen height, so Draw stores the height before any rectangle is converted.
 * Dispose has to run while the window is still open.
 */
using Color = Raylib_cs.Color;
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Image = Hordeline.Engine.UI.Image;

namespace Hordeline.Desktop.Interface;

/// <summary>
/// Draws a runtime's screen canvases over the 3D view. Call <see cref="Draw"/> after the 3D pass and before the
/// frame ends, with the window's size; it also tells the interface that size, so layout and hit-testing agree with
/// what is drawn. Shapes are drawn as they come and labels are held back and drawn together (one font atlas, one
/// batch) until a later shape would cover one of them, so labels never flush the shape batch per element.
/// </summary>
public sealed class UiPainter : IDisposable
{
    private const int RoundSegments = 8;

    private readonly FontSet _fonts;
    private readonly SpriteTextures _sprites = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly List<UiDrawItem> _pendingText = new();
    /// <summary>
    /// The clip raylib is using now, null for none. Only SetClip may change it, or the two fall out
    /// of step.
    /// </summary>
    private UiRect? _scissor;
    private int _screenHeight;

    /// <param name="fontFolder">content/fonts of the repository.</param>
    public UiPainter(string fontFolder) => _fonts = new FontSet(fontFolder);

    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        var ui = UiSystem.Of(runtime);
        ui.SetScreenSize(screenWidth, screenHeight);
        _screenHeight = screenHeight;
        foreach (var canvas in ui.Canvases)
        {
            if (canvas.renderMode != CanvasMode.Screen) continue;
            _items.Clear();
            ui.BuildDrawList(canvas, _items);
            var scale = canvas.ScaleFactor(screenWidth, screenHeight);
            foreach (var item in _items)
            {
                switch (item.graphic)
                {
                    case Image image:
                        // Flushing comes before SetClip, because FlushText sets the clip of each
                        // label it draws.
                        if (CoversPendingText(item)) FlushText(scale);
                        SetClip(item.clip);
                        DrawImage(image, item.screenRect, scale);
                        break;
                    case Text:
                        _pendingText.Add(item);
                        break;
                }
            }
            // Emptied before the next canvas, which may have another scale and lies on top of this
            // one.
            FlushText(scale);
        }
        // A clip left open would also cut whatever is drawn after the interface.
        SetClip(null);
    }

    /// <summary>
    /// Compares the labels' boxes, not their glyphs or clips.
    /// </summary>
    private bool CoversPendingText(UiDrawItem image)
    {
        foreach (var t in _pendingText)
            if (t.screenRect.Overlaps(image.screenRect)) return true;
        return false;
    }

    private void FlushText(float scale)
    {
        foreach (var item in _pendingText)
        {
            SetClip(item.clip);
            DrawLabel((Text)item.graphic, item.screenRect, scale);
        }
        _pendingText.Clear();
    }

    private void SetClip(UiRect? clip)
    {
        // Changing the scissor makes raylib draw its batch, so an unchanged clip returns early.
        // The start is measured from the top: in a window 720 high, a clip at y 100 with height 50
        // begins at 570.
        if (clip == _scissor) return;
        if (_scissor != null) EndScissorMode();
        _scissor = clip;
        if (clip is { } c)
            BeginScissorMode((int)MathF.Floor(c.x), (int)MathF.Floor(_screenHeight - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
    }

    // Interface rectangles are y up from the bottom; the window's are y down from the top.
    private Rectangle ToWindow(UiRect r) => new(r.x, _screenHeight - r.yMax, r.width, r.height);

    private Vector2 ToWindow(Vector2 p) => new(p.X, _screenHeight - p.Y);

    private void DrawImage(Image image, UiRect rect, float scale)
    {
        var color = RaylibColors.From(image.displayColor);
        // Empty rectangles stop here, since the code below divides by width and height.
        if (color.A == 0 || rect.width <= 0 || rect.height <= 0) return;
        Texture2D? texture = image.sprite is { } sprite ? _sprites.Get(sprite) : null;

        if (image.fillMethod == FillMethod.Radial)
        {
            // The whole rectangle goes along with the fan, because texture coordinates are
            // measured against it and not against the filled part.
            DrawFan(ImageGeometry.RadialFill(rect, image.fillAmount, image.fillOrigin, image.fillClockwise), rect, texture, color);
            return;
        }

        float u0 = 0f, u1 = 1f;
        if (image.fillMethod == FillMethod.Horizontal)
        {
            (rect, u0, u1) = ImageGeometry.HorizontalFill(rect, image.fillAmount, image.fillOrigin);
            if (rect.width <= 0) return;
        }
        var dest = ToWindow(rect);
        if (texture is { } tex)
        {
            // Takes the same share of the texture as of the rectangle, so a partial fill uncovers
            // the picture instead of squeezing it.
            var source = new Rectangle(u0 * tex.Width, 0, (u1 - u0) * tex.Width, tex.Height);
            DrawTexturePro(tex, source, dest, Vector2.Zero, 0f, color);
        }
        else if (image.shape == ImageShape.Rounded && image.cornerRadius > 0f)
        {
            var shorter = MathF.Min(dest.Width, dest.Height);
            // Roundness is the radius as a share of half the shorter side: a radius of 20 at scale
            // 1 on 220 by 84 gives 40 / 84, about 0.48.
            var roundness = Math.Clamp(2f * image.cornerRadius * scale / shorter, 0f, 1f);
            DrawRectangleRounded(dest, roundness, RoundSegments, color);
        }
        else DrawRectangleRec(dest, color);
    }

    private void DrawFan(List<Vector2> fan, UiRect rect, Texture2D? texture, RColor color)
    {
        if (fan.Count < 3) return;
        // Begin with a new mode resets the batch's texture, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        // Without a sprite the default white texture is used, which leaves the plain colour as it
        // is.
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            var a = fan[0];
            var b = fan[i];
            var c = fan[i + 1];
            // The library wants each triangle counter-clockwise on screen (y down).
            var wa = ToWindow(a);
            var wb = ToWindow(b);
            var wc = ToWindow(c);
            // With y down, a positive cross product means clockwise, so two corners are swapped.
            // The interface points are swapped along with the window points, which keeps each
            // texture coordinate at its corner.
            if ((wb.X - wa.X) * (wc.Y - wa.Y) - (wb.Y - wa.Y) * (wc.X - wa.X) > 0) (b, c, wb, wc) = (c, b, wc, wb);
            Vertex(a, wa);
            Vertex(b, wb);
            Vertex(c, wc);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p, Vector2 w)
        {
            // The vertical coordinate is flipped: the rectangle's y rises while texture rows run
            // down from the top.
            Rlgl.TexCoord2f((p.X - rect.x) / rect.width, 1f - (p.Y - rect.y) / rect.height);
            Rlgl.Vertex2f(w.X, w.Y);
        }
    }

    private void DrawLabel(Text text, UiRect rect, float scale)
    {
        if (string.IsNullOrEmpty(text.text)) return;
        var font = text.bold ? _fonts.Bold : _fonts.Regular;
        var size = MathF.Max(1f, text.fontSize * scale);
        var lineHeight = size * MathF.Max(0.1f, text.lineSpacing);
        var lines = text.Lines();
        // The last line counts with its plain size: three lines of size 20 at spacing 1.5 take 30
        // * 2 + 20 = 80.
        var blockHeight = lineHeight * (lines.Count - 1) + size;
        var window = ToWindow(rect);
        // The alignment value is row * 3 + column, so 7 means column 1 and row 2, bottom centre.
        // This depends on the order of the enum.
        var column = (int)text.alignment % 3;
        var row = (int)text.alignment / 3;
        var y = row switch
        {
            0 => window.Y,
            1 => window.Y + (window.Height - blockHeight) * 0.5f,
            _ => window.Y + window.Height - blockHeight,
        };
        foreach (var line in lines)
        {
            var width = 0f;
            foreach (var run in line) width += MeasureTextEx(font, run.text, size, 0f).X;
            var x = column switch
            {
                0 => window.X,
                1 => window.X + (window.Width - width) * 0.5f,
                _ => window.X + window.Width - width,
            };
            foreach (var run in line)
            {
                var c = RaylibColors.From(run.color);
                // Only the drawn position is rounded to whole pixels; x keeps its fraction, so
                // errors do not add up along the line. A transparent run is skipped but still
                // takes its width.
                if (c.A > 0) DrawTextEx(font, run.text, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, c);
                x += MeasureTextEx(font, run.text, size, 0f).X;
            }
            y += lineHeight;
        }
    }

    public void Dispose()
    {
        _sprites.Dispose();
        _fonts.Dispose();
    }
}
