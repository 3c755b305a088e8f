namespace Hordeline.Game.Tests;

/// <summary>Cases that touch the game's class-level state run one at a time.</summary>
[CollectionDefinition("class state", DisableParallelization = true)]
public sealed class ClassStateCollection;
