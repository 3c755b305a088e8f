/*
 * Feeds the content loader out-of-range numbers, broken text encodings, odd folder entries and
 * damaged fonts, and checks what its report says. Object and Component wrap a fragment so that its
 * line is known, and AssertOneError writes it as templates/a.json and checks the single error.
 * Tests that need raw bytes, links or pipes start from a TempContent and place the entry in its
 * folder themselves, before loading. Loads go through the local Load helper, which puts a time
 * limit on them.
 */
using System.Diagnostics;
using System.Text;
using Hordeline.Engine.Content;

namespace Hordeline.Engine.Tests.Content;

/// <summary>
/// Values no engine part can be built from, text that is not text, and entries of the folder that are not files:
/// each is one error that names its file (and line where there is one), and loading never blocks or throws.
/// </summary>
public sealed class ContentFileFaultTests
{
    private static string Object(string entry) => $$"""
        {
          "name": "A",
          {{entry}}
        }
        """;

    private static string Component(string component) => Object($$"""
        "components": [
            {{component}}
          ],
        """);

    /// <summary>
    /// The large numbers cover two limits: 1e39 fits a double but not a float, while 1e309
    /// overflows a double too and gets its own wording. Items count from 1, so the middle of three
    /// is item 2. A scale of 0 is refused whether given as one number or as one axis.
    /// </summary>
    [Theory]
    [InlineData("\"position\": [0, 1e39, 0],", 3, "item 2 of \"position\" expects a number a float can hold")]
    [InlineData("\"position\": [0, 1e309, 0],", 3, "item 2 of \"position\" expects a number a float can hold (at most about 3.4e38 either way), got a number too large for any field")]
    [InlineData("\"rotation\": [-1e308, 0, 0],", 3, "item 1 of \"rotation\" expects a number a float can hold")]
    [InlineData("\"scale\": 0,", 3, "\"scale\" expects numbers above 0")]
    [InlineData("\"scale\": [1, 0, 1],", 3, "\"scale\" expects numbers above 0")]
    public void AnObjectWithAPoseNoTransformCanHoldIsRefused(string entry, int line, string message) =>
        AssertOneError(Object(entry), line, message);

    /// <summary>
    /// The bounds differ by field: mass, radius, size and height must be above 0, whereas drag may
    /// be 0. For maxParticles, 0 falls just below the range of 1 to 100000.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"Rigidbody\", \"mass\": -1 }", "field 'mass' of Rigidbody expects a number above 0, got the number -1")]
    [InlineData("{ \"type\": \"Rigidbody\", \"drag\": -0.5 }", "field 'drag' of Rigidbody expects a number of 0 or more")]
    [InlineData("{ \"type\": \"SphereCollider\", \"radius\": 0 }", "field 'radius' of SphereCollider expects a number above 0, got the number 0")]
    [InlineData("{ \"type\": \"BoxCollider\", \"size\": [1, 0, 1] }", "field 'size' of BoxCollider expects a number above 0")]
    [InlineData("{ \"type\": \"CharacterController\", \"height\": -2 }", "field 'height' of CharacterController expects a number above 0")]
    [InlineData("{ \"type\": \"ParticleEmitter\", \"maxParticles\": 0 }", "field 'maxParticles' of ParticleEmitter expects a whole number from 1 to 100000, got the number 0")]
    [InlineData("{ \"type\": \"ParticleEmitter\", \"maxParticles\": 2000000 }", "expects a whole number from 1 to 100000, got the number 2000000")]
    public void AComponentValueOutsideItsRangeIsRefused(string component, string message) =>
        AssertOneError(Component(component), 4, message);

    // Below 64 bytes a string is decoded on its own path, above it by the reader: both must refuse the same way.
    [Theory]
    [InlineData("short", "the file is not UTF-8 text")]
    [InlineData("long", "the file is not UTF-8 text")]
    [InlineData("short surrogate", "a string holds an escaped lone surrogate")]
    [InlineData("long surrogate", "a string holds an escaped lone surrogate")]
    [InlineData("surrogate key", "a string holds an escaped lone surrogate")]
    public void TextThatIsNotTextIsOneErrorAtItsLine(string fault, string message)
    {
        // Eighty extra characters lift the string past the 64-byte boundary. Both "long" and "long
        // surrogate" match the prefix; the other kinds stay short.
        var padding = fault.StartsWith("long", StringComparison.Ordinal) ? new string('x', 80) : "";
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. The pair is joined
        // in as bytes because encoding a C# string would not produce it. The surrogate cases are
        // valid UTF-8: the file contains the six characters of the escape, and the fault appears
        // only when it is decoded without a partner.
        var bytes = fault switch
        {
            "short" or "long" => Encoding.UTF8.GetBytes($"{{\n  \"name\": \"A{padding}").Concat(new byte[] { 0xC3, 0x28 }).Concat(Encoding.UTF8.GetBytes("\"\n}")).ToArray(),
            "surrogate key" => Encoding.UTF8.GetBytes("{\n  \"name\": \"A\",\n  \"\\ud800\": 1\n}"),
            _ => Encoding.UTF8.GetBytes($"{{\n  \"name\": \"A{padding}\\ud800\"\n}}"),
        };
        using var content = new TempContent();
        Directory.CreateDirectory(Path.Combine(content.Folder, "templates"));
        File.WriteAllBytes(Path.Combine(content.Folder, "templates", "a.json"), bytes);

        var errors = Load(content).Report.Errors;

        // Filters by file, so only errors of a.json are counted here.
        var error = Assert.Single(errors, e => e.File == "templates/a.json");
        Assert.Contains(message, error.Message);
        Assert.Equal(fault == "surrogate key" ? 3 : 2, error.Line);
    }

    /// <summary>
    /// Needs a Unix-like system, since it uses mkfifo and /dev/zero.
    /// </summary>
    [Theory]
    [InlineData("dangling link", "a symbolic link to")]
    [InlineData("named pipe", "a named pipe, not a regular file")]
    [InlineData("device", "a device, not a regular file")]
    public void AnEntryThatIsNoFileIsOneErrorAndNeverBlocks(string kind, string message)
    {
        // A healthy neighbour shares the folder, so the single error below also shows that it
        // loads without complaint.
        using var content = new TempContent(("templates/ok.json", Object("\"layer\": 0")));
        var path = Path.Combine(content.Folder, "templates", "bad.json");
        // Opening a pipe to read waits for a writer that never comes, and /dev/zero has no end, so
        // the loader has to recognise both before reading. Waiting for mkfifo to exit ensures the
        // pipe exists when the load starts.
        switch (kind)
        {
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(content.Folder, "nowhere.json")); break;
            case "named pipe": Process.Start("mkfifo", path).WaitForExit(); break;
            default: File.CreateSymbolicLink(path, "/dev/zero"); break;
        }

        var errors = Load(content).Report.Errors;

        var error = Assert.Single(errors);
        Assert.Equal("templates/bad.json", error.File);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void AFolderLinkLoopIsOneErrorAndItsFilesAreReadOnce()
    {
        using var content = new TempContent(("templates/props/box.json", Object("\"layer\": 0")));
        // The link points back to its own ancestor, so a walk that followed it would reach
        // box.json again under templates/props/again/props, and so on without end.
        Directory.CreateSymbolicLink(Path.Combine(content.Folder, "templates", "props", "again"), Path.Combine(content.Folder, "templates"));

        var library = Load(content);

        var error = Assert.Single(library.Report.Errors);
        // The trailing slash marks the entry as a folder. The error names the link, not the folder
        // it leads to.
        Assert.Equal("templates/props/again/", error.File);
        Assert.Contains("(a loop)", error.Message);
        Assert.Equal(1, library.FileCount);
    }

    // The window hands fonts to a rasteriser that trusts them; a damaged one is told, and the window uses its own.
    [Theory]
    [InlineData("random bytes", "it does not start like a TrueType or OpenType font")]
    [InlineData("cut short", "runs past the end of the file")]
    [InlineData("whole", null)]
    public void ADamagedFontIsAWarningAndAWholeOneIsNot(string kind, string? message)
    {
        var real = File.ReadAllBytes(Path.Combine(TestContent.Folder("fonts"), "DejaVuSans.ttf"));
        // The noise is computed, so each run sees the same bytes; it begins 0, 138, which is no
        // font signature. Half of the real font keeps a valid start, so that case gets past the
        // signature check and fails on a table lying beyond the end.
        var bytes = kind switch
        {
            "random bytes" => Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray(),
            "cut short" => real[..(real.Length / 2)],
            _ => real,
        };
        using var content = new TempContent();
        Directory.CreateDirectory(Path.Combine(content.Folder, "fonts"));
        File.WriteAllBytes(Path.Combine(content.Folder, "fonts", "Face.ttf"), bytes);

        var report = Load(content).Report;

        // A font problem must stay a warning, because errors stop a scene from being built.
        Assert.False(report.HasErrors);
        if (message is null) Assert.Empty(report.Warnings);
        else Assert.Contains(message, Assert.Single(report.Warnings, w => w.File == "fonts/Face.ttf").Message);
    }

    private static void AssertOneError(string text, int line, string message)
    {
        using var content = new TempContent(("templates/a.json", text));
        var error = Assert.Single(Load(content).Report.Errors);
        // Compared as a pair, so a failure shows file and line together.
        Assert.Equal(("templates/a.json", line), (error.File, error.Line));
        Assert.Contains(message, error.Message);
    }

    // A load that blocks (on a pipe, a device) fails the test instead of hanging the run.
    private static ContentLibrary Load(TempContent content)
    {
        var load = Task.Run(content.Load);
        // Wait returns false when the time runs out, and rethrows if the load failed, so a loader
        // that throws fails the test here as well. Reading Result afterwards cannot block, as the
        // task has finished.
        Assert.True(load.Wait(TimeSpan.FromSeconds(20)), "loading the folder did not finish");
        return load.Result;
    }
}
