namespace Hordeline.Engine.Content;

/// <summary>What a content file holds, decided by its top folder.</summary>
public enum ContentFileKind
{
    /// <summary>In scenes/: the root objects of a scene.</summary>
    Scene,

    /// <summary>In templates/ or levels/: one object tree that other files and the game copy.</summary>
    Template,

    /// <summary>In effects/: one particle effect, kept as a template like those of templates/.</summary>
    Effect,

    /// <summary>In sounds/: the recipes the sound bank is made from.</summary>
    Sounds,

    /// <summary>Anywhere else: one plain data object (an animator controller, a clip set).</summary>
    Data,
}
