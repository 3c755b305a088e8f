/*
 * Checks the swap of a hand-placed zombie for a spawner. The zombie gets a kind and a walk unlike
 * its template's, Start2 is called directly, and the test follows both values, the place, the turn
 * and the parent into the spawner and on to the zombie it makes.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Content;

namespace Hordeline.Game.Tests.Battle;

public sealed class EditorExecuteTests
{
    /// <summary>
    /// The real content is loaded on first use and supplies the spawner template; the zombie
    /// templates come from the field.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Content = new(() =>
        ContentLibrary.Load(ContentFolder.FindFrom(AppContext.BaseDirectory)!, GameContentTypes.Create()));

    [Fact]
    public void APlacedZombieIsSwappedAtOnceForASpawnerOfItsKindAndWalk()
    {
        using var f = new FrontField();
        var group = f.Scene.CreateObject("ENEMIES");
        var turn = Rotation.Euler(0, -60, 0);
        var placed = f.Scene.Instantiate(f.Roster.enemyTemplates[0].gameObject, new Vector3(2, 0, 9), turn, group.transform);
        placed.GetComponent<EnemyAI>()!.walkType = 6;
        var swap = placed.AddComponent<EditorExecute>();
        swap.model = 9;
        swap.spawnObject = Content.Value.GetTemplate("templates/spawners/spawner");

        swap.Start2();

        Assert.True(placed.IsDestroyed);
        Assert.DoesNotContain(placed, group.transform.Children.Select(c => c.gameObject));
        var spawner = Assert.Single(group.GetComponentsInChildren<CreateEnemy>());
        Assert.Same(group.transform, spawner.transform.parent);
        Assert.Equal((9, 6), (spawner.model, spawner.speed));
        Assert.Equal(new Vector3(2, 0, 9), spawner.transform.position);
        // A dot product near 1 means the same rotation, with room for rounding.
        Assert.True(Quaternion.Dot(turn, spawner.transform.rotation) > 0.9999f);

        // The spawner has made its zombie from the handed-over kind and walk, not from the template's own.
        var zombie = Assert.Single(f.Roster.enemies);
        // The field names its templates by index, so kind9 proves that model 9 was used and not
        // the placed zombie's template 0.
        Assert.Equal("kind9", zombie.gameObject.name);
        Assert.Equal(6, zombie.GetComponent<EnemyAI>()!.walkType);
        Assert.Same(group.transform, zombie.parent);
        Assert.Equal(new Vector3(2, 0, 9), zombie.position);
    }
}
