using Hordeline.Engine.Content;

namespace Hordeline.Game;

/// <summary>The types the game's content may name: the engine's and this assembly's components and data classes, and the game's layer names.</summary>
public static class GameContentTypes
{
    public static ContentTypes Create() => new ContentTypes(typeof(GameContentTypes).Assembly).WithLayers(Layers.Table);
}
