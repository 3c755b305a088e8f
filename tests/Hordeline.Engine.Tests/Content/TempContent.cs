using Hordeline.Engine.Content;

namespace Hordeline.Engine.Tests.Content;

/// <summary>A throwaway content folder written from (path, text) pairs and loaded with the test components allowed.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent(params (string Path, string Text)[] files)
    {
        Folder = Path.Combine(Path.GetTempPath(), "hordeline-content-" + Guid.NewGuid().ToString("N"));
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(Folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        Directory.CreateDirectory(Path.Combine(Folder, ContentLibrary.ScenesFolder));
    }

    public string Folder { get; }

    public ContentLibrary Load() => ContentLibrary.Load(Folder, new ContentTypes(typeof(TempContent).Assembly));

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }
}
