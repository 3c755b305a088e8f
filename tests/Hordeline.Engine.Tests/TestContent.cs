namespace Hordeline.Engine.Tests;

/// <summary>Finds the repository's content folders from the test binaries.</summary>
internal static class TestContent
{
    public static string Folder(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", relative);
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"no content/{relative} above {AppContext.BaseDirectory}");
    }

    /// <summary>A runtime whose preferences folder is a fresh path that nothing creates unless a test saves there.</summary>
    public static Runtime NewRuntime(ulong seed = 1) =>
        new(new RuntimeOptions { Seed = seed, DataFolder = TestRuntime.UnusedFolder() });
}
