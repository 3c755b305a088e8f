/*
 * Runs the shipped scripts through the simulator's own command, in process, and judges them by
 * exit code and output. ScriptsFolder finds docs/scripts by climbing from the test's output
 * folder, Scripts turns its files into theory rows, and each row is one call of
 * ScriptCommand.Execute. A new script is therefore covered as soon as it is in the folder.
 */
using Hordeline.Sim;

namespace Hordeline.Game.Tests.Boot;

/// <summary>Every walk-through script we ship plays to its end headless, as `Hordeline.Sim script` plays it.</summary>
public sealed class WalkThroughScriptTests
{
    private static string ScriptsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "docs", "scripts");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"no docs/scripts above {AppContext.BaseDirectory}");
    }

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        // Sorted by ordinal so the rows keep one order on every file system, and named without the
        // folder so test names don't depend on where the checkout lies.
        foreach (var file in Directory.EnumerateFiles(ScriptsFolder(), "*.script").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void ShippedScriptPlaysToItsEnd(string script)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = ScriptCommand.Execute([Path.Combine(ScriptsFolder(), script)], output, errors);

        Assert.True(code == 0, $"{script}: {errors}");
        Assert.Matches(@"script: \d+ frames, game time", output.ToString());
    }

    [Fact]
    public void PreferencesFromTheCommandLineReplaceTheScriptsOwn()
    {
        // An empty preferences file stands for a player with no progress. The failing click proves
        // that the option won over the script's header.
        using var folder = new TempFolder();
        var prefs = folder.File("fresh.json");
        File.WriteAllText(prefs, "{}");
        var errors = new StringWriter();

        // Without the progress its header gives, the level 2 card is locked and the script's click finds nothing.
        var code = ScriptCommand.Execute([Path.Combine(ScriptsFolder(), "levels.script"), "--prefs", prefs], new StringWriter(), errors);

        Assert.Equal(1, code);
        Assert.Contains("no interface element to click", errors.ToString());
    }
}
