/*
 * Builds a temporary copy of the game's content with two small, known levels for the solver tests.
 * The constructor copies the whole folder, rewrites the zombies of the first level, then changes
 * the money and fighter numbers in the main scene. Tests pass Content to the commands, and
 * disposing the fixture disposes the temporary folder.
 */
using System.Text.RegularExpressions;
using Hordeline.Engine.Content;

namespace Hordeline.Game.Tests.Balance;

/// <summary>
/// A copy of the game's content where the first level holds one feeble zombie next to the cells (one hammer beats
/// it), with 70 money and room for 2 fighters, and the second level has no money at all.
/// </summary>
public sealed partial class SolveFixture : IDisposable
{
    private readonly TempFolder _folder = new("hordeline-solve-fixture-");

    public SolveFixture()
    {
        var source = ContentFolder.FindFrom(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no content folder above the tests");
        Content = Path.Combine(_folder.Path, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var level = Path.Combine(Content, "levels", "level01.json");
        var zombies = File.ReadAllLines(level).Where(l => l.Contains("\"templates/zombies/", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(zombies);
        // The edit works on whole lines: the first zombie's line is swapped for the feeble one and
        // the others are cut with their newline. It relies on one zombie per line and on plain \n
        // line ends.
        var text = File.ReadAllText(level).Replace(zombies[0],
            """        {"template": "templates/zombies/shambler", "name": "Zombie1", "position": [0, 0, 4], "rotation": [0, 180, 0], "overrides": {"EnemyAI": {"health": 10, "meleeDamage": 1}}},""",
            StringComparison.Ordinal);
        foreach (var other in zombies.Skip(1)) text = text.Replace(other + "\n", "", StringComparison.Ordinal);
        File.WriteAllText(level, text);

        var scene = Path.Combine(Content, "scenes", "main.json");
        var main = File.ReadAllText(scene);
        main = FirstTwo("moneys").Replace(main, "${head}70, 0,", 1);
        main = FirstTwo("units").Replace(main, "${head}2,", 1);
        File.WriteAllText(scene, main);
    }

    public string Content { get; }

    /// <summary>
    /// Matches the list's opening and its first two numbers for moneys, or only its first for
    /// units, each with its comma. With the replacement above, [50, 80, 90] under moneys becomes
    /// [70, 0, 90], so later levels keep their values.
    /// </summary>
    private static Regex FirstTwo(string list) => new($"(?<head>\"{list}\": \\[)\\s*\\d+,{(list == "moneys" ? "\\s*\\d+," : "")}");

    public void Dispose() => _folder.Dispose();
}
