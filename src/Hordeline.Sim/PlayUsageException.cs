namespace Hordeline.Sim;

/// <summary>A `play` request that cannot be carried out as given: a bad argument, or a level the scene lacks.</summary>
public sealed class PlayUsageException(string message) : Exception(message);
