namespace Hordeline.Engine.Services;

/// <summary>What the game may ask of the program that runs it: quitting, and opening the store page.</summary>
public interface IApplicationHost
{
    void Quit();

    /// <summary>Opens a web link with the system's opener (never through a shell).</summary>
    void OpenLink(string url);
}
