/*
 * Drops one zombie and one fighter into a trigger box that carries DestroyContact. The zombie must
 * be destroyed and leave the roster without EnemyDied being raised, the completion check must
 * still be pending, and the fighter must survive.
 */
using System.Numerics;
using Hordeline.Engine;
using Hordeline.Engine.Physics;
using Hordeline.Game.Tests.Flow;

namespace Hordeline.Game.Tests.Battle;

public sealed class KillVolumeTests
{
    [Fact]
    public void AZombieFallingIntoTheVolumeLeavesTheRosterWithoutCountingAsAKill()
    {
        using var w = new GameWorld();
        w.EnterSetUp(0);
        var roster = CharacterMANAGER.Instance!;
        roster.ClearList();
        var pit = w.Runtime.Scene.CreateObject("Pit");
        pit.transform.position = new Vector3(20f, 0f, 20f);
        var box = pit.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 4f, 4f);
        box.isTrigger = true;
        pit.AddComponent<DestroyContact>();
        var deaths = 0;
        // EnemyDied is reached through the type, not through this world, so the delegate is kept
        // in a variable and the same one is taken off at the end.
        DieAction counted = () => deaths++;
        CharacterMANAGER.EnemyDied += counted;

        var zombie = w.Runtime.Scene.Instantiate(roster.enemyTemplates[0].gameObject, new Vector3(20f, 0f, 20f), Quaternion.Identity);
        // One unit off the pit's centre on x and z is well inside the box's half size of 2, so the
        // fighter's survival is not a matter of missing the volume.
        var fighter = w.Runtime.Scene.Instantiate(w.Placement.models[0], new Vector3(21f, 0f, 21f), Quaternion.Identity);
        Assert.Single(roster.enemies);
        w.Step(5);

        Assert.False(zombie.IsAlive());
        Assert.Empty(roster.enemies);
        Assert.Equal(0, deaths);
        Assert.True(fighter.IsAlive());
        Assert.True(roster.IsInvoking(nameof(CharacterMANAGER.CheckIfCompleted)));
        CharacterMANAGER.EnemyDied -= counted;
    }
}
