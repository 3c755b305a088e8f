namespace Hordeline.Engine.UI;

public enum CanvasMode
{
    /// <summary>Drawn over the 3D view, laid out in units of the reference resolution.</summary>
    Screen,

    /// <summary>A flat panel placed in the world by its object's transform (health bars); one canvas unit is one local unit.</summary>
    World,
}
