using Hordeline.Engine;

namespace Hordeline.Desktop;

/// <summary>
/// One layer of a frame, drawn between the window's begin and end of drawing, in the host's order: the 3D scene,
/// then world-space interface (health bars), then the screen interface, then overlays.
/// </summary>
internal interface IFramePainter : IDisposable
{
    void Paint(Runtime runtime);
}
