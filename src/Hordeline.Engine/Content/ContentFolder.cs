namespace Hordeline.Engine.Content;

/// <summary>Finds the game's content folder: a "content" folder with a "scenes" folder, beside the app or up from it.</summary>
public static class ContentFolder
{
    public const string Name = "content";

    /// <summary>Walks up from the current folder, then from the app's own folder; null when neither leads to one.</summary>
    public static string? Find()
    {
        return FindFrom(Environment.CurrentDirectory) ?? FindFrom(AppContext.BaseDirectory);
    }

    /// <summary>Like <see cref="Find"/>, for tools that cannot go on without one: no folder is an error that says where it looked.</summary>
    public static string Require() =>
        Find() ?? throw new DirectoryNotFoundException(
            $"no {Name} folder with a {ContentLibrary.ScenesFolder} folder above {Environment.CurrentDirectory} or {AppContext.BaseDirectory}");

    public static string? FindFrom(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, Name);
            if (Directory.Exists(Path.Combine(candidate, ContentLibrary.ScenesFolder))) return candidate;
        }
        return null;
    }
}
