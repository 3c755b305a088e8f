namespace Hordeline.Sim;

/// <summary>Finds a folder of the repository's content from the working directory or the program's own.</summary>
internal static class ContentFolder
{
    public static string Find(string relative)
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, relative);
                if (Directory.Exists(candidate)) return candidate;
            }
        throw new DirectoryNotFoundException($"no '{relative}' folder above {Directory.GetCurrentDirectory()}");
    }
}
