/*
 * Checks the Preferences store against real files in temporary folders: saving, recovery from
 * damaged files, failed saves, two instances on one file and background writing. Most tests change
 * values through one instance and then open a second on the same folder, because only the second
 * shows what reached the disk. RecoveredFrom tells where a damaged file was moved, and
 * LastWriteError tells whether the latest save failed. ListLog collects the warnings, so that
 * tests can count them.
 */
using System.Diagnostics;
using Hordeline.Engine.Storage;
using Microsoft.Extensions.Logging;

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

        // No Flush is called first: without background writing, each change is on disk when the
        // setter returns.
        var again = new Preferences(dir);
        Assert.Equal(7, again.GetInt("levelCompleted"));
        Assert.Equal("horde", again.GetString("name"));
        Assert.False(again.HasKey("sounds"));
        // The default of 1 is returned only if the key is really gone, since the deleted value was
        // 0.
        Assert.Equal(1, again.GetInt("sounds", 1));
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json.tmp")), "the temporary file was renamed into place");
    }

    [Theory]
    [InlineData("{\"levelCompleted\": 7, \"sou")]   // truncated mid-write
    [InlineData("\u0001\u0002garbage\u00ff")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"levelCompleted\": 1} {\"more\": 2}")]
    public void DamagedFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        using var folder = new TempFolder();
        var dir = folder.Path;
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), content);

        var prefs = new Preferences(dir);

        // In the last case the first object is valid by itself, but what follows it makes the
        // whole file damaged, so its value must not be used.
        Assert.False(prefs.HasKey("levelCompleted"));
        Assert.NotNull(prefs.RecoveredFrom);
        // The old content must survive unchanged under the new name, so that it can still be
        // looked at or repaired.
        Assert.Equal(content, File.ReadAllText(prefs.RecoveredFrom!));
        // Moving the file aside must leave the name free for the next save.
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
        // On Windows a file held open can be replaced only if its holder shares delete access, so
        // FileShare.Delete is needed here.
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
        // The variable belongs to the whole process, so it is put back even if the assertion
        // fails. Otherwise later code would resolve to this folder.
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

    // Each file holds "keep": 4 beside its fault, which must survive it.
    [Theory]
    [InlineData("""{"levelCompleted": 1, "levelCompleted": 5, "keep": 4}""", 5, false)]   // duplicate key: the highest
    [InlineData("""{"levelCompleted": 5, "levelCompleted": 1, "keep": 4}""", 5, false)]
    [InlineData("""{"levelCompleted": "3", "keep": 4}""", 3, false)]                      // an integer written as a string
    [InlineData("""{"levelCompleted": 3.0, "keep": 4}""", 3, false)]
    [InlineData("""{"levelCompleted": 3.5, "keep": 4}""", -1, true)]                      // dropped alone, the file kept aside
    [InlineData("""{"levelCompleted": {"nested": true}, "keep": 4}""", -1, true)]
    [InlineData("""{"levelCompleted": [2], "keep": 4}""", -1, true)]
    [InlineData("""{"levelCompleted": null, "keep": 4}""", -1, true)]
    [InlineData("""{"levelCompleted": 99999999999, "keep": 4}""", -1, true)]
    public void OneOddValueIsReadSensiblyOrDroppedAloneAndTheOthersStay(string content, int expected, bool dropped)
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, Preferences.FileName), content);
        var log = new ListLog();

        var prefs = new Preferences(folder.Path, log);

        // The default of -1 marks a dropped value. 3.0 is read as 3 because it is whole, 3.5 is
        // dropped, and 99999999999 is dropped because it is above the int limit of 2147483647.
        Assert.Equal(expected, prefs.GetInt("levelCompleted", -1));
        Assert.Equal(4, prefs.GetInt("keep"));
        Assert.Equal(dropped, prefs.RecoveredFrom != null);
        // Duplicate keys and numbers in strings are settled without a warning; only a dropped
        // value is logged, once and by its key.
        Assert.Equal(dropped ? 1 : 0, log.Lines.Count);
        if (dropped) Assert.Contains("'levelCompleted'", log.Lines[0]);
        // Saving writes the cleaned values back, so the next instance must read the same result
        // from the new file.
        prefs.SetInt("sounds", 0);
        var again = new Preferences(folder.Path);
        Assert.Equal(4, again.GetInt("keep"));
        Assert.Equal(expected, again.GetInt("levelCompleted", -1));
    }

    // Just over the limit, and far over it (20 MB, as a file of hundreds would be): the other keys stay either way.
    [Theory]
    [InlineData(Preferences.MaxStringLength + 1)]
    [InlineData(20_000_000)]
    public void AHugeStringIsDroppedAndTheNextSaveWorks(int length)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, Preferences.FileName);
        // Written directly to the file, because SetString refuses a string of this length.
        File.WriteAllText(path, $"{{\"levelCompleted\": 6, \"name\": \"{new string('x', length)}\", \"sounds\": 0}}");

        var prefs = new Preferences(folder.Path);
        prefs.SetInt("sounds", 1);

        Assert.False(prefs.HasKey("name"));
        Assert.Null(prefs.LastWriteError);
        Assert.Equal(6, new Preferences(folder.Path).GetInt("levelCompleted"));
        // The small size shows that the string has left the file and not just the memory.
        Assert.True(new FileInfo(path).Length < 1000);
        Assert.Throws<ArgumentException>(() => prefs.SetString("name", new string('y', Preferences.MaxStringLength + 1)));
    }

    // Not regular files: reading a pipe would block for ever, a dangling link has nothing behind it.
    [Theory]
    [InlineData("pipe")]
    [InlineData("dangling")]
    public void APreferencesFileThatIsNoFileIsMovedAsideWithoutBlocking(string kind)
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, Preferences.FileName);
        // Waiting for mkfifo to end makes sure that the pipe exists before the store looks at it.
        if (kind == "pipe") Process.Start("mkfifo", path).WaitForExit();
        else File.CreateSymbolicLink(path, Path.Combine(folder.Path, "nowhere"));
        var log = new ListLog();

        var prefs = new Preferences(folder.Path, log);
        prefs.SetInt("levelCompleted", 2);

        Assert.NotNull(prefs.RecoveredFrom);
        Assert.Single(log.Lines);
        Assert.Equal(2, new Preferences(folder.Path).GetInt("levelCompleted"));
    }

    // Where the file or the folder cannot be written, the values stay in memory, the fault is told once, and the
    // save succeeds at the first change after the fault is gone.
    [Theory]
    [InlineData("prefs.json is a folder")]
    [InlineData("the data folder is a file")]
    public void AFailedSaveIsReportedOnceAndTriedAgainAtTheNextChange(string fault)
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "data");
        // Either a folder stands where the file should go, or a file stands where the data folder
        // should go. Removing the blocker later ends the fault.
        var blocker = fault.StartsWith("prefs", StringComparison.Ordinal) ? Path.Combine(folder, Preferences.FileName) : folder;
        if (fault.StartsWith("prefs", StringComparison.Ordinal)) Directory.CreateDirectory(blocker);
        else File.WriteAllText(blocker, "");
        var log = new ListLog();
        // The constructor must not throw here, since the game should still run without a place to
        // save.
        var prefs = new Preferences(folder, log);
        var changes = new List<string?>();
        prefs.WriteErrorChanged += changes.Add;

        prefs.SetInt("levelCompleted", 4);
        prefs.SetInt("sounds", 0);

        Assert.NotNull(prefs.LastWriteError);
        Assert.Equal(4, prefs.GetInt("levelCompleted"));
        // Both changes above fail to save, but the fault is logged only once.
        Assert.Single(log.Lines, l => l.Contains("could not save"));
        if (fault.StartsWith("prefs", StringComparison.Ordinal)) Directory.Delete(blocker);
        else File.Delete(blocker);
        // One successful save writes all the values held in memory, including the two whose own
        // saves failed.
        prefs.SetInt("introduced3", 1);
        Assert.Null(prefs.LastWriteError);
        // The event is raised when the state changes and not at each failure: first with the
        // error, then with null once a save works.
        Assert.Equal(2, changes.Count);
        Assert.NotNull(changes[0]);
        Assert.Null(changes[1]);
        var again = new Preferences(folder);
        Assert.Equal((4, 0, 1), (again.GetInt("levelCompleted"), again.GetInt("sounds", 1), again.GetInt("introduced3")));
    }

    [Fact]
    public void TwoGamesOnOneStoreNeverLowerProgressNorDropEachOthersKeys()
    {
        using var folder = new TempFolder();
        var early = new Preferences(folder.Path);
        // Each instance names the key for itself; from then on a save keeps the larger of the
        // stored value and its own.
        early.KeepHighest("levelCompleted");
        early.SetInt("levelCompleted", 2);
        var late = new Preferences(folder.Path);
        late.KeepHighest("levelCompleted");

        late.SetInt("levelCompleted", 5);
        late.SetInt("rated", 1);
        early.SetInt("sounds", 0);          // the early game still holds 2 in memory
        early.SetInt("levelCompleted", 3);  // and wins a lower level afterwards

        var stored = new Preferences(folder.Path);
        // The early game's saves carry 2 and then 3, and neither may replace the stored 5. The
        // rated key, which it never loaded, must survive them too.
        Assert.Equal(5, stored.GetInt("levelCompleted"));
        Assert.Equal(1, stored.GetInt("rated"));
        Assert.Equal(0, stored.GetInt("sounds", 1));
    }

    [Fact]
    public void BackgroundWritesReturnAtOnceAndLandInOrder()
    {
        using var folder = new TempFolder();
        var prefs = new Preferences(folder.Path, writeInBackground: true);

        for (var i = 0; i < 50; i++) prefs.SetInt("levelCompleted", i);
        prefs.SetString("name", "last");
        // Waits for the queued writes. Without it the next instance could read an older file or
        // none.
        prefs.Flush();

        var stored = new Preferences(folder.Path);
        // 49 is the last of the 50 values, so an earlier write that landed late would show here.
        Assert.Equal(49, stored.GetInt("levelCompleted"));
        Assert.Equal("last", stored.GetString("name"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    private sealed class ListLog : ILogger
    {
        public List<string> Lines { get; } = new();

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Keeps the formatted text of warnings and worse, so information messages don't disturb
        /// the counts. The lock is there because a List can't take additions from several threads
        /// at once.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            lock (Lines) if (logLevel >= LogLevel.Warning) Lines.Add(formatter(state, exception));
        }
    }
}
