/*
 * Tests how the advancing front counts zombie deaths and releases its groups in order, each placed
 * a set distance beyond the humans. Most cases use the bare FrontField: Field sets up humans, a
 * horde and groups, Kill sends a death through the damage code, and the test then reads the front,
 * the groups and the roster. The last two cases use a full GameWorld, to check the front against
 * level completion and level reloading. Every field or world must be disposed by its test.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Game.Tests.Flow;

namespace Hordeline.Game.Tests.Battle;

public sealed class AdvancingFrontTests
{
    /// <summary>
    /// X and Z differ from the placements expected along them, so a test can see which coordinate
    /// moved and which was kept.
    /// </summary>
    private static readonly Vector3 GroupStart = new(20, 1.5f, 30);

    /// <summary>A field with humans, a horde of <paramref name="zombies"/> and one group per kill count.</summary>
    private static (FrontField f, LevelManager front, GameObject[] groups, List<EnemyAI> horde) Field(
        int zombies, Dir[] dirs, float[] dists, int[] setKills)
    {
        var f = new FrontField();
        // The three humans span X from -3 to 4 and Z from -1 to 6; the expected placements are
        // worked out from these limits.
        f.Human(new Vector3(-3, 0, 2));
        f.Human(new Vector3(4, 0, -1));
        f.Human(new Vector3(1, 0, 6));
        var horde = Enumerable.Range(0, zombies).Select(i => f.Zombie(new Vector3(i, 0, 40))).ToList();
        // Each group holds two spawners, of models 1 and 2, so a release adds two zombies. The
        // groups start 5 apart in Z.
        var groups = dirs.Select((_, i) => f.Group(GroupStart + new Vector3(0, 0, 5 * i), 1, 2)).ToArray();
        var front = f.Front(dirs, groups, dists, setKills);
        f.Step();
        return (f, front, groups, horde);
    }

    [Fact]
    public void EachGroupComesAtItsKillCountBeyondTheOutermostHumanOnItsSide()
    {
        var (f, front, groups, horde) = Field(12, [Dir.x, Dir.z], [10f, -8f], [5, 12]);
        using var owned = f;
        var trace = new StringWriter();
        f.Runtime.Services.Set(new BattleTrace(trace, f.Runtime.Clock));
        var by = f.Roster.humans[0];

        for (var i = 0; i < 4; i++) f.Kill(horde[i], by);
        Assert.False(groups[0].activeSelf);
        // Twelve zombies less four kills; the fifth kill is the one that releases the first group.
        Assert.Equal(8, f.Roster.enemies.Count);

        f.Kill(horde[4], by);
        Assert.True(groups[0].activeSelf);
        // The outermost human on the positive X side stands at 4, and the distance of 10 is added
        // to that. Y and Z stay as the group had them.
        Assert.Equal(new Vector3(4 + 10, 1.5f, 30), groups[0].transform.position);
        // The wave's zombies are on the roster before the death that called them is over.
        Assert.Equal(7 + 2, f.Roster.enemies.Count);
        Assert.All(groups[0].GetComponentsInChildren<EnemyAI>(), z => Assert.Contains(z.transform, f.Roster.enemies));
        Assert.Equal(1, front.cur);

        // The fighters have moved on and one has fallen: the next group goes by where the living ones are now.
        f.Roster.humans[1].position = new Vector3(0, 0, -4);
        f.Roster.RemoveHuman(f.Roster.humans[1]);
        // The living humans are now at Z 3 and 6. The distance of -8 counts from the lowest,
        // giving -5; the fallen one at -4 would have given -12.
        f.Roster.humans[0].position = new Vector3(0, 0, 3);
        for (var i = 5; i < 11; i++) f.Kill(horde[i], by);
        Assert.False(groups[1].activeSelf);
        f.Kill(horde[11], by);
        Assert.True(groups[1].activeSelf);
        Assert.Equal(new Vector3(20, 1.5f, 3 - 8), groups[1].transform.position);
        Assert.Equal(12, front.kills);
        // The index stays on the last group after its release and does not run past the end of the
        // list.
        Assert.Equal(1, front.cur);
        var waves = trace.ToString().Split('\n').Where(l => l.Contains("\"event\":\"wave\"")).ToArray();
        Assert.Equal(2, waves.Length);
        Assert.EndsWith("\"wave\":1,\"size\":2}", waves[0]);
        Assert.EndsWith("\"wave\":2,\"size\":2}", waves[1]);
    }

    /// <summary>
    /// Each row gives the axis, the distance, whether humans are left, and the expected place. A
    /// positive distance is added to the highest human coordinate on the axis, zero or a negative
    /// one to the lowest. With no humans the base is -99999 on the positive side and 99999 on the
    /// other, so a distance of 4 on X gives -99995.
    /// </summary>
    public static TheoryData<Dir, float, bool, Vector3> Placements => new()
    {
        { Dir.x, 10f, true, new Vector3(4 + 10, 1.5f, 30) },
        { Dir.x, -5f, true, new Vector3(-3 - 5, 1.5f, 30) },
        { Dir.z, 7f, true, new Vector3(20, 1.5f, 6 + 7) },
        // Zero counts as the negative side.
        { Dir.z, 0f, true, new Vector3(20, 1.5f, -1) },
        { Dir.none, 10f, true, GroupStart },
        { Dir.x, 4f, false, new Vector3(-99999 + 4, 1.5f, 30) },
        { Dir.z, -4f, false, new Vector3(20, 1.5f, 99999 - 4) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AReleasedGroupIsPlacedAlongItsAxis(Dir dir, float dist, bool humansLeft, Vector3 expected)
    {
        var (f, _, groups, horde) = Field(1, [dir], [dist], [1]);
        using var owned = f;
        using var __ = f;
        var by = f.Roster.humans[0];
        // The killer's transform was taken before this, because the list is empty afterwards and
        // the kill still needs one.
        if (!humansLeft) f.Roster.humans.Clear();

        f.Kill(horde[0], by);

        Assert.True(groups[0].activeSelf);
        // Near 100000 neighbouring floats are about 0.008 apart, so the rows without humans need a
        // tolerance rather than exact equality.
        Assert.True(Vector3.Distance(expected, groups[0].transform.position) < 0.01f, $"placed at {groups[0].transform.position}");
    }

    [Fact]
    public void AnAxisOutsideTheThreeReleasesNothing()
    {
        var (f, front, groups, _) = Field(0, [Dir.x], [10f], [1]);
        using var owned = f;
        // Calls the placement directly, without any death, since the axis is the only thing under
        // test. The group must stay both inactive and unmoved.
        front.SetDist((Dir)7);
        Assert.False(groups[0].activeSelf);
        Assert.Equal(GroupStart, groups[0].transform.position);
    }

    /// <summary>
    /// A group comes only when the count equals its number while it is next in line. With 3, 3 the
    /// second group becomes next after the third death, when its number has already been reached,
    /// so it never comes. With 4, 2, 6 the front waits for a 2 that is past, and this also blocks
    /// the group at 6.
    /// </summary>
    public static TheoryData<int[], int, int[]> Releases => new()
    {
        // setKills, deaths, the death that released each group (0 for never)
        { [2, 4, 5], 9, [2, 4, 5] },
        { [3, 3], 6, [3, 0] },
        { [4, 2, 6], 8, [4, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void GroupsComeInOrderExactlyAtTheirCountsAndNeverTwice(int[] setKills, int deaths, int[] releasedAt)
    {
        var dirs = setKills.Select(_ => Dir.x).ToArray();
        var (f, front, groups, horde) = Field(deaths, dirs, setKills.Select(_ => 10f).ToArray(), setKills);
        using var owned = f;
        var by = f.Roster.humans[0];
        // Holds the number of the death after which each group was first seen active; 0 means
        // never, as in the expected list.
        var seen = new int[groups.Length];
        var placed = new Vector3[groups.Length];

        for (var death = 1; death <= deaths; death++)
        {
            // The fighters advance between deaths, so a second release would move the group again.
            by.position += new Vector3(1, 0, 0);
            f.Kill(horde[death - 1], by);
            for (var g = 0; g < groups.Length; g++)
                if (groups[g].activeSelf && seen[g] == 0)
                {
                    seen[g] = death;
                    placed[g] = groups[g].transform.position;
                }
        }

        Assert.Equal(releasedAt, seen);
        for (var g = 0; g < groups.Length; g++)
            if (seen[g] > 0) Assert.Equal(placed[g], groups[g].transform.position);
        Assert.Equal(deaths, front.kills);
        // Deaths go on after the last release in some rows, and the index must still point into
        // the list.
        Assert.InRange(front.cur, 0, dirs.Length - 1);
    }

    [Fact]
    public void AZombieLeavingWithoutDyingIsNoKill()
    {
        var (f, front, groups, horde) = Field(2, [Dir.none], [0f], [1]);
        using var owned = f;
        // Leaves the roster without a death, so the count stays 0 and the next real kill is the
        // first, which releases the group.
        f.Roster.RemoveWithoutDeath(horde[0].transform);
        Assert.Equal(0, front.kills);
        Assert.False(groups[0].activeSelf);

        f.Kill(horde[1], f.Roster.humans[0]);
        Assert.Equal(1, front.kills);
        Assert.True(groups[0].activeSelf);
    }

    [Fact]
    public void ADisabledFrontCountsNothingAndEnablingAgainCountsEachDeathOnce()
    {
        var (f, front, groups, horde) = Field(3, [Dir.none], [0f], [2]);
        using var owned = f;
        var by = f.Roster.humans[0];
        front.enabled = false;
        f.Kill(horde[0], by);
        Assert.Equal(0, front.kills);

        front.enabled = true;
        // Turns the front off and on a second way, through its object. If it then listened twice,
        // the next death would raise the count by 2.
        front.gameObject.SetActive(false);
        front.gameObject.SetActive(true);
        f.Kill(horde[1], by);
        Assert.Equal(1, front.kills);
        f.Kill(horde[2], by);
        // Three zombies have died but the one killed while the front was disabled is missing from
        // the count, so the group set to 2 comes only now.
        Assert.Equal(2, front.kills);
        Assert.True(groups[0].activeSelf);
    }

    [Theory]
    [InlineData(1, 3, 3, "group 1 is missing")]
    [InlineData(2, 1, 2, "1 dists for 2 dirs")]
    [InlineData(2, 2, 1, "1 setKills for 2 dirs")]
    public void ListsShorterThanTheAxesAreAnErrorNamingTheFront(int groupCount, int distCount, int killCount, string message)
    {
        using var f = new FrontField();
        var groups = Enumerable.Range(0, groupCount).Select(_ => f.Group(GroupStart)).ToArray();
        // The helper fills the lists while the front's object is inactive and then activates it,
        // so the error must surface during that activation. Group indexes in the message start at
        // 0.
        var e = Assert.Throws<InvalidOperationException>(() =>
            f.Front([Dir.x, Dir.z], groups, new float[distCount], Enumerable.Range(1, killCount).ToArray()));
        Assert.Contains("'front'", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AWaveCalledByTheLastZombiesDeathKeepsTheLevelGoing()
    {
        using var w = new GameWorld();
        w.EnterSetUp(0);
        w.Game.StartGamePlay();
        w.Step();
        var roster = CharacterMANAGER.Instance!;
        // Empties the roster so that the zombie made below is the only enemy and its death is the
        // last one.
        roster.ClearList();
        var scene = w.Runtime.Scene;
        var human = scene.CreateObject("human");
        human.AddComponent<DummyUnit>();
        var last = scene.Instantiate(roster.enemyTemplates[0].gameObject, new Vector3(0, 0, 20), Quaternion.Identity).GetComponent<EnemyAI>()!;
        var group = scene.CreateObject("wave");
        // The group must be inactive before the spawner is added, or the spawner would make its
        // zombie before the front calls it.
        group.SetActive(false);
        var spawner = scene.CreateObject("spawner", group.transform).AddComponent<CreateEnemy>();
        spawner.model = 10;
        var frontObject = scene.CreateObject("front");
        frontObject.SetActive(false);
        var front = frontObject.AddComponent<LevelManager>();
        front.dirs.Add(Dir.z);
        front.groups.Add(group);
        front.dists.Add(15f);
        front.setKills.Add(1);
        frontObject.SetActive(true);

        last.InjectDamage(100000, human.transform, 0f, Weapon.Hammer);
        var wave = Assert.Single(roster.enemies);
        // The human stands at the origin, so a distance of 15 on Z puts the group, and the zombie
        // made in it, at Z 15.
        Assert.Equal(new Vector3(0, 0, 15), wave.position);
        // Three seconds is twice the wait that is enough for completion further down, so a level
        // wrongly taken as won would show here.
        w.Run(3f);

        Assert.False(w.Game.levelCompleted);
        Assert.Equal([wave], roster.enemies);
        wave.GetComponent<EnemyAI>()!.InjectDamage(100000, human.transform, 0f, Weapon.Hammer);
        w.Run(1.5f);
        Assert.True(w.Game.levelCompleted);
    }

    [Fact]
    public void AReloadedLevelCountsOnItsOwnFrontOnly()
    {
        using var w = new GameWorld();
        w.EnterSetUp(1);
        // Kept from the first visit to show that the replaced front no longer counts deaths after
        // the level is entered again.
        var stale = w.Find("LEVELS/Level2/FRONT").GetComponent<LevelManager>()!;
        w.EnterSetUp(1);
        var front = w.Find("LEVELS/Level2/FRONT").GetComponent<LevelManager>()!;
        Assert.NotSame(stale, front);
        Assert.All(front.groups, g => Assert.False(g.activeSelf));
        w.Game.StartGamePlay();
        w.Step();
        var human = w.Runtime.Scene.CreateObject("human");
        human.transform.position = new Vector3(0, 0, -3);
        human.AddComponent<DummyUnit>();
        var roster = CharacterMANAGER.Instance!;
        var horde = roster.enemies.ToArray();

        horde[0].GetComponent<EnemyAI>()!.InjectDamage(100000, human.transform, 0f, Weapon.Shotgun);
        Assert.Equal((0, 1), (stale.kills, front.kills));
        horde[1].GetComponent<EnemyAI>()!.InjectDamage(100000, human.transform, 0f, Weapon.Shotgun);

        Assert.True(front.groups[0].activeSelf);
        // The horde was copied before the kills, so leaving it out gives just the zombies the wave
        // added.
        var wave = roster.enemies.Except(horde).ToArray();
        Assert.Equal(2, wave.Length);
        // The human at Z -3 and the distance of 14 put the group at 11; its zombies may stand up
        // to one unit to either side.
        Assert.All(wave, z => Assert.InRange(z.position.Z, -3 + 14 - 1, -3 + 14 + 1));
    }
}
