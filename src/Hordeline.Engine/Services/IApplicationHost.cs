namespace Hordeline.Engine.Services;

/// <summary>What the game may ask of the program that runs it: quitting, and opening the store page.</summary>
public interface IApplicationHost
{
    void Quit();

    /// <summary>
    /// Opens a web link with the system's opener (never through a shell). False when it could not be opened (no
    /// opener, a link that is not http or https, an opener that failed), so the caller can show the link instead.
    /// </summary>
    bool OpenLink(string url);
}
