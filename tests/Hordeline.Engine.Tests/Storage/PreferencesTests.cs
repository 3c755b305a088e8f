using Hordeline.Engine.Storage;

namespace Hordeline.Engine.Tests.Storage;

public sealed class PreferencesTests
{
    [Fact]
    public void ValuesPersistAcrossInstancesAndDeleteRemovesThem()
    {
        using var folder = new TempFolder();
        var dir = folder.Path;
        var prefs = new Preferences(dir);
        Assert.False(prefs.HasKey("levelCompleted"));
        Assert.Equal(0, prefs.GetInt("levelCompleted"));
        prefs.SetInt("levelCompleted", 7);
        prefs.SetString("name", "horde");
        prefs.SetInt("sounds", 0);
        prefs.DeleteKey("sounds");

        var again = new Preferences(dir);
        Assert.Equal(7, again.GetInt("levelCompleted"));
        Assert.Equal("horde", again.GetString("name"));
        Assert.False(again.HasKey("sounds"));
        Assert.Equal(1, again.GetInt("sounds", 1));
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json.tmp")), "the temporary file was renamed into place");
    }

    [Theory]
    [InlineData("{\"levelCompleted\": 7, \"sou")]   // truncated mid-write
    [InlineData("\u0001\u0002garbage\u00ff")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"levelCompleted\": {\"nested\": true}}")]
    public void DamagedFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        using var folder = new TempFolder();
        var dir = folder.Path;
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), content);

        var prefs = new Preferences(dir);

        Assert.False(prefs.HasKey("levelCompleted"));
        Assert.NotNull(prefs.RecoveredFrom);
        Assert.Equal(content, File.ReadAllText(prefs.RecoveredFrom!));
        prefs.SetInt("levelCompleted", 1);
        Assert.Equal(1, new Preferences(dir).GetInt("levelCompleted"));
    }

    [Fact]
    public void AWriteReplacesTheWholeFileAtomically()
    {
        using var folder = new TempFolder();
        var dir = folder.Path;
        var prefs = new Preferences(dir);
        prefs.SetInt("a", 1);
        var path = Path.Combine(dir, Preferences.FileName);
        using (File.Open(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            // A reader holding the old file sees it whole while the new one is renamed over it.
            prefs.SetInt("b", 2);
        }
        var text = File.ReadAllText(path);
        Assert.Contains("\"a\": 1", text);
        Assert.Contains("\"b\": 2", text);
    }

    [Fact]
    public void DataFolderHonoursTheOverrideVariable()
    {
        var previous = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, "/tmp/hordeline-x");
            Assert.Equal("/tmp/hordeline-x", DataFolder.Resolve());
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, previous);
        }
    }
}
