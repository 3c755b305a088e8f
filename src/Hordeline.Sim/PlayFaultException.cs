namespace Hordeline.Sim;

/// <summary>A `play` request that was well formed but cannot run here: the scene lacks what a battle needs, or a file cannot be written.</summary>
public sealed class PlayFaultException(string message) : Exception(message);
