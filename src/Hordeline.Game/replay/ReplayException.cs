namespace Hordeline.Game;

/// <summary>A replay file that cannot be played: it names the file and what is wrong with it.</summary>
public sealed class ReplayException(string message) : Exception(message);
