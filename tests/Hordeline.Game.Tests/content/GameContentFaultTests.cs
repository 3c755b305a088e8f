/*
 * Breaks a small playable content folder in one place at a time and checks that loading it reports
 * exactly that fault, at the right file and line. The constants Scene, Level and Zombie hold the
 * sound content, and FixtureContent writes them to a temporary folder, edits them by text
 * replacement and loads them through GameBoot.LoadContent. The tests then compare the report with
 * the line where a given text stands in the edited file. This works only while the unedited
 * fixture reports nothing, which TheFixtureItselfIsClean checks.
 */
using Hordeline.Engine.Content;

namespace Hordeline.Game.Tests.Content;

/// <summary>
/// What `check` passes the game plays: each fault that once passed the check and stopped a level (or left a battle
/// that could never end) is one error, or for a level that runs but is pointless one warning, at its file and line.
/// </summary>
public sealed class GameContentFaultTests
{
    // One playable level: its named children, a cell, a zombie, and a front of one group with one spawner.
    private const string Scene = """
        {
          "objects": [
            { "name": "Managers", "components": [
                { "type": "GameManager",
                  "levels": ["Level1"],
                  "moneys": [100],
                  "units": [3] },
                { "type": "CharacterMANAGER",
                  "enemyTemplates": ["templates/zombie"] },
            ] },
            { "template": "levels/level01", "name": "Level1", "active": false },
          ],
        }
        """;

    /// <summary>
    /// The numbers here are tied together: one group needs one entry each in dirs, dists and
    /// setKills, and the one zombie waiting in HORDE is what lets a wave at 1 kill be reached. The
    /// replaced texts in the rows below must match this text to the character, spaces included, so
    /// a change of layout here means a change there.
    /// </summary>
    private const string Level = """
        {
          "name": "Level1",
          "children": [
            { "name": "PLAYCAMPOS", "position": [0, 10, -10] },
            { "name": "Xmax" }, { "name": "Xmin" }, { "name": "Zmax" }, { "name": "Zmin" },
            { "name": "SETAREA", "children": [
                { "name": "Cell1", "components": [{ "type": "BoxCollider", "size": [1, 0.1, 1] }] },
            ] },
            { "name": "HORDE", "children": [{ "template": "templates/zombie", "name": "Waiting1" }] },
            { "name": "ENEMIES", "active": false },
            { "name": "FRONT",
              "components": [
                { "type": "LevelManager",
                  "dirs": ["z"],
                  "groups": ["FRONT/Wave1"],
                  "dists": [10],
                  "setKills": [1] },
              ],
              "children": [
                { "name": "Wave1", "active": false, "children": [
                    { "name": "Spawner", "components": [{ "type": "CreateEnemy", "model": 0 }] },
                ] },
              ] },
          ],
        }
        """;

    private const string Zombie = """{ "name": "Zombie", "components": [{ "type": "EnemyAI" }] }""";

    // (what is broken, file, the texts replaced and their replacements (split at "||"), the text on the line the
    // error names, the message)
    public static TheoryData<string, string, string, string, string, string> Errors => new()
    {
        { "moneys shorter than levels", "scenes/main.json", "\"moneys\": [100]", "\"moneys\": []", "\"moneys\"", "moneys has 0 value(s) for 1 levels" },
        { "units shorter than levels", "scenes/main.json", "\"units\": [3]", "\"units\": []", "\"units\"", "units has 0 value(s) for 1 levels" },
        { "a null level", "scenes/main.json", "\"levels\": [\"Level1\"]", "\"levels\": [null]", "\"levels\"", "levels item 1 is null" },
        { "no SETAREA", "levels/level01.json", "\"name\": \"SETAREA\"", "\"name\": \"SETAREAS\"", "\"levels\"", "level 1 ('Level1') has no child \"SETAREA\"" },
        { "no PLAYCAMPOS", "levels/level01.json", "\"name\": \"PLAYCAMPOS\"", "\"name\": \"CAMPOS\"", "\"levels\"", "has no child \"PLAYCAMPOS\"" },
        { "no cells", "levels/level01.json", "{ \"type\": \"BoxCollider\", \"size\": [1, 0.1, 1] }", "", "\"levels\"", "its \"SETAREA\" has no cells" },
        { "no zombies, no waves", "levels/level01.json", "{ \"template\": \"templates/zombie\", \"name\": \"Waiting1\" }||{ \"type\": \"CreateEnemy\", \"model\": 0 }", "||", "\"levels\"", "has no zombies and no spawners" },
        { "dirs longer than groups", "levels/level01.json", "\"dirs\": [\"z\"]", "\"dirs\": [\"z\", \"x\"]", "\"dirs\"", "dirs has 2 entries for 1 groups" },
        { "setKills shorter than groups", "levels/level01.json", "\"setKills\": [1]", "\"setKills\": []", "\"setKills\"", "setKills has 0 entries for 1 groups" },
        { "dists longer than groups", "levels/level01.json", "\"dists\": [10]", "\"dists\": [10, 12]", "\"dists\"", "dists has 2 entries for 1 groups" },
        { "a spawner's model past the roster", "levels/level01.json", "\"model\": 0", "\"model\": 4", "\"enemyTemplates\"", "spawner 'Level1/FRONT/Wave1/Spawner' makes zombie template 4, but the roster lists 1" },
        { "a random model with too few templates", "levels/level01.json", "\"model\": 0", "\"model\": -1", "\"enemyTemplates\"", "draws one of the first 12 zombie templates, but the roster lists 1" },
        { "a model below -1", "levels/level01.json", "\"model\": 0", "\"model\": -2", "\"model\"", "model -2 is not a zombie template" },
        { "a zombie template without its behaviour", "templates/zombie.json", "{ \"type\": \"EnemyAI\" }", "", "\"enemyTemplates\"", "enemyTemplates item 1 is 'Zombie', which has no EnemyAI" },
        { "a negative controller radius", "templates/zombie.json", "{ \"type\": \"EnemyAI\" }", "{ \"type\": \"EnemyAI\" }, { \"type\": \"CharacterController\", \"radius\": -0.3 }", "\"radius\"", "field 'radius' of CharacterController expects a number above 0, got the number -0.3" },
        { "a position of float infinity", "levels/level01.json", "[0, 10, -10]", "[0, 1e39, -10]", "1e39", "item 2 of \"position\" expects a number a float can hold" },
    };

    /// <summary>
    /// Takes one row through edit, load and compare. The fault text plays no part in the check and
    /// only names the row when the file is wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void EachFaultIsOneErrorAtItsFileAndLine(string fault, string file, string find, string replace, string lineText, string message)
    {
        using var content = new FixtureContent();
        content.Edit(file, find, replace);
        // The file that is edited is not always the file that is blamed. With SETAREA renamed in
        // levels/level01.json, the level is judged as the scene uses it, so the error stands at
        // the "levels" line of scenes/main.json. Rows that look for one of these four scene fields
        // therefore expect the scene file, and the others expect the edited file.
        var errorFile = lineText is "\"levels\"" or "\"moneys\"" or "\"units\"" or "\"enemyTemplates\"" ? "scenes/main.json" : file;

        var report = content.Load().Report;

        // Single also fails on a second error, so a fault must not set off follow-up errors from
        // other checks.
        var error = Assert.Single(report.Errors);
        Assert.True(error.File == errorFile, $"{fault}: {error}");
        // The line is looked up after the edit, so the text may be one that the replacement
        // brought in. An example is 1e39, which is above the largest float, about 3.4e38, and is
        // not in the sound fixture.
        Assert.Equal(content.LineOf(errorFile, lineText), error.Line);
        // Only a part of the message is compared, so the wording around it may change without
        // breaking the row.
        Assert.Contains(message, error.Message);
    }

    // Levels that run, but where the player can do nothing or a wave never comes: warned, and the game still starts.
    [Theory]
    [InlineData("scenes/main.json", "\"moneys\": [100]", "\"moneys\": [0]", "\"moneys\"", "has money 0: no fighter can be bought")]
    [InlineData("scenes/main.json", "\"units\": [3]", "\"units\": [0]", "\"units\"", "has a cap of 0: no fighter can be placed")]
    [InlineData("levels/level01.json", "\"setKills\": [1]", "\"setKills\": [2]", "\"setKills\"", "comes at 2 kills, but at most 1 zombies can have died by then")]
    public void ALevelThatCannotBePlayedIsAWarningThatSaysWhy(string file, string find, string replace, string lineText, string message)
    {
        using var content = new FixtureContent();
        // In the setKills row the wave waits for 2 kills, but only Waiting1 is there to die before
        // it, as the other zombies would come from the wave itself. Here the warning is always in
        // the file that was edited.
        content.Edit(file, find, replace);

        var report = content.Load().Report;

        // Errors are ruled out first, with the report as the failure text, because a warning must
        // leave the game able to start.
        Assert.False(report.HasErrors, report.ToString());
        var warning = Assert.Single(report.Warnings);
        Assert.Equal((file, content.LineOf(file, lineText)), (warning.File, warning.Line));
        Assert.Contains(message, warning.Message);
    }

    [Fact]
    public void TheFixtureItselfIsClean()
    {
        // The other tests count on this: anything reported for the untouched fixture would be
        // added to their single error or warning.
        using var content = new FixtureContent();
        var report = content.Load().Report;

        Assert.False(report.HasErrors, report.ToString());
        Assert.Empty(report.Warnings);
    }

    [Fact]
    public void ALevelFileNoScenePlacesIsAnError()
    {
        using var content = new FixtureContent();
        content.Write("levels/level02.json", Level.Replace("Level1", "Level2"));

        var error = Assert.Single(content.Load().Report.Errors);

        Assert.Equal(("levels/level02.json", 1), (error.File, error.Line));
        Assert.Contains("this level is placed by no scene", error.Message);
    }

    [Theory]
    [InlineData(true)]    // scenes/ has another scene but not main
    [InlineData(false)]   // scenes/ is empty
    public void AFolderWithoutTheFirstSceneFails(bool otherScene)
    {
        using var content = new FixtureContent();
        // Deleting the file leaves the scenes folder itself in place, so the two rows differ only
        // in whether it holds another scene.
        File.Delete(content.Path("scenes/main.json"));
        if (otherScene) content.Write("scenes/menu.json", """{ "objects": [] }""");

        var errors = content.Load().Report.Errors;

        // Contains rather than Single, since taking the scene away may bring other errors too,
        // such as the level that no scene places any more.
        Assert.Contains(errors, e => e.File == "scenes/main.json" && e.Message.Contains("the game starts with the scene 'main'", StringComparison.Ordinal));
    }

    /// <summary>
    /// One content folder on disk for one test. Each instance writes its own fresh copy of the
    /// fixture, so edits do not reach other tests, and disposing it removes the folder.
    /// </summary>
    private sealed class FixtureContent : IDisposable
    {
        private readonly TempFolder _folder = new("hordeline-faults-");

        public FixtureContent()
        {
            Write("scenes/main.json", Scene);
            Write("levels/level01.json", Level);
            Write("templates/zombie.json", Zombie);
        }

        /// <summary>
        /// Turns a content path such as "levels/level01.json" into a path on disk. The method hides
        /// the Path class of System.IO inside this type, which is why that class is written out in
        /// full here.
        /// </summary>
        public string Path(string file) => System.IO.Path.Combine(_folder.Path, "content", file);

        /// <summary>
        /// Creates the parent folder when needed and overwrites an existing file, so it serves both
        /// for the first copy and for files added later.
        /// </summary>
        public void Write(string file, string text)
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path(file))!);
            File.WriteAllText(Path(file), text);
        }

        /// <summary>
        /// Applies the replacements in order, each to the result of the one before, and writes the
        /// file back once. Every place where a text occurs is replaced.
        /// </summary>
        public void Edit(string file, string find, string replace)
        {
            var text = File.ReadAllText(Path(file));
            // The parts are paired by position, and Zip stops at the shorter list, so both sides
            // need the same number of parts. A replacement of "||" splits into two empty strings,
            // which removes both texts: that is how one row takes out the waiting zombie and the
            // spawner together.
            foreach (var (from, to) in find.Split("||").Zip(replace.Split("||")))
            {
                // Without this a text that no longer occurs would leave the file as it was, and
                // the test would fail later for an unclear reason.
                Assert.Contains(from, text);
                text = text.Replace(from, to, StringComparison.Ordinal);
            }
            File.WriteAllText(Path(file), text);
        }

        /// <summary>
        /// Gives the line, counted from 1, of the first line that holds the text. A text that is
        /// not found gives -1 + 1 = 0, which is no line of a file, so a text that occurs more than
        /// once must have the wanted line first.
        /// </summary>
        public int LineOf(string file, string text) =>
            Array.FindIndex(File.ReadAllLines(Path(file)), l => l.Contains(text, StringComparison.Ordinal)) + 1;

        /// <summary>
        /// Loads the way the game does at start, so the game's own checks on levels, rosters and
        /// the first scene are part of the report.
        /// </summary>
        public ContentLibrary Load() => GameBoot.LoadContent(System.IO.Path.Combine(_folder.Path, "content"));

        public void Dispose() => _folder.Dispose();
    }
}
