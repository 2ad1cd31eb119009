using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Shatterfield;

/// <summary>
/// Checks that an X display answers before the window library is asked for one: asking without a
/// display that lets us in kills the process inside the library instead of failing.
/// </summary>
public static partial class DisplayProbe
{
    /// <summary>How long an X server may take to let us in; a real one answers in milliseconds, a stray listener never.</summary>
    public static readonly TimeSpan ConnectionTimeout = TimeSpan.FromSeconds(10);

    private const string X11Library = "libX11.so.6";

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
            if (TryUnix(socketPath) || TryUnix("\0" + socketPath)) return TryOpenDisplay(display, out reason);
            reason = $"no display: nothing answers on {socketPath} (DISPLAY={display})";
            return false;
        }
        try
        {
            using var client = new TcpClient();
            if (client.ConnectAsync(host, 6000 + number).Wait(TimeSpan.FromSeconds(2)) && client.Connected)
            {
                client.Close();
                return TryOpenDisplay(display, out reason);
            }
        }
        catch (Exception)
        {
            // Falls through to the message below.
        }
        reason = $"no display: {host}:{6000 + number} does not answer (DISPLAY={display})";
        return false;
    }

    /// <summary>
    /// Opens and closes a real X connection, as the window library will: a socket that answers can still
    /// belong to a server that turns us away (another user's display, a wrong cookie) or to no X server at
    /// all. A server that never answers would hold the call for good, so it runs on a thread of its own.
    /// </summary>
    private static bool TryOpenDisplay(string display, out string reason)
    {
        string? failure = null;
        bool opened = false;
        var attempt = new Thread(() =>
        {
            try
            {
                IntPtr connection = XOpenDisplay(display);
                opened = connection != IntPtr.Zero;
                // XCloseDisplay always answers 0; a display that opened has answered the protocol, which is all the check asks.
                if (opened) _ = XCloseDisplay(connection);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                failure = $"no display: the X11 client library {X11Library} cannot be loaded ({e.GetType().Name}); install libx11-6, or use --headless";
            }
        })
        {
            IsBackground = true,
            Name = "X display probe",
        };
        attempt.Start();
        if (!attempt.Join(ConnectionTimeout))
        {
            reason = $"no display: the X server at DISPLAY={display} accepted the connection but did not answer within {ConnectionTimeout.TotalSeconds:0} s";
            return false;
        }
        if (failure != null)
        {
            reason = failure;
            return false;
        }
        reason = opened ? "" : $"no display: the X server at DISPLAY={display} refused the connection (another user's display, a missing or wrong XAUTHORITY cookie, or no X server there)";
        return opened;
    }

    [LibraryImport(X11Library, EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string display);

    [LibraryImport(X11Library, EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr connection);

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
