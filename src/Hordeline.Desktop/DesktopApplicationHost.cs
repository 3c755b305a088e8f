using System.ComponentModel;
using System.Diagnostics;
using Hordeline.Engine.Services;

namespace Hordeline.Desktop;

/// <summary>
/// What the game may ask of the window's program: quitting ends the frame loop, and a link opens in the system's
/// own opener, started directly with the link as its one argument so no shell ever reads it.
/// </summary>
internal sealed class DesktopApplicationHost : IApplicationHost
{
    private readonly Action _quit;

    public DesktopApplicationHost(Action quit) => _quit = quit;

    public void Quit() => _quit();

    public void OpenLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Console.Error.WriteLine($"Hordeline: not opening '{url}': only http and https links are opened");
            return;
        }
        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Win32Exception e)
        {
            Console.Error.WriteLine($"Hordeline: could not open {uri.AbsoluteUri} with {start.FileName}: {e.Message}");
        }
    }

    private static string Opener() =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
}
