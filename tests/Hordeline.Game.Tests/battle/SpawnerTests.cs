/*
 * Checks that a CreateEnemy spawner makes its zombie as soon as it is created: from which
 * template, at which pose and parent, with which walk, and when that zombie starts looking for a
 * target. FrontField supplies the scene, a roster with templates named by index, and a seeded
 * random source. Most tests create spawners through it and read the result from the roster. The
 * speed test needs a real zombie with an Animator and takes that from the content library.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Animation;
using Hordeline.Engine.Content;

namespace Hordeline.Game.Tests.Battle;

public sealed class SpawnerTests
{
    /// <summary>
    /// The library is loaded on first use and then shared by the theory's cases, so tests that do
    /// not need it do not pay for it.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Content = new(() =>
        ContentLibrary.Load(ContentFolder.FindFrom(AppContext.BaseDirectory)!, GameContentTypes.Create()));

    /// <summary>
    /// The zombie is matched by exact position, so the spawner needs a parent and siblings must
    /// stand apart; two zombies on one spot would make Single throw.
    /// </summary>
    private static EnemyAI SpawnedBy(CreateEnemy spawner) =>
        spawner.transform.parent!.GetComponentsInChildren<EnemyAI>().Single(z => z.transform.position == spawner.transform.position);

    [Fact]
    public void TheZombieStandsAtTheSpawnersPoseUnderItsParentAndJoinsTheRosterAtOnce()
    {
        using var f = new FrontField();
        var holder = f.Scene.CreateObject("ENEMIES");
        var turn = Rotation.Euler(0, 135, 0);
        var spawner = f.Spawner(holder.transform, new Vector3(3, 0.5f, -7), turn, model: 5, speed: 2);

        var zombie = Assert.Single(f.Roster.enemies);
        Assert.Equal("kind5", zombie.gameObject.name);
        Assert.Same(holder.transform, zombie.parent);
        Assert.Equal(new Vector3(3, 0.5f, -7), zombie.position);
        // For unit quaternions a dot product near 1 means the same rotation; the margin allows for
        // rounding.
        Assert.True(Quaternion.Dot(turn, zombie.rotation) > 0.9999f);
        // Further steps must neither produce a second zombie nor remove the spawner.
        f.Step(3);
        Assert.True(spawner.IsAlive());
        Assert.Single(f.Roster.enemies);
    }

    [Fact]
    public void ARandomModelIsOneOfTheFirstTwelveTemplatesNeverTheThirteenth()
    {
        using var f = new FrontField(seed: 5);
        var group = f.Scene.CreateObject("group");
        var drawn = new List<int>();
        for (var i = 0; i < 600; i++)
        {
            // A model of -1 asks for a random one, and the spawner's model field then holds the
            // index drawn, which is what the next lines read.
            var spawner = f.Spawner(group.transform, new Vector3(i, 0, 0), Quaternion.Identity, model: -1, speed: 0);
            Assert.Equal("kind" + spawner.model, f.Roster.enemies[^1].gameObject.name);
            drawn.Add(spawner.model);
        }

        // With 600 draws over 12 indexes a gap is practically impossible, and index 12 would show
        // up here as an extra entry.
        Assert.Equal(Enumerable.Range(0, 12), drawn.Distinct().Order());
        // An index set by hand may still name a template past the random range.
        f.Spawner(group.transform, new Vector3(-5, 0, 0), Quaternion.Identity, model: 12, speed: 0);
        Assert.Equal("kind12", f.Roster.enemies[^1].gameObject.name);
    }

    /// <summary>
    /// Templates run from 0 to 12, so 13 is the first index past the end, while -2 shows that only
    /// -1 means random.
    /// </summary>
    [Theory]
    [InlineData(13)]
    [InlineData(-2)]
    public void AModelOutsideTheTemplatesIsAnErrorNamingTheSpawner(int model)
    {
        using var f = new FrontField();
        var level = f.Scene.CreateObject("Level4");
        var e = Assert.Throws<InvalidOperationException>(() => f.Spawner(level.transform, Vector3.Zero, Quaternion.Identity, model, 0));
        Assert.Contains("'Level4/spawner'", e.Message);
        Assert.Contains($"model {model}", e.Message);
        Assert.Empty(f.Roster.enemies);
    }

    [Theory]
    [InlineData(3, 3f, 3f)]
    [InlineData(7, 7f, 7f)]
    [InlineData(0, 1f, 4f)]
    public void TheSpeedIsTheWalkTheZombiesAnimatorGets(int speed, float lowest, float highest)
    {
        using var f = new FrontField();
        // Inserting at 0 makes model 0 the real walker, whose Animator the test reads, and moves
        // the other templates up by one.
        f.Roster.enemyTemplates.Insert(0, Content.Value.GetTemplate("templates/zombies/walker").transform);
        var group = f.Scene.CreateObject("group");
        var walks = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            var spawner = f.Spawner(group.transform, new Vector3(2 * i, 0, 0), Quaternion.Identity, model: 0, speed);
            var zombie = SpawnedBy(spawner);
            // The zombie keeps the spawner's speed as given, even 0. The value actually used is
            // read from the Animator after the step.
            Assert.Equal(speed, zombie.walkType);
        }
        f.Step();

        foreach (var zombie in group.GetComponentsInChildren<EnemyAI>())
        {
            var walk = zombie.GetComponent<Animator>()!.GetFloat("walkType");
            // For 3 and 7 both bounds are equal, which pins the exact value. Speed 0 instead gives
            // a whole number from 1 to 4.
            Assert.InRange(walk, lowest, highest);
            Assert.Equal(MathF.Round(walk), walk);
            walks.Add(walk);
        }
        // Four distinct whole numbers within 1 to 4 mean that each of them was drawn among the
        // forty zombies.
        if (speed == 0) Assert.Equal(4, walks.Distinct().Count());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AZombieMadeDuringTheBattleSearchesOnItsFirstFrameOneMadeInSetUpWaits(bool started)
    {
        using var f = new FrontField(started: started);
        var human = f.Human(new Vector3(0, 0, 0));
        var group = f.Group(new Vector3(0, 0, 12), 4);
        f.Step(5);

        group.SetActive(true);
        var zombie = f.Roster.enemies.Single().GetComponent<EnemyAI>()!;
        // Activation alone does not pick a target; the search belongs to the first step after it.
        Assert.Null(zombie.target);
        f.Step();

        if (started)
        {
            Assert.Same(human, zombie.target);
            Assert.NotNull(zombie.checkTargets);
        }
        else
        {
            // The human stays in place all this time, so it is the battle not having started that
            // keeps the target empty.
            f.Step(150);
            Assert.Null(zombie.target);
        }
    }
}
