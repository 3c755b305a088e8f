/*
 * Checks sandbox battles as files and in play. SandboxSession saves a battle into its folder, and
 * Saved reads the folder back, giving each entry either a usable battle or the reasons for
 * refusing it. The second test opens a battle from the menu, waits until the scene is set, adds a
 * fighter and lets the fight run to an outcome. SmallFight supplies both tests with two fighters
 * and three zombies, and the counts and distances checked later follow from it.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Tests;

namespace Hordeline.Game.Tests.Flow;

/// <summary>The sandbox: a set-up of the player's on any reached ground, saved and loaded as checked content, fought by the game's rules.</summary>
public sealed class SandboxTests
{
    private static readonly string[] Zombies = ["templates/zombies/walker", "templates/zombies/runner"];

    /// <summary>
    /// Builds a new battle on each call, so a change to one does not reach another.
    /// </summary>
    private static SandboxBattle SmallFight() => new()
    {
        level = 1,
        fighters = [new SandboxUnit { kind = "Shotgun", at = new Vector3(-1, 0, -3) }, new SandboxUnit { kind = "Hammer", at = new Vector3(1, 0, -3) }],
        zombies =
        [
            new SandboxUnit { kind = "templates/zombies/walker", at = new Vector3(-2, 0, 8) },
            new SandboxUnit { kind = "templates/zombies/runner", at = new Vector3(0, 0, 9) },
            new SandboxUnit { kind = "templates/zombies/walker", at = new Vector3(2, 0, 8) },
        ],
    };

    [Fact]
    public void ASavedSetUpLoadsBackAndATamperedOneIsRefusedWithItsReasons()
    {
        using var data = new TempFolder("hordeline-sandbox-");
        var session = new SandboxSession(data.Path);
        Assert.Equal("battle-1.json", session.Save(SmallFight()));
        // A second save takes the next number and leaves the first file alone.
        Assert.Equal("battle-2.json", session.Save(SmallFight()));
        // One edit each to kind, template and level, so the load must report all three faults and
        // not stop at the first. The edits match the saved text exactly: if ToContent wrote a
        // space differently, Replace would change nothing and the expected error would be missing.
        File.WriteAllText(Path.Combine(session.Folder, "edited.json"), SmallFight().ToContent()
            .Replace("\"Hammer\"", "\"Tank\"", StringComparison.Ordinal)
            .Replace("templates/zombies/runner", "../../../etc/passwd", StringComparison.Ordinal)
            .Replace("\"level\": 1", "\"level\": 99", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(session.Folder, "garbled.json"), "{\"$type\": \"SandboxBattle\", \"level\": \"one\"");
        // The link points at a valid battle, so its refusal comes from being a link and not from
        // its content.
        File.CreateSymbolicLink(Path.Combine(session.Folder, "linked.json"), Path.Combine(session.Folder, "battle-1.json"));

        var saved = session.Saved(GameWorld.Content, levels: 29, Zombies).ToDictionary(s => s.File);

        Assert.True(saved["battle-1.json"].Loadable, string.Join("; ", saved["battle-1.json"].Errors));
        var back = saved["battle-1.json"].Battle!;
        Assert.Equal(["Shotgun", "Hammer"], back.fighters.Select(f => f.kind));
        Assert.Equal(new Vector3(0, 0, 9), back.zombies[1].at);
        var edited = saved["edited.json"];
        Assert.False(edited.Loadable);
        Assert.Contains(edited.Errors, e => e.Contains("level 99 does not exist", StringComparison.Ordinal));
        Assert.Contains(edited.Errors, e => e.Contains("'Tank' is no fighter kind", StringComparison.Ordinal));
        Assert.Contains(edited.Errors, e => e.Contains("'../../../etc/passwd' is no zombie template", StringComparison.Ordinal));
        Assert.False(saved["garbled.json"].Loadable);
        Assert.StartsWith("garbled.json:1:", saved["garbled.json"].Errors[0]);
        Assert.StartsWith("linked.json: a link to ", Assert.Single(saved["linked.json"].Errors));
    }

    [Fact]
    public void ASandboxBattleReplacesTheLevelsHordeWithThePlayersOwnAndUnlocksNothing()
    {
        // Declared before the world, so it is disposed after it and the folder outlives the game
        // that uses it.
        using var data = new TempFolder("hordeline-sandbox-");
        using var w = new GameWorld(rt =>
        {
            GameWorld.WithServices(new Engine.Services.HeadlessApplicationHost())(rt);
            rt.Services.Set(new SandboxSession(data.Path));
        }, data.Path);
        w.Click("Canvas/mainmenuUI/mainScreen/Sandbox");
        w.Find("Canvas/mainmenuUI/sandboxScreen").GetComponent<SandboxMenu>()!.Open(0, SmallFight());
        w.Step(2);
        // The limit of 1800 steps turns a fly-over that does not end into a failed check instead
        // of a hanging test.
        for (var i = 0; i < 1800 && !GameManager.sceneSet; i++) w.Step();
        w.Step();

        var setUp = w.Find("Canvas/gameUI/sandboxUI").GetComponent<SandboxSetUp>()!;
        var roster = CharacterMANAGER.Instance!;
        Assert.True(w.Find("Canvas/gameUI/sandboxUI/Panel").activeSelf);
        Assert.False(w.Game.setTeamUI!.activeSelf);
        Assert.Equal((2, 3), (roster.humans.Count, roster.enemies.Count));
        // Inactive zombies are counted too, so a horde of the level's own that was merely hidden
        // would show up here.
        Assert.Equal(3, w.Game.levels[0].GetComponentsInChildren<EnemyAI>(includeInactive: true).Count);
        // Place returns the reason for a refusal and null on success. This spot is 0.2 from the
        // fighter at x = -1; the next is 2 from the one at x = 1 and is accepted.
        Assert.Equal("too close to another unit", setUp.Place(0, new Vector3(-1.2f, 0, -3)));
        Assert.Null(setUp.Place(9, new Vector3(3, 0, -3)));

        setUp.StartBattle();
        // Either outcome ends the loop, as the test does not depend on who wins; 7200 steps is the
        // limit.
        for (var i = 0; i < 60 * 120 && !w.Game.levelCompletedUI!.activeSelf && !w.Game.gameoverUI!.activeSelf; i++) w.Step();
        Assert.True(w.Game.levelCompletedUI!.activeSelf || w.Game.gameoverUI!.activeSelf, "the sandbox battle never ended");
        Assert.False(w.Runtime.Preferences.HasKey("levelCompleted"));
        // A sandbox set-up is no level, seed and team on cells: no replay is saved that could not play it back.
        Assert.Empty(ReplayStore.Of(w.Runtime).List());
        // The two fighters of the set-up and the one placed above, still held by the session after
        // the battle.
        Assert.Equal(3, SandboxSession.Of(w.Runtime)!.SetUp!.fighters.Count);
    }
}
