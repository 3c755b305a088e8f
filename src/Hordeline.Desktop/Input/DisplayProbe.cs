using System.Net.Sockets;

namespace Hordeline.Desktop.Input;

/// <summary>
/// Checks that an X display answers before the window is opened: opening a window without one kills the process
/// in native code, where nothing can catch it.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when the display can be reached, else why not, in one line.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display to open the window on (DISPLAY is not set)";
        var colon = display.LastIndexOf(':');
        if (colon < 0) return $"DISPLAY '{display}' is not of the form [host]:number";
        var host = display[..colon];
        var numberText = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(numberText, out var number)) return $"DISPLAY '{display}' has no display number";
        try
        {
            if (host.Length == 0 || host == "unix")
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"));
            }
            else
            {
                using var client = new TcpClient();
                if (!client.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)))
                    return $"X display '{display}' does not answer";
            }
            return null;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return $"X display '{display}' cannot be reached ({e.GetBaseException().Message})";
        }
    }
}
