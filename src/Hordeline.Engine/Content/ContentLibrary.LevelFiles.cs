namespace Hordeline.Engine.Content;

/// <summary>Level files from outside the content folder: the player's own, built against this library.</summary>
public sealed partial class ContentLibrary
{
    private readonly object _levelFileLock = new();

    /// <summary>
    /// Reads one level file that lives outside the content folder (a player's own) and builds it as a template,
    /// against this library's templates, sounds and data: whatever it names is a content name looked up here, never
    /// a path, so a file can reach nothing but the shipped content. Errors name the file as <paramref name="shownAs"/>.
    /// Never throws on a bad file; the result's report says what is wrong.
    /// </summary>
    public LevelFile ReadLevelFile(string path, string shownAs)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var sink = new ContentErrorSink(shownAs);
        ContentNode? root = null;
        try
        {
            root = ContentParser.Parse(Storage.FileCheck.ReadAllBytes(path, MaxFileBytes), sink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            sink.At(0, CannotRead(e.Message, path));
        }
        GameObject? built = null;
        if (root != null)
        {
            // Building reads and notes across the library, which games running side by side share.
            lock (_levelFileLock)
            {
                _templateChain.Add(shownAs);
                try
                {
                    built = new TreeBuilder(this, sink, isScene: false).BuildTemplate(root);
                }
                finally
                {
                    _templateChain.RemoveAt(_templateChain.Count - 1);
                }
            }
        }
        var report = new ContentReport(Path.GetDirectoryName(Path.GetFullPath(path)) ?? Folder, sink.Errors.OrderBy(e => e.Line).ToList(), sink.Warnings);
        return new LevelFile(shownAs, report.HasErrors ? null : built, report);
    }
}
