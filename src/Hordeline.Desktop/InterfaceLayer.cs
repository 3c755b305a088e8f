using Hordeline.Desktop.Interface;
using Hordeline.Engine;
using static Raylib_cs.Raylib;

namespace Hordeline.Desktop;

/// <summary>The screen interface over the 3D view, drawn at the window's current size.</summary>
internal sealed class InterfaceLayer : IFramePainter
{
    private readonly UiPainter _painter;

    public InterfaceLayer(string fontFolder) => _painter = new UiPainter(fontFolder);

    public void Paint(Runtime runtime) => _painter.Draw(runtime, GetScreenWidth(), GetScreenHeight());

    public void Dispose() => _painter.Dispose();
}
