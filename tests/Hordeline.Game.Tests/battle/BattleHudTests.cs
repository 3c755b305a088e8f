/*
 * Plays real levels through the normal set-up and start button, and reads the texts a player would
 * see. StartBattle takes a level to its first moment of battle; the tests then kill zombies
 * through their damage entry point, let time run and compare the read-out with the roster. Level
 * numbers passed in count from 0, so 2 is the third level.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Rendering;
using Hordeline.Engine.UI;
using Hordeline.Game.Tests.Flow;

namespace Hordeline.Game.Tests.Battle;

/// <summary>The battle read-out and the level title on the real scene.</summary>
public sealed class BattleHudTests
{
    private const string Hud = "Canvas/gameUI/BattleHud/Panel/";

    private static string Read(GameWorld w, string name) => w.Find(Hud + name).GetComponent<Text>()!.text;

    /// <summary>
    /// Presses the screen point of one child of the level's set-up area for each fighter, then the
    /// start button. There must be at least as many children as fighters, and the main camera must
    /// exist to turn their positions into screen points.
    /// </summary>
    private static void StartBattle(GameWorld w, int level, int fighters)
    {
        w.EnterSetUp(level);
        w.Step(30);
        var area = w.Game.levels[level].transform.Find("SETAREA")!;
        w.Placement.SetCurModel(1);
        for (var i = 0; i < fighters; i++)
        {
            var p = Camera.main!.WorldToScreenPoint(area.GetChild(i).position);
            w.Placement.PressAt(new Vector2(p.X, p.Y));
        }
        w.Click("Canvas/gameUI/setTeamUI/StartButton");
    }

    [Fact]
    public void TheReadOutAppearsWithTheBattleAndCountsTheRosterTheWavesToComeAndTheKills()
    {
        using var w = new GameWorld();
        w.EnterSetUp(2);
        w.Step(10);
        Assert.False(w.Find(Hud).activeSelf);

        // Level 3: seven zombies on the field at the start press, then waves of 2, 1 and 2 spawners.
        StartBattle(w, 2, 4);
        w.Step(5);
        var roster = CharacterMANAGER.Instance!;
        Assert.True(w.Find(Hud).activeSelf);
        // The 5 still to come is 2 + 1 + 2, the spawners of the three waves.
        Assert.Equal($"{roster.enemies.Count} + 5 in 3 waves", Read(w, "Zombies"));
        Assert.Equal(roster.humans.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), Read(w, "Fighters"));
        Assert.Equal("0", Read(w, "Kills"));

        // Three kills release the first wave of two: it joins the field and leaves the count of those to come.
        var human = roster.humans[0];
        for (var i = 0; i < 3; i++)
        {
            roster.enemies[0].GetComponent<EnemyAI>()!.InjectDamage(100000, human, 0f, Weapon.Hammer);
            w.Step();
        }
        w.Step();
        // The released wave of 2 has moved from the second number into the first, leaving 1 + 2 in
        // two waves.
        Assert.Equal($"{roster.enemies.Count} + 3 in 2 waves", Read(w, "Zombies"));
        Assert.Equal(7 - 3 + 2, roster.enemies.Count);
        Assert.Equal("3", Read(w, "Kills"));

        w.Run(2f);
        Assert.Equal("0:02", Read(w, "Time"));
    }

    [Fact]
    public void TheClockStopsAtTheOutcome()
    {
        using var w = new GameWorld();
        StartBattle(w, 0, 1);
        w.Run(1.5f);
        var roster = CharacterMANAGER.Instance!;
        // Looped over a copy, because each death changes the roster's own list.
        foreach (var z in roster.enemies.ToArray()) z.GetComponent<EnemyAI>()!.InjectDamage(100000, roster.humans[0], 0f, Weapon.Hammer);
        w.Run(2f);
        Assert.True(w.Game.levelCompleted);
        var stopped = Read(w, "Time");
        w.Run(3f);
        // Three more seconds have passed, so a clock still running would read differently.
        Assert.Equal(stopped, Read(w, "Time"));
        // With no waves to come the text is the bare number, without the part about waves.
        Assert.Equal("0", Read(w, "Zombies"));
        Assert.Equal("3", Read(w, "Kills"));
    }

    [Fact]
    public void TheLevelTitleFadesAfterAboutTwoSecondsAndNeverStaysOverTheBattle()
    {
        using var w = new GameWorld();
        w.EnterSetUp(0);
        var title = w.Find("Canvas/gameUI/levelFlash");
        var text = title.GetComponent<Text>()!;
        Assert.True(title.activeSelf);
        w.Run(1.9f);
        Assert.True(title.activeSelf);
        Assert.Equal(1f, text.color.a, 3);
        w.Run(0.5f);
        // After 2.4 seconds in all the title is partly faded; half a second later its object is
        // switched off.
        Assert.InRange(text.color.a, 0.05f, 0.95f);
        w.Run(0.5f);
        Assert.False(title.activeSelf);

        // A start press within the two seconds takes it away at once.
        using var quick = new GameWorld();
        StartBattle(quick, 0, 1);
        Assert.False(quick.Find("Canvas/gameUI/levelFlash").activeSelf);
    }
}
