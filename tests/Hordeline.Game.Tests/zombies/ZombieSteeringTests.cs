using System.Numerics;

namespace Hordeline.Game.Tests.Zombies;

/// <summary>A walking zombie goes round scenery that stands between it and its human.</summary>
public sealed class ZombieSteeringTests
{
    // A row of sandbags (2.4 wide, 0.7 high and deep) across the way; the human stands behind it, straight behind
    // the middle, off to one side, or behind an end, and the zombie comes from the far side.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, -0.2f)]
    [InlineData(-0.6f, 0.9f)]
    [InlineData(1.1f, 1.1f)]
    public void AZombieWalksRoundSandbagsToTheHumanBehindThem(float humanX, float zombieX)
    {
        using var arena = new ZombieArena();
        arena.Wall(new Vector3(0, 0.35f, 0.6f), new Vector3(2.4f, 0.7f, 0.7f));
        var human = arena.Human(new Vector3(humanX, 0, -1.3f));
        var zombie = arena.Zombie(new Vector3(zombieX, 0, 5f), yaw: 180f);

        for (var t = 0f; t < 20f && !(zombie.delFunc == zombie.Attack); t += 0.5f) arena.Seconds(0.5f);

        Assert.True((zombie.delFunc == zombie.Attack), $"the zombie stopped at {zombie.transform.position}, the human is at {human.position}");
    }

    // Two walls with a slot between them narrower than the zombie, the human straight behind the slot: a thin
    // feeler sees through the slot, so the body used to walk into it and stand there for good.
    [Theory]
    [InlineData("templates/zombies/walker", 0.4f)]
    [InlineData("templates/zombies/butcher", 0.4f)]
    [InlineData("templates/zombies/giant", 0.6f)]
    public void AZombieGoesRoundASlotTooNarrowForItsBody(string template, float slot)
    {
        using var arena = new ZombieArena();
        arena.Wall(new Vector3(-(2f + slot / 2f), 0.7f, 0.5f), new Vector3(4f, 1.4f, 0.5f));
        arena.Wall(new Vector3(2f + slot / 2f, 0.7f, 0.5f), new Vector3(4f, 1.4f, 0.5f));
        var human = arena.Human(new Vector3(0f, 0, -2f));
        var zombie = arena.Zombie(new Vector3(0f, 0, 6f), template, yaw: 180f);

        for (var t = 0f; t < 40f && !(zombie.delFunc == zombie.Attack); t += 0.5f) arena.Seconds(0.5f);

        Assert.True(zombie.delFunc == zombie.Attack, $"the zombie stopped at {zombie.transform.position}, the human is at {human.position}");
    }
}
