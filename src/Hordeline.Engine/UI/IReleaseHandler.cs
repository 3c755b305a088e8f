namespace Hordeline.Engine.UI;

/// <summary>Receives the end of a press it took, or of a drag it followed, wherever the pointer is then.</summary>
public interface IReleaseHandler
{
    void OnRelease(PointerEvent e);
}
