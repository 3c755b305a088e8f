namespace Hordeline.Game;

/// <summary>
/// The window's replay player, a service of the game's runtime and of every replay runtime it makes. Requests are
/// carried out between frames: the window then shows the replay's own runtime instead of the game's.
/// </summary>
public interface IReplayViewer
{
    /// <summary>Starts watching a replay file; null when it will be shown, else why it cannot be (outdated, damaged).</summary>
    string? Watch(string file);

    /// <summary>Goes to this many seconds after the recorded start press (back: the replay is played again headless up to it).</summary>
    void Seek(double battleSeconds);

    /// <summary>Back to the game, where the player left it.</summary>
    void Leave();
}
