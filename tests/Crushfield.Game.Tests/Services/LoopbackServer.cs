/*
 * Gives tests a local address whose answer and timing they control. The constructor opens the port
 * and starts a background loop that accepts a connection, reads the request head, waits at the
 * release gate and then writes the answer. One stop token runs through the awaits of that loop, so
 * the timeout and Dispose end it in the same way. A test can hold the answer, look at Requests,
 * and then call Release.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Crushfield.Game.Tests.Services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 for remote-configuration tests. It answers every request with
/// the same status and body, optionally holding the answer until <see cref="Release"/>. It serves
/// a bounded number of connections and stops on dispose or after 30 s, whichever comes first.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers running side by side do not clash.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(30));
    /// <summary>
    /// The asynchronous option keeps the serving loop from running on the thread that calls
    /// Release.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public LoopbackServer(string body, int status = 200, bool hold = false, string? extraHeader = null, int maxConnections = 8)
    {
        // Without a hold the gate is open from the start. TrySetResult makes a later or repeated
        // Release harmless, where SetResult would throw.
        if (!hold) _release.TrySetResult();
        _listener.Start();
        // The chosen port is known after Start, so it is read here, before the constructor returns
        // and Url can be used.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(() => ServeAsync(body, status, extraHeader, maxConnections));
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/config.json";
    /// <summary>
    /// A field rather than a property, because Interlocked.Increment needs a reference to it. It
    /// rises when a connection is accepted, so a held request is already counted.
    /// </summary>
    public int Requests;

    public void Release() => _release.TrySetResult();

    /// <summary>An address on 127.0.0.1 where nothing listens.</summary>
    public static string ClosedPortUrl()
    {
        // Starting the probe yields a port that was free, and stopping it leaves that port without
        // this listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/config.json";
    }

    private async Task ServeAsync(string body, int status, string? extraHeader, int maxConnections)
    {
        try
        {
            // Connections are served one after another, so a held answer also keeps later ones
            // waiting.
            for (int i = 0; i < maxConnections; i++)
            {
                using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                Interlocked.Increment(ref Requests);
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var request = new StringBuilder();
                // Reads up to the blank line that ends the request head, which may arrive in
                // several pieces. Zero bytes mean the client has closed its side.
                while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    if (n == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                await _release.Task.WaitAsync(_stop.Token);
                // The length header must count bytes, not characters: "é" is one character but two
                // bytes in UTF-8.
                var payload = Encoding.UTF8.GetBytes(body);
                string head = $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n"
                    + (extraHeader is null ? "" : extraHeader + "\r\n") + "\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(payload, _stop.Token);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or IOException or ObjectDisposedException)
        {
            // stopped, or the client gave up
        }
    }

    public void Dispose()
    {
        // Cancelling comes first, so pending awaits end with an exception the loop catches. The
        // source is disposed last, as Cancel on a disposed one throws.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
