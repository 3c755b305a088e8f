using System.Numerics;

namespace Hordeline.Engine.Scripting;

/// <summary>Finds where on the screen an interface element is, so a script can click it (implemented by the interface).</summary>
public interface IScriptTargetResolver
{
    /// <summary>The screen point (bottom-left origin, y up) at the centre of the element at this scene path, or null if there is none to click.</summary>
    Vector2? FindByPath(Runtime runtime, string path);

    /// <summary>The centre of the first shown element whose label reads exactly <paramref name="label"/>, or null.</summary>
    Vector2? FindByLabel(Runtime runtime, string label);
}
