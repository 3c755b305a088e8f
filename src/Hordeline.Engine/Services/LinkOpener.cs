using System.ComponentModel;
using System.Diagnostics;

namespace Hordeline.Engine.Services;

/// <summary>
/// Opens web links with the desktop's own opener (xdg-open, open, explorer), started directly with the link as its
/// one argument: no shell ever reads the link, so spaces, quotes or ';' in it cannot run anything. Only http and
/// https links are opened.
/// </summary>
public sealed class LinkOpener
{
    // An opener that cannot reach a browser gives up at once; one that found a browser may run on for long.
    private static readonly TimeSpan QuickFailure = TimeSpan.FromMilliseconds(300);

    public LinkOpener(string? opener = null) => Program = opener ?? SystemOpener();

    /// <summary>The program started for each link.</summary>
    public string Program { get; }

    /// <summary>Why the last link was not opened, or null when it was.</summary>
    public string? LastError { get; private set; }

    public static string SystemOpener() =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    /// <summary>False when the link is not http(s), the opener is missing, or it failed at once.</summary>
    public bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            return Failed($"not opening '{url}': only http and https links are opened");
        var start = StartInfo(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return Failed($"{Program} did not start");
            if (process.WaitForExit(QuickFailure) && process.ExitCode != 0)
                return Failed($"{Program} could not open {uri.AbsoluteUri} (exit code {process.ExitCode})");
            LastError = null;
            return true;
        }
        catch (Win32Exception e)
        {
            return Failed($"could not open {uri.AbsoluteUri} with {Program}: {e.Message}");
        }
    }

    /// <summary>How the opener is started: directly, never through a shell, the link as a single argument.</summary>
    public ProcessStartInfo StartInfo(string link)
    {
        var start = new ProcessStartInfo(Program) { UseShellExecute = false };
        start.ArgumentList.Add(link);
        return start;
    }

    private bool Failed(string why)
    {
        LastError = why;
        return false;
    }
}
