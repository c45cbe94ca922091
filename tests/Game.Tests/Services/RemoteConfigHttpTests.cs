/*
 * Runs the remote configuration fetch against a real HTTP exchange on the loopback address.
 * LocalHttpServer accepts connections in the background, counts the requests, may stall, and sends
 * a prepared answer. Each test installs the services with the server's Url, and StartAndWait
 * starts FirebaseManager and pumps frames until the log tells the outcome. The tests then check
 * the log, the count of applied configurations and what was stored.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Services;

/// <summary>A tiny HTTP server on 127.0.0.1 that answers every request the same way.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide; Url
    /// reads the chosen one.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<byte[]> _response;
    private readonly TimeSpan _stall;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Raised once the request's headers are complete and before any stall, so a request that times
    /// out is counted too.
    /// </summary>
    public int Requests;

    public LocalHttpServer(Func<string> response, TimeSpan stall = default) : this(() => Encoding.UTF8.GetBytes(response()), stall) { }

    /// <summary>A server whose answer (status line, headers and body) is given as bytes.</summary>
    public LocalHttpServer(Func<byte[]> response, TimeSpan stall = default)
    {
        // Both fields are set before Serve starts, as it reads them on another thread.
        _response = response;
        _stall = stall;
        _listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>An answer with a binary body.</summary>
    public static byte[] AnswerBytes(int status, string reason, string contentType, byte[] body, string extraHeaders = "")
    {
        // Content-Length is the true body size. Each extra header must bring its own line end, or
        // it would run into the Connection header.
        var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\n{extraHeaders}Connection: close\r\n\r\n");
        return head.Concat(body).ToArray();
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";

    /// <summary>
    /// Counts UTF-8 bytes rather than characters, as the two differ for text outside ASCII.
    /// </summary>
    public static string Answer(int status, string reason, string body, string extraHeaders = "") =>
        $"HTTP/1.1 {status} {reason}\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n{extraHeaders}Connection: close\r\n\r\n{body}";

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener ends the wait with an exception, which is the
            // normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Each connection gets its own task, so a stalled answer does not keep others from
            // being accepted.
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        var s = client.GetStream();
                        var buf = new byte[4096];
                        var head = new StringBuilder();
                        // A request may arrive in several pieces, so reading goes on to the blank
                        // line that ends its headers. A body is not read, which is enough for a
                        // GET.
                        while (!head.ToString().Contains("\r\n\r\n"))
                        {
                            var n = await s.ReadAsync(buf, _stop.Token);
                            if (n == 0) return;
                            head.Append(Encoding.ASCII.GetString(buf, 0, n));
                        }
                        // Connections run side by side, so the count is raised atomically.
                        Interlocked.Increment(ref Requests);
                        // The token cuts the stall short on Dispose, so a 30 s stall does not
                        // outlive its test.
                        if (_stall > TimeSpan.Zero) await Task.Delay(_stall, _stop.Token);
                        var bytes = _response();
                        await s.WriteAsync(bytes, _stop.Token);
                    }
                    catch (Exception) { /* the client went away */ }
                }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}

public sealed class RemoteConfigHttpTests : ServicesTestBase
{
    private int _applied;

    public RemoteConfigHttpTests() => FirebaseManager.loadConfigSuccess += () => _applied++;

    private void StartAndWait()
    {
        _ = FirebaseManager.Instance;
        // Waits for any of the three outcomes, so a test expecting one ends promptly when it gets
        // another, and its asserts report that.
        PumpUntil(() => LoggedText("Remote data loaded and ready") || LoggedText("Fetch failed") || LoggedText("Fetch throttled"));
        Rt.Frame(0.02);
    }

    [Fact]
    public void Settings_fetched_over_http_are_applied()
    {
        var body = JsonSerializer.Serialize(RemoteSettingsTests.FullSet());
        using var server = new LocalHttpServer(() => LocalHttpServer.Answer(200, "OK", body));
        // Starts as false, so the check fails both when the event does not fire and when it fires
        // on another thread.
        var appliedOnMainThread = false;
        FirebaseManager.loadConfigSuccess += () => appliedOnMainThread = Rt.IsMainThread;
        Install(remoteConfig: server.Url);
        StartAndWait();
        Assert.True(appliedOnMainThread);

        Assert.True(LoggedText("Fetch completed successfully!"), string.Join("\n", Logged.Select(l => l.Message)));
        Assert.Equal(1, _applied);
        // This value and the 300 below come from the full set of settings that the server sent.
        Assert.Equal(3, GameplayManager.TOP_WIN);
        Assert.Equal(300, GameplayManager.TIME_SHOWINTERTITIAL_NOT_SHOWINTERTITIALOTHER);
        Assert.Equal(1, server.Requests); // the fetch and the fetch-and-activate share one request
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_fails_the_fetch()
    {
        using var server = new LocalHttpServer(() => LocalHttpServer.Answer(200, "OK", "{}"), stall: TimeSpan.FromSeconds(30));
        var settings = TestSettings();
        // Far below the 30 s stall, so the client gives up first and the test stays short.
        settings.RemoteConfigTimeoutSeconds = 0.3;
        Install(remoteConfig: server.Url, settings: settings);
        StartAndWait();

        Assert.True(LoggedText("Fetch encountered an error."));
        Assert.True(LoggedText("no answer within 0.3 s"));
        Assert.True(LoggedText("Fetch failed for unknown reason"));
        Assert.Equal(0, _applied);
        Assert.False(PlayerPrefs.HasKey("TOP_WIN"));
    }

    [Fact]
    public void A_server_that_answers_garbage_is_reported_clearly_and_nothing_is_stored()
    {
        // The status is 200, so only the body can make this fetch fail.
        using var server = new LocalHttpServer(() => LocalHttpServer.Answer(200, "OK", "<html>maintenance</html>"));
        Install(remoteConfig: server.Url);
        StartAndWait();

        Assert.True(LoggedText($"Remote configuration from '{server.Url}' not fetched: the document is not JSON"));
        Assert.Equal(0, _applied);
        // Checks the key of each known setting, so a partly applied configuration would be
        // noticed.
        foreach (var s in RemoteSettings.Table) Assert.False(PlayerPrefs.HasKey(s.Key), s.Key);
    }

    [Fact]
    public void A_server_that_asks_to_wait_throttles_the_fetch_until_the_time_it_gives()
    {
        using var server = new LocalHttpServer(() => LocalHttpServer.Answer(429, "Too Many Requests", "{}", "Retry-After: 120\r\n"));
        Install(remoteConfig: server.Url);
        StartAndWait();

        // The wait is counted from the test clock: 120 in Retry-After gives a time two minutes
        // after Clock.UtcNow, written to the second.
        var until = (Clock.UtcNow + TimeSpan.FromSeconds(120)).ToString("u", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(LoggedText("Fetch throttled until " + until));
        Assert.Equal(0, _applied);
    }

    [Fact]
    public void An_error_status_fails_the_fetch()
    {
        // The body is valid JSON, so the failure has to come from the status.
        using var server = new LocalHttpServer(() => LocalHttpServer.Answer(500, "Internal Server Error", "{}"));
        Install(remoteConfig: server.Url);
        StartAndWait();

        Assert.True(LoggedText("the server answered 500"));
        Assert.True(LoggedText("Fetch failed for unknown reason"));
    }
}
