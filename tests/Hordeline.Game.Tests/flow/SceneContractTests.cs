/*
 * Reads the freshly built scene and checks the names, counts and orders that the game's code
 * relies on, without playing a battle. Levels, moneys and units are parallel lists sharing the
 * level's index. Models, prices, selection marks and card slots share the number of the Weapon
 * value in the same way. An entry added to or moved in one list alone would pair a level or a
 * fighter with another's data.
 */
using Hordeline.Engine;
using Hordeline.Engine.Content;
using Hordeline.Engine.UI;

namespace Hordeline.Game.Tests.Flow;

/// <summary>What the game's code expects of the real scene beyond what the content check can see.</summary>
public sealed class SceneContractTests
{
    [Fact]
    public void EveryLevelHasItsNamedChildrenAndItsMoneyAndCap()
    {
        using var w = new GameWorld();
        var game = w.Game;
        Assert.NotEmpty(game.levels);
        Assert.Equal(game.levels.Count, game.moneys.Count);
        Assert.Equal(game.levels.Count, game.units.Count);
        foreach (var level in game.levels)
        {
            Assert.False(level.activeSelf);
            foreach (var child in new[] { "PLAYCAMPOS", "Xmax", "Xmin", "Zmax", "Zmin", "SETAREA", "ENEMIES" })
                Assert.True(level.transform.Find(child) != null, $"{level.name} has no {child}");
            // This is the object's own flag, apart from its level's, so waking the level does not
            // by itself wake the zombies.
            Assert.False(level.transform.Find("ENEMIES")!.gameObject.activeSelf);
            var cells = level.transform.Find("SETAREA")!;
            // A cap of 5 needs at least five cells, or the player could not place the full team.
            Assert.True(cells.childCount >= game.units[game.levels.IndexOf(level)], $"{level.name} has fewer cells than its cap");
            foreach (var cell in cells.Children)
                Assert.True(w.Placement.lmask.Contains(cell.gameObject.layer), $"{level.name}/{cell.name} is not on a placement layer");
        }
        Assert.NotNull(game.mainLvl!.transform.Find("PLAYCAMPOS"));
        Assert.True(game.bgSounds.Count >= 3);
    }

    [Fact]
    public void EachCardSelectsItsOwnKindAndEachTemplateIsThatKind()
    {
        using var w = new GameWorld();
        var p = w.Placement;
        // The values are used as list indexes below, so they must run from 0 without gaps.
        var kinds = Enum.GetValues<Weapon>();
        Assert.Equal(kinds.Length, p.models.Count);
        Assert.Equal(kinds.Length, p.prices.Count);
        Assert.Equal(kinds.Length, p.selects.Count);
        Assert.True(p.selects[0].activeSelf);
        Assert.All(p.selects.Skip(1), s => Assert.False(s.activeSelf));
        foreach (var kind in kinds)
        {
            var k = (int)kind;
            Assert.Equal(kind, p.models[k].GetComponent<HumanAI>()!.unit);
            Assert.Equal(Layers.Human, p.models[k].layer);
            var card = w.Find($"Canvas/gameUI/setTeamUI/Cards/Slot{k}/Card");
            var click = Assert.Single(card.GetComponent<Button>()!.onClick.OfType<MethodBinding>());
            // The binding holds the method by name, so renaming SetCurModel in code alone leaves
            // the card pointing at the old name, and this check fails.
            Assert.Equal(nameof(SetCharacters.SetCurModel), click.MethodName);
            Assert.Equal(k, click.Argument);
            // The mark is taken as the card's second child, so the order of the card's children
            // matters.
            Assert.True(card.transform.GetChild(1).gameObject == p.selects[k]);
        }
    }

    [Fact]
    public void EveryLockedKindOpensAfterALevelThatExists()
    {
        using var w = new GameWorld();
        foreach (var kind in Enum.GetValues<Weapon>())
        {
            var gate = w.Find($"Canvas/gameUI/setTeamUI/Cards/Slot{(int)kind}/Card").GetComponent<CheckUnitAvalability>();
            // A card without this component has no level to wait for.
            if (gate == null) continue;
            // With 29 levels the valid indexes are 0 to 28; a kind waiting for 29 would wait for a
            // level that cannot be won.
            Assert.True(gate.level >= 0 && gate.level < w.Game.levels.Count,
                $"{kind} opens after level index {gate.level}, but the levels run 0 to {w.Game.levels.Count - 1}");
        }
    }

    [Fact]
    public void LevelButtonsStartTheirOwnLevelAndTheRestAreComingSoon()
    {
        using var w = new GameWorld();
        var pages = w.Find("Canvas/mainmenuUI/levelsScreen/LevelList/Pages").transform;
        Assert.Equal(29, pages.childCount);
        for (var i = 0; i < 29; i++)
        {
            // Gives null both when the slot has no Button child and when that child lacks the
            // component; slots beyond the last level must end up so.
            var button = pages.GetChild(i).Find("Button")?.GetComponent<Button>();
            if (i < w.Game.levels.Count)
            {
                var click = Assert.Single(button!.onClick.OfType<MethodBinding>());
                Assert.Equal(nameof(GameManager.StartLevel), click.MethodName);
                Assert.Equal(i, click.Argument);
                // The first level's button carries no SetLevel, while each later one must hold its
                // own index. The cast lets both cases be compared as a nullable number.
                Assert.Equal(i == 0 ? null : (int?)i, button.GetComponent<SetLevel>()?.level);
            }
            else Assert.Null(button);
        }
    }
}
