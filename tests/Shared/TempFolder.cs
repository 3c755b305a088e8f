namespace Hordeline.Tests;

/// <summary>
/// A fresh folder under the system's temporary folder for one test (preferences, traces, content written on the
/// fly), deleted with everything in it when the test disposes it.
/// </summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "hordeline-tests-") => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public override string ToString() => Path;

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}
