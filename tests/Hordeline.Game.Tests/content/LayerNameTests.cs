/*
 * Writes a single template to a temporary content folder, loads it with the game's component types
 * and checks how layer names are read. LoadTemplate does the writing and loading and hands the
 * folder back, and the caller must delete it. One test loads every layer of Layers.Table by name,
 * the other checks the errors for misspelt names.
 */
using Hordeline.Engine;
using Hordeline.Engine.Content;

namespace Hordeline.Game.Tests.Content;

/// <summary>Content names the game's layers; a name the table does not have is an error at its line.</summary>
public sealed class LayerNameTests
{
    private static ContentLibrary LoadTemplate(string text, out string folder)
    {
        // The new Guid gives each call its own folder, so tests running side by side do not share
        // files.
        folder = Path.Combine(Path.GetTempPath(), "hordeline-layers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, ContentLibrary.ScenesFolder));
        Directory.CreateDirectory(Path.Combine(folder, "templates"));
        File.WriteAllText(Path.Combine(folder, "templates", "thing.json"), text);
        return ContentLibrary.Load(folder, GameContentTypes.Create());
    }

    [Fact]
    public void EveryLayerOfTheTableLoadsByNameAsItsNumber()
    {
        // One child for each layer, named after it, so the child can be found by that name below.
        // With $$ only double braces insert a value, and the single ones stay as JSON.
        var children = string.Join(",\n", Layers.Table.Layers.Select(l => $$"""{ "name": "{{l.Name}}", "layer": "{{l.Name}}" }"""));
        var library = LoadTemplate($$"""
            { "name": "Thing", "layer": "zombie",
              "components": [{ "type": "HumanAI", "lineSight": ["default", "loose", 17] }],
              "children": [{{children}}] }
            """, out var folder);
        try
        {
            Assert.False(library.Report.HasErrors, library.Report.ToString());
            var thing = library.GetTemplate("templates/thing");
            Assert.Equal(Layers.Zombie, thing.layer);
            foreach (var l in Layers.Table.Layers) Assert.Equal(l.Number, thing.transform.Find(l.Name)!.gameObject.layer);
            // A layer mask has one bit for each layer. The list mixes names with the plain number
            // 17, which must set bit 17, the one for Layers.Prop.
            Assert.Equal((1 << Layers.Default) | (1 << Layers.Loose) | (1 << Layers.Prop), thing.GetComponent<HumanAI>()!.lineSight.value);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AMisspeltLayerIsReportedWithItsFileLineAndTheNearestName()
    {
        var library = LoadTemplate("""
            { "name": "Thing",
              "layer": "zombies",
              "components": [{ "type": "HumanAI",
                "lineSight": ["default", "humn"] }] }
            """, out var folder);
        Directory.Delete(folder, recursive: true);

        // Collection wants exactly these two errors in this order, so the first bad name must not
        // stop the reading before the second, which sits inside a component.
        Assert.Collection(library.Report.Errors,
            e => Assert.Equal(("templates/thing.json", 2, true), (e.File, e.Line, e.Message.Contains("unknown layer 'zombies' (did you mean 'zombie'?)"))),
            e => Assert.Equal(("templates/thing.json", 4, true), (e.File, e.Line, e.Message.Contains("unknown layer 'humn' (did you mean 'human'?)"))));
    }
}
