using Hordeline.Engine.Animation;
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Tests.Animation;

/// <summary>
/// The animation files of content/animation as the game loads them: through the content library, which refuses
/// misspelt fields and binds each controller to its clip sets.
/// </summary>
internal static class AnimationContent
{
    // The animation files need no game types, so the engine's own types load them out of the real content folder.
    private static readonly Lazy<ContentLibrary> Library = new(() =>
        ContentLibrary.Load(Path.GetDirectoryName(TestContent.Folder("animation"))!, new ContentTypes()));

    public static T Read<T>(string name) where T : class => Library.Value.GetData<T>("animation/" + name);

    /// <summary>A controller file with its clip sets, bound.</summary>
    public static AnimatorController Controller(string name) => Read<AnimatorController>(name);
}
