namespace Hordeline.Game.Tests;

/// <summary>
/// Tests that fight one battle twice and compare the two line for line run on their own, after the parallel tests:
/// a battle replays exactly in a quiet process, and once in a while, in the full parallel suite on a loaded machine,
/// two such battles drifted apart by millimetres while every test passed alone. Until that is understood, these tests
/// say what they mean to say without other battles running beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SameBattleCollection
{
    public const string Name = "same battle twice";
}
