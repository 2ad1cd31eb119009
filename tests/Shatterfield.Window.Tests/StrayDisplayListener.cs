using System.Net;
using System.Net.Sockets;

namespace Shatterfield.Window.Tests;

/// <summary>How the listener treats each connection it takes.</summary>
public enum StrayDisplayBehaviour
{
    /// <summary>Accepts and hangs up at once, as a server that turns every client away.</summary>
    HangsUp,
    /// <summary>Answers like a web server would, then hangs up: a host that accepts any TCP connection.</summary>
    AnswersLikeAWebServer,
    /// <summary>Accepts and never says a word.</summary>
    StaysSilent,
}

/// <summary>
/// Something listening on loopback at the port of an X display (6000 + N) that is no X server that lets the
/// game in, so DISPLAY=127.0.0.1:N reaches it. It stops taking connections when disposed.
/// </summary>
public sealed class StrayDisplayListener : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _held = new();
    private readonly Task _serving;

    public StrayDisplayListener(StrayDisplayBehaviour behaviour)
    {
        // Displays 40 to 99: past the low numbers a desktop or xvfb-run -a takes, and the first free one is used.
        for (int number = 40; ; number++)
        {
            var listener = new TcpListener(IPAddress.Loopback, 6000 + number);
            try
            {
                listener.Start();
                _listener = listener;
                DisplayNumber = number;
                break;
            }
            catch (SocketException) when (number < 99)
            {
                listener.Dispose();
            }
        }
        _serving = Serve(behaviour);
    }

    public int DisplayNumber { get; }

    /// <summary>The DISPLAY value that reaches this listener over TCP.</summary>
    public string Display => $"127.0.0.1:{DisplayNumber}";

    public int Connections { get; private set; }

    private async Task Serve(StrayDisplayBehaviour behaviour)
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            Connections++;
            switch (behaviour)
            {
                case StrayDisplayBehaviour.HangsUp:
                    client.Dispose();
                    break;
                case StrayDisplayBehaviour.AnswersLikeAWebServer:
                    try
                    {
                        await client.GetStream().WriteAsync("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray(), _stop.Token);
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException)
                    {
                        // The game may hang up first; what it makes of that is the test's business.
                    }
                    client.Dispose();
                    break;
                default:
                    lock (_held) _held.Add(client);
                    break;
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _serving.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Stopping is all that matters here.
        }
        lock (_held)
        {
            foreach (TcpClient client in _held) client.Dispose();
            _held.Clear();
        }
        _listener.Dispose();
        _stop.Dispose();
    }
}
