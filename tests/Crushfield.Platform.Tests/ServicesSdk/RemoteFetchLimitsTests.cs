/*
 * Runs remote configuration fetches against sources that misbehave: an endless HTTP body, an
 * endless device and a server that stays silent. Each test goes through Fetch, which points the
 * static settings at the source and returns the error text with the final status. LoggedCause then
 * finds the line the fetch logged, so the HTTP tests can compare the cause in the log with the one
 * in the exception.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Crushfield.Platform.Hosting;
using Crushfield.Platform.ServicesSdk;

namespace Crushfield.Platform.Tests.ServicesSdk;

/// <summary>A source that never stops, or never answers, ends the fetch with its cause in the log; memory stays small.</summary>
public sealed class RemoteFetchLimitsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crushfield-fetch-").FullName;

    public void Dispose()
    {
        ServicesSettings.Current = new ServicesSettings();
        Directory.Delete(_dir, true);
    }

    // Fetches log from a worker thread, which the host's own sink leaves out.
    private readonly Diagnostics.MemoryLogSink _log = new();

    /// <summary>
    /// Error stays null when the fetch completes, so a test that expects a message fails on a fetch
    /// that wrongly succeeds. The sink is shared through the static log, hence its removal in
    /// finally.
    /// </summary>
    private async Task<(string? error, LastFetchStatus status)> Fetch(string source, double timeout = 5)
    {
        ServicesSettings.Current = new ServicesSettings { DataDirectory = _dir, RemoteConfigSource = source, FetchTimeoutSeconds = timeout };
        var rc = RemoteConfig.DefaultInstance;
        string? error = null;
        Diagnostics.Log.AddSink(_log);
        try { await rc.FetchAsync(TimeSpan.Zero); }
        catch (RemoteConfigFetchException ex) { error = ex.Message; }
        finally { Diagnostics.Log.RemoveSink(_log); }
        return (error, rc.Info.LastFetchStatus);
    }

    /// <summary>
    /// Matches on the start of the message, so a source given without its query still finds its
    /// line. The fallback text makes a missing line show up in the assertion message.
    /// </summary>
    private string LoggedCause(string source)
        => _log.Entries.Select(e => e.Message).FirstOrDefault(m => m.StartsWith("remote configuration fetch from " + source, StringComparison.Ordinal)) ?? "(no line)";

    [Fact]
    public async Task An_endless_http_body_is_cut_at_the_limit()
    {
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        var serving = Task.Run(async () =>
        {
            using var client = await server.AcceptTcpClientAsync();
            var stream = client.GetStream();
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n"));
            // Chunk sizes are hexadecimal: 4000 is 16,384 bytes, so sixteen chunks make 256 KB. No
            // zero-length chunk follows, so the body has no end.
            var chunk = Encoding.ASCII.GetBytes("4000\r\n" + new string(' ', 0x4000) + "\r\n");
            try { while (true) await stream.WriteAsync(chunk); }
            catch (IOException) { } // the game hung up
        });
        using var host = new TestHost();
        string url = $"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}/config.json";
        var (error, status) = await Fetch(url);
        Assert.Equal(LastFetchStatus.Failure, status);
        Assert.Contains("limit of 256 KB", error);
        Assert.EndsWith("failed: larger than the limit of 256 KB", LoggedCause(url));
        server.Stop();
        // The server's loop ends when the game hangs up on it.
        await serving.WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Fact]
    public async Task A_device_that_never_ends_is_cut_at_the_limit()
    {
        using var host = new TestHost();
        // The device yields zero bytes without end and has no useful length to check beforehand,
        // so the limit has to act while reading.
        var (error, status) = await Fetch("/dev/zero");
        Assert.Equal(LastFetchStatus.Failure, status);
        Assert.Contains("limit of 256 KB", error);
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_with_its_address()
    {
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start(); // accepts the connection, never answers
        using var host = new TestHost();
        string url = $"http://127.0.0.1:{((IPEndPoint)server.LocalEndpoint).Port}/x";
        // The query goes to the fetch but not to LoggedCause, whose prefix match works either way.
        // The short timeout keeps the test quick.
        var (error, status) = await Fetch(url + "?key=secret", timeout: 0.2);
        Assert.Equal(LastFetchStatus.Failure, status);
        Assert.Contains("no answer from 127.0.0.1", error);
        // The log gives the cause, and leaves the query (which may hold a key) out.
        Assert.Contains("failed: no answer from 127.0.0.1", LoggedCause(url));
        Assert.DoesNotContain("secret", LoggedCause(url));
    }
}
