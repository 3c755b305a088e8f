/*
 * Checks how the play command reads its arguments and refuses bad ones. Most tests go through
 * Play, which runs the command with captured writers and a temporary data folder and returns the
 * exit code and error text. Exit code 2 marks a bad request, 1 a trace file that cannot be
 * written. One test calls PlayOptions.Parse directly to see the parsed values, and the last runs a
 * whole battle to reach the final trace write.
 */
using Hordeline.Sim;

namespace Hordeline.Game.Tests.Humans;

public sealed class PlayArgumentTests
{
    private static (int code, string errors) Play(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        using var data = new TempFolder();
        var code = PlayCommand.Execute(args, output, errors, data.Path);
        // Callers of this helper all expect a refusal, so nothing may reach the normal output,
        // where a finished battle prints its result.
        Assert.Equal("", output.ToString());
        return (code, errors.ToString());
    }

    /// <summary>
    /// The first string is the expected start of the message, the rest are the arguments. Two
    /// counts sit at the edge of int: 2147483647 still parses and fails the limit of 100, while
    /// 2147483648 overflows and is reported as not a whole number. A bare number such as '4' is
    /// refused as a kind, so kinds are given by name.
    /// </summary>
    [Theory]
    [InlineData("play: --team item 2 'Snipr:2': unknown fighter kind 'Snipr'; the kinds are Hammer,", "--level", "1", "--team", "Shotgun:1,Snipr:2")]
    [InlineData("play: --team item 1 '4:2': unknown fighter kind '4'", "--level", "1", "--team", "4:2")]
    [InlineData("play: --team item 1 'AK47' is not KIND:COUNT", "--level", "1", "--team", "AK47")]
    [InlineData("play: --team item 1 'AK47:0': count '0' is not a whole number of 1 or more", "--level", "1", "--team", "AK47:0")]
    [InlineData("play: --level '0' is not a level number (1 is the first level)", "--level", "0", "--team", "AK47:1")]
    [InlineData("play: --level 'two' is not a level number", "--level", "two", "--team", "AK47:1")]
    [InlineData("play: --seed '-3' is not a whole number of 0 or more", "--level", "1", "--team", "AK47:1", "--seed", "-3")]
    [InlineData("play: --team is missing", "--level", "1")]
    [InlineData("play: --trace needs a value", "--level", "1", "--team", "AK47:1", "--trace")]
    [InlineData("play: unknown argument '--levl'", "--levl", "1")]
    [InlineData("play: --team item 1 'Hammer:2147483647': count 2147483647 is more than 100", "--level", "1", "--team", "Hammer:2147483647")]
    [InlineData("play: --team item 1 'Hammer:2147483648': count '2147483648' is not a whole number", "--level", "1", "--team", "Hammer:2147483648")]
    [InlineData("play: --trace needs the path of a file, not an empty one", "--level", "1", "--team", "AK47:1", "--trace", "")]
    public void ABadRequestIsRefusedNamingTheArgumentAndTheFault(string message, params string[] args)
    {
        var (code, errors) = Play(args);

        Assert.Equal(2, code);
        Assert.StartsWith(message, errors);
        Assert.Contains(PlayOptions.Usage, errors);
    }

    [Fact]
    public void ALevelTheSceneDoesNotHaveIsRefusedWithTheLevelsItHas()
    {
        var (code, errors) = Play("--level", "30", "--team", "Shotgun:1");

        Assert.Equal(2, code);
        // The back-reference \1 makes the upper end of the range equal the reported count.
        // Carriage returns are removed so the pattern fits either style of line ending.
        Assert.Matches(@"^play: --level 30 does not exist: the scene has (\d+) level\(s\), 1 to \1\n", errors.Replace("\r", ""));
    }

    [Fact]
    public void KindsAreReadByNameInAnyCaseAndKeepTheirOrder()
    {
        // Covers mixed case and a space after a comma. Parsing does not open the scene, so the
        // level is not checked against it here.
        var options = PlayOptions.Parse(["--team", "smg:2, Hammer:1,FTHROWER:3", "--level", "4", "--seed", "99", "--trace", "t.jsonl"]);

        Assert.Equal(new[] { (Weapon.SMG, 2), (Weapon.Hammer, 1), (Weapon.FThrower, 3) }, options.Team);
        Assert.Equal(4, options.Level);
        Assert.Equal(99UL, options.Seed);
        Assert.Equal("t.jsonl", options.TracePath);
    }

    // Trace paths that cannot be written are found before the battle starts: one line each, exit 1, no usage line.
    [Theory]
    [InlineData("missing folder", "the folder")]
    [InlineData("a folder", "is a folder")]
    public void ATracePathThatCannotBeWrittenIsRefusedBeforeTheBattle(string fault, string message)
    {
        using var temp = new TempFolder();
        // The temporary folder itself serves as the path that is a folder; the other path lies
        // under folders that do not exist.
        var path = fault == "a folder" ? temp.Path : Path.Combine(temp.Path, "no", "such", "trace.jsonl");

        var (code, errors) = Play("--level", "1", "--team", "Knives:1", "--trace", path);

        Assert.Equal(1, code);
        Assert.Contains(message, errors);
        // One line only, which also shows that the usage text is left out.
        Assert.Single(errors.TrimEnd().Split('\n'));
    }

    [Fact]
    public void ATraceThatFailsToWriteAtTheEndIsReportedAsAFault()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        using var data = new TempFolder();

        // On Linux /dev/full can be opened but fails each write as if the disk were full. The path
        // therefore passes the check before the battle, and the fault shows only when the trace is
        // written.
        var code = PlayCommand.Execute(["--level", "1", "--team", "Knives:5", "--trace", "/dev/full"], output, errors, data.Path);

        Assert.Equal(1, code);
        Assert.StartsWith("play: the trace could not be written to /dev/full", errors.ToString());
    }
}
