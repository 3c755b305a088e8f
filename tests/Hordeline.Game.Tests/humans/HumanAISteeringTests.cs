using System.Numerics;

namespace Hordeline.Game.Tests.Humans;

/// <summary>A walking fighter goes round scenery between it and its zombie, as zombies do.</summary>
public sealed class HumanAISteeringTests
{
    // Sandbags (2.4 wide, 0.7 high and deep) across the way to a zombie straight ahead, or off to one side.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.8f)]
    public void AFighterWalksRoundSandbagsToTheZombieBehindThem(float zombieX)
    {
        using var scene = new FighterScene();
        scene.Wall(new Vector3(0, 0.35f, 2f), new Vector3(2.4f, 0.7f, 0.7f));
        var zombie = scene.Zombie(new Vector3(zombieX, 0, 4f));
        var fighter = scene.Fighter(Weapon.Hammer, Vector3.Zero, f => f.noRootWalk = true);
        fighter.LevelStarted();

        var end = scene.Time + 20;
        while (!fighter.InState(fighter.Attack) && scene.Time < end) scene.Run(0.5f);

        Assert.True(fighter.InState(fighter.Attack), $"the fighter stopped at {fighter.transform.position}, the zombie is at {zombie.position}");
    }
}
