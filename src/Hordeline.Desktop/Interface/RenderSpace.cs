using System.Numerics;

namespace Hordeline.Desktop.Interface;

/// <summary>
/// The engine is left-handed (z forward); the graphics library is right-handed. Like the scene renderer,
/// the painters mirror z and nothing else, so world-space interface and particles land on the scene's objects.
/// </summary>
internal static class RenderSpace
{
    public static Vector3 From(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);
}
