using Hordeline.Engine.Content;

namespace Hordeline.Game;

/// <summary>The types the game's content may name: the engine's and this assembly's components and data classes.</summary>
public static class GameContentTypes
{
    public static ContentTypes Create() => new(typeof(GameContentTypes).Assembly);
}
