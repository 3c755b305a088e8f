/*
 * Writes the files in its constructor, so Load can run straight after, and leaves removal of the
 * folder to TempFolder on Dispose.
 */
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Tests.Content;

/// <summary>A throwaway content folder written from (path, text) pairs and loaded with the test components allowed.</summary>
public sealed class TempContent : IDisposable
{
    private readonly TempFolder _folder = new("hordeline-content-");

    public TempContent(params (string Path, string Text)[] files)
    {
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(Folder, path);
            // Paths such as "scenes/main.json" include subfolders, and WriteAllText does not
            // create them.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        // The scenes folder exists even when a test supplies no scene.
        Directory.CreateDirectory(Path.Combine(Folder, ContentLibrary.ScenesFolder));
    }

    public string Folder => _folder.Path;

    public ContentLibrary Load() => ContentLibrary.Load(Folder, new ContentTypes(typeof(TempContent).Assembly));

    public void Dispose()
    {
        _folder.Dispose();
    }
}
