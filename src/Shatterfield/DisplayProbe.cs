using System.Net.Sockets;

namespace Shatterfield;

/// <summary>
/// Checks that an X display answers before the window library is asked for one: asking without a
/// reachable display kills the process instead of failing.
/// </summary>
public static class DisplayProbe
{
    /// <summary>True when $DISPLAY names a display that accepts a connection; otherwise a reason.</summary>
    public static bool TryReach(out string reason)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "no display: DISPLAY is not set (use --headless, or run under a desktop or xvfb-run -a -s \"-screen 0 1920x1080x24\")";
            return false;
        }
        // ":N", ":N.S", "unix:N", "host:N" (TCP 6000 + N).
        int colon = display.LastIndexOf(':');
        if (colon < 0 || !int.TryParse(display.AsSpan(colon + 1).ToString().Split('.')[0], out int number) || number < 0)
        {
            reason = $"no display: DISPLAY=\"{display}\" is not of the form host:number";
            return false;
        }
        string host = display[..colon];
        if (host.Length == 0 || host == "unix")
        {
            string socketPath = $"/tmp/.X11-unix/X{number}";
            if (TryUnix(socketPath) || TryUnix("\0" + socketPath))
            {
                reason = "";
                return true;
            }
            reason = $"no display: nothing answers on {socketPath} (DISPLAY={display})";
            return false;
        }
        try
        {
            using var client = new TcpClient();
            if (client.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && client.Connected)
            {
                reason = "";
                return true;
            }
        }
        catch (Exception)
        {
            // Falls through to the message below.
        }
        reason = $"no display: {host}:{6000 + number} does not answer (DISPLAY={display})";
        return false;
    }

    private static bool TryUnix(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }
}
