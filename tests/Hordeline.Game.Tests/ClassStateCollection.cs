namespace Hordeline.Game.Tests;

/// <summary>Cases that share the game's class-level state run one at a time.</summary>
[CollectionDefinition("class state", DisableParallelization = true)]
public sealed class ClassStateCollection;
