/*
 * Checks how RemoteConfigClient fetches settings from a local path: a named pipe that nobody
 * writes to must fail at the time limit, and an ordinary file must keep to the byte limit and hold
 * a JSON object. The tests build a client over config.json in a temporary directory, and Fetch
 * turns the outcome into a returned exception or null. Dispose deletes that directory after the
 * test.
 */
using System.Diagnostics;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Services;

/// <summary>A remote settings source that is a local file: read with the same time and size limits as an address.</summary>
public sealed class RemoteConfigFileTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kestrel-remote");

    public RemoteConfigFileTests() => Log.ToConsole = false;

    public void Dispose() => _dir.Delete(true);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can assert on its type and message;
    /// null means the fetch succeeded.
    /// </summary>
    private static async Task<Exception?> Fetch(RemoteConfigClient client)
    {
        var fetch = client.FetchAsync(TimeSpan.Zero);
        // The fetch must end by itself; the test gives up long after its own limit.
        var done = await Task.WhenAny(fetch, Task.Delay(TimeSpan.FromSeconds(20)));
        // WhenAny hands back whichever task ended first, so a fetch that hangs fails here after 20
        // s instead of blocking at the await below.
        Assert.Same(fetch, done);
        try { await fetch; return null; }
        catch (Exception e) { return e; }
    }

    [Fact]
    public async Task A_pipe_that_never_answers_fails_within_the_time_limit()
    {
        if (!OperatingSystem.IsLinux()) return; // a named pipe made with mkfifo
        var fifo = Path.Combine(_dir.FullName, "config.json");
        using (var mk = Process.Start("mkfifo", [fifo])) await mk.WaitForExitAsync();
        // Nothing opens the pipe for writing, so no data can arrive and only the 300 ms limit can
        // end the fetch.
        using var client = new RemoteConfigClient(fifo, TimeSpan.FromMilliseconds(300));
        var watch = Stopwatch.StartNew();
        var e = await Fetch(client);
        var failure = Assert.IsType<RemoteConfigFetchException>(e);
        Assert.Contains("gave nothing within", failure.Message);
        Assert.Contains(fifo, failure.Message);
        Assert.Equal(LastFetchStatus.Failure, client.Info.LastFetchStatus);
        Assert.Empty(client.AllValues);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10));
    }

    [Theory]
    [InlineData("{\"TOP_WIN\": 3}", null)]
    [InlineData("{\"PAD\": \"0123456789012345678901234567890123456789012345678901234567890123456789\"}", "more than the limit of 64")]
    [InlineData("[1, 2]", "not an object")]
    public async Task A_file_is_read_within_the_size_limit(string document, string? refusal)
    {
        var file = Path.Combine(_dir.FullName, "config.json");
        await File.WriteAllTextAsync(file, document);
        // The first document is 14 bytes and fits in 64; the array fits too, but is refused for
        // its shape.
        using var client = new RemoteConfigClient(file, TimeSpan.FromSeconds(5), maxBytes: 64);
        var e = await Fetch(client);
        if (refusal is null)
        {
            Assert.Null(e);
            Assert.True(await client.ActivateAsync());
            Assert.Equal(3, client.GetValue("TOP_WIN").LongValue);
        }
        else
        {
            Assert.Contains(refusal, Assert.IsType<RemoteConfigFetchException>(e).Message);
        }
    }
}
