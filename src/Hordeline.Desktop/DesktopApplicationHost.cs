using Hordeline.Engine.Services;

namespace Hordeline.Desktop;

/// <summary>
/// What the game may ask of the window's program: quitting ends the frame loop, and a link opens in the system's
/// own opener, started directly with the link as its one argument so no shell ever reads it.
/// </summary>
internal sealed class DesktopApplicationHost : IApplicationHost
{
    private readonly Action _quit;
    private readonly LinkOpener _opener = new();

    public DesktopApplicationHost(Action quit) => _quit = quit;

    public void Quit() => _quit();

    public bool OpenLink(string url)
    {
        if (_opener.Open(url)) return true;
        Console.Error.WriteLine($"Hordeline: {_opener.LastError}");
        return false;
    }
}
