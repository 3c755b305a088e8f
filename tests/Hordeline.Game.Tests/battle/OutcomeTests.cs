/*
 * Checks how a battle is decided and what a win or loss leaves behind: flags, panels, sounds, the
 * stored progress, analytics and the rating prompt. The battle tests get a started level from
 * Battle, remove units from the roster by hand and then run the clock, because the outcome follows
 * a removal only after a delay. The progress and rating tests skip the fighting and call
 * LevelCompleted directly.
 */
using Hordeline.Engine;
using Hordeline.Engine.Audio;
using Hordeline.Engine.Services;
using Hordeline.Game.Tests.Flow;

namespace Hordeline.Game.Tests.Battle;

public sealed class OutcomeTests
{
    /// <summary>
    /// The clip names are the strings the tests later pass to Played. At 22050 samples a second, 64
    /// samples last about 3 ms.
    /// </summary>
    private static readonly AudioClip Won = new("levelWon", new float[64], 22050);
    private static readonly AudioClip Lost = new("levelFailed", new float[64], 22050);

    /// <summary>The real scene in the first level's battle, with a roster of plain stand-ins only and audible outcome clips.</summary>
    private static (GameWorld w, CharacterMANAGER roster) Battle(int zombies, int humans)
    {
        // The clips are put into the bank before play starts, and the roster is cleared only after
        // the level's own horde is switched off. The world goes back to the caller undisposed,
        // which is why each test takes it over with a using variable.
        var w = new GameWorld();
        w.Game.StartLevel(0);
        w.Step();
        var bank = PlayCrashes.Instance!;
        bank.levelWon = Won;
        bank.levelFailed = Lost;
        w.Game.StartGamePlay();
        w.Step();
        // The level's own horde leaves; the stand-ins below are the whole roster.
        w.Find("LEVELS/Level1/ENEMIES").SetActive(false);
        var roster = CharacterMANAGER.Instance!;
        roster.ClearList();
        // These are bare objects with no AI, so nobody fights and a unit leaves the roster only
        // when a test removes it.
        for (var i = 0; i < zombies; i++) roster.AddEnemy(w.Runtime.Scene.CreateObject("Zombie" + i).transform);
        for (var i = 0; i < humans; i++) roster.AddHuman(w.Runtime.Scene.CreateObject("Human" + i).transform);
        return (w, roster);
    }

    [Fact]
    public void TwoLastZombiesHalfASecondApartWinOnce()
    {
        var (w, roster) = Battle(zombies: 2, humans: 1);
        using var owned = w;
        roster.RemoveEnemy(roster.enemies[0]);
        w.Run(0.5f);
        // The list has shrunk, so index 0 is now the second zombie.
        roster.RemoveEnemy(roster.enemies[0]);
        // This is 1.7 s after the first death and 1.2 s after the second: the win is already set,
        // but its panel appears only during the next 2 s. The sound and event counts of one below
        // show that two deaths did not win twice.
        w.Run(1.2f);
        Assert.True(w.Game.levelCompleted);
        Assert.False(w.Find("Canvas/gameUI/levelCompletedUI").activeSelf);
        w.Run(2f);

        Assert.True(w.Find("Canvas/gameUI/levelCompletedUI").activeSelf);
        Assert.Equal(1, w.Played("levelWon"));
        // The level index stored here is 0, so the fallback of -5 tells a saved first level from a
        // missing key.
        Assert.Equal(0, w.Runtime.Preferences.GetInt("levelCompleted", -5));
        var e = Assert.Single(w.Analytics.Events);
        Assert.Equal("LevelCompleted", e.name);
        Assert.Equal(0, e.values["level"]);
    }

    [Fact]
    public void ALateZombieDeathAfterTheLossChangesNothing()
    {
        var (w, roster) = Battle(zombies: 1, humans: 1);
        using var owned = w;
        roster.RemoveHuman(roster.humans[0]);
        w.Run(1.1f);
        Assert.True(w.Game.gameOver);
        // The loss was settled by 1.1 s. This removal empties the enemy list, which would
        // otherwise be a win, so the checks below show that the first outcome stands.
        roster.RemoveEnemy(roster.enemies[0]);
        w.Run(3f);

        Assert.True(w.Find("Canvas/gameUI/gameoverUI").activeSelf);
        Assert.False(w.Find("Canvas/gameUI/levelCompletedUI").activeSelf);
        Assert.Equal(1, w.Played("levelFailed"));
        Assert.Equal(0, w.Played("levelWon"));
        Assert.False(w.Runtime.Preferences.HasKey("levelCompleted"));
        Assert.Empty(w.Analytics.Events);
    }

    [Fact]
    public void TheLastHumanDyingJustBeforeTheLastZombieStillWins()
    {
        var (w, roster) = Battle(zombies: 1, humans: 1);
        using var owned = w;
        roster.RemoveHuman(roster.humans[0]);
        // Half a second is shorter than the delay before a loss is decided, so the zombie's death
        // still falls inside the gap and the win takes precedence.
        w.Run(0.5f);
        roster.RemoveEnemy(roster.enemies[0]);
        w.Run(3f);
        Assert.True(w.Game.levelCompleted);
        Assert.False(w.Game.gameOver);
    }

    /// <summary>
    /// Null means no stored key. With 7 stored, winning level 3 keeps 7; with 2 stored, winning
    /// level 5 raises it to 5. Winning level 0 with nothing stored must write 0, or the read would
    /// return its fallback of -1.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 0)]
    [InlineData(7, 3, 7)]
    [InlineData(2, 5, 5)]
    public void ProgressKeepsTheHighestLevelWon(int? stored, int won, int expected)
    {
        using var w = new GameWorld();
        if (stored is { } v) w.Runtime.Preferences.SetInt("levelCompleted", v);
        GameManager.curLevel = won;
        w.Game.LevelCompleted();
        Assert.Equal(expected, w.Runtime.Preferences.GetInt("levelCompleted", -1));
    }

    [Fact]
    public void WinningTheThirdLevelAsksForARatingOnceBeforeGoingOn()
    {
        using var s = new FlowScene(5);
        var prompt = new PromptLog();
        s.Runtime.Services.Set<IRatingPrompt>(prompt);
        s.Choose(2);
        s.Game.LevelCompleted();
        Assert.True(s.Game.showRate);

        // The first call spends itself on the prompt and leaves curLevel at 2, the zero-based
        // third level. Only the second call moves on to 3, and it does not ask again.
        s.Game.NextLevel();
        s.Step();
        Assert.Equal(1, prompt.Shown);
        Assert.Equal(2, GameManager.curLevel);
        Assert.False(GameManager.isNext);

        s.Game.NextLevel();
        s.Step();
        Assert.Equal(1, prompt.Shown);
        Assert.Equal(3, GameManager.curLevel);
        Assert.True(s.Find("Level3").activeSelf);
    }

    [Fact]
    public void ADummyDefenderKeepsTheLevelFromBeingLost()
    {
        var (w, roster) = Battle(zombies: 1, humans: 0);
        using var owned = w;
        w.Runtime.Scene.CreateObject("Post").AddComponent<DummyUnit>();
        var fighter = w.Runtime.Scene.CreateObject("Fighter").transform;
        roster.AddHuman(fighter);
        // Adding and removing a fighter makes the human list run empty through a real removal, the
        // event that loses the level elsewhere. The DummyUnit alone has to hold the loss off for
        // the whole 3 s.
        roster.RemoveHuman(fighter);
        w.Run(3f);
        Assert.False(w.Game.gameOver);
    }

    private sealed class PromptLog : IRatingPrompt
    {
        public int Shown;

        /// <summary>
        /// The callback is not invoked, so moving on to the next level cannot depend on the
        /// player's answer.
        /// </summary>
        public void Show(string title, string message, string storeLink, Action<RatingOutcome> closed) => Shown++;
    }
}
