/*
 * Runs LinkOpener against a small shell script in place of the desktop's opener and reads back
 * what that script was given. FakeOpener writes the script, Open starts it, and ArgumentsSeen
 * reads the file it leaves behind. The tests return early on Windows, where such a script can't be
 * started directly.
 */
using Hordeline.Engine.Services;

namespace Hordeline.Engine.Tests.Services;

/// <summary>The store link is handed to the desktop's opener as one argument, never to a shell.</summary>
public sealed class LinkOpenerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own folder and no args
    /// file from an earlier one.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hordeline-opener-" + Guid.NewGuid().ToString("N"));

    public LinkOpenerTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A stand-in opener that writes how many arguments it got and each one, then exits with the given code.
    private string FakeOpener(int exitCode)
    {
        var path = Path.Combine(_folder, "opener");
        // The first line written is the argument count, and each argument follows on its own line.
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{_folder}/args'\nexit {exitCode}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private string[] ArgumentsSeen() => File.ReadAllLines(Path.Combine(_folder, "args"));

    [Theory]
    [InlineData("https://hordeline.example/rate")]
    [InlineData("https://hordeline.example/a;touch {dir}/PWNED")]
    [InlineData("https://hordeline.example/x?q=$(touch {dir}/PWNED)&b=`touch {dir}/PWNED`")]
    [InlineData("https://hordeline.example/a' b \"c|touch {dir}/PWNED")]
    public void TheLinkReachesTheOpenerAsItsOnlyArgumentAndRunsNothing(string link)
    {
        if (OperatingSystem.IsWindows()) return;
        // The folder is known only at run time, so the test data holds {dir} in its place.
        link = link.Replace("{dir}", _folder);
        var opener = new LinkOpener(FakeOpener(0));

        Assert.True(opener.Open(link), opener.LastError);

        var seen = ArgumentsSeen();
        Assert.Equal("1", seen[0]);
        // The opener receives the escaped form of the link, in which a space is %20, for example.
        Assert.Equal(new Uri(link).AbsoluteUri, seen[1]);
        // Had a shell read the link, its touch command would have made this file.
        Assert.False(File.Exists(Path.Combine(_folder, "PWNED")));
        Assert.False(opener.StartInfo(link).UseShellExecute);
        Assert.Equal([link], opener.StartInfo(link).ArgumentList);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a link")]
    [InlineData("")]
    public void OnlyWebLinksAreOpened(string link)
    {
        if (OperatingSystem.IsWindows()) return;
        var opener = new LinkOpener(FakeOpener(0));
        Assert.False(opener.Open(link));
        // The args file exists only if the opener ran, so its absence shows that the link was
        // refused before any process started.
        Assert.False(File.Exists(Path.Combine(_folder, "args")));
        Assert.NotNull(opener.LastError);
    }

    [Fact]
    public void AMissingOrFailingOpenerIsReportedSoTheGameCanShowTheLink()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.False(new LinkOpener(Path.Combine(_folder, "no-such-opener")).Open("https://hordeline.example/rate"));
        // Here the opener does start, so the failure can be known only from its exit code.
        var failing = new LinkOpener(FakeOpener(3));
        Assert.False(failing.Open("https://hordeline.example/rate"));
        Assert.Contains("exit code 3", failing.LastError);
    }
}
