namespace Hordeline.Engine.Rendering;

/// <summary>The ground images the window host generates at start-up; a renderer may draw with one.</summary>
public enum SurfaceTexture
{
    None,
    Grass,
    Dirt,
    Checker,
}
