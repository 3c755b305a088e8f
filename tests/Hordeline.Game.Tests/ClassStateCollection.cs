namespace Hordeline.Game.Tests;

/// <summary>Game classes keep class-level state; cases that touch it run one at a time.</summary>
[CollectionDefinition("class state", DisableParallelization = true)]
public sealed class ClassStateCollection;
