using System.Diagnostics;
using System.Text;
using System.Text.Json;
using MotoKestrel.Engine;
using Xunit;
using Xunit.Abstractions;

namespace MotoKestrel.Desktop.Tests;

/// <summary>
/// The whole game killed at random moments of a race that makes progress (the autopilot racing the
/// map the progress has reached, so a win moves it on): after every kill the next start finds a
/// readable store, takes over the lock, and its progress is never behind what was on disk just
/// before the kill.
/// </summary>
public sealed class KillDuringRaceTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("mk-kill");
    private string Data => Path.Combine(_dir.FullName, "data");
    private string Store => Path.Combine(Data, FilePaths.StoreFile);

    public KillDuringRaceTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _dir.Delete(true);

    private static string Content()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MotoKestrel.slnx"))) return Path.Combine(d.FullName, "data");
        throw new DirectoryNotFoundException("no repository above the test binaries");
    }

    private readonly record struct Progress(int Map, int Coins, int Starts)
    {
        public bool NotBehind(Progress before) => Map >= before.Map && Coins >= before.Coins && Starts >= before.Starts;
        public override string ToString() => $"map {Map}, {Coins} coins, {Starts} starts";
    }

    /// <summary>The progress as the file holds it, read without touching anything (a game may be writing).</summary>
    private Progress? OnDisk()
    {
        if (!File.Exists(Store)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Store)); // written by rename: always whole
        int Int(string key, int fallback) => doc.RootElement.TryGetProperty(key, out var e) ? e.GetProperty("v").GetInt32() : fallback;
        return new Progress(Int("map", 1), Int("coin", 0), Int("StartGameCount", 0));
    }

    private sealed class Game(Process process, StringBuilder console) : IDisposable
    {
        public Process Process { get; } = process;
        public string Console { get { lock (console) return console.ToString(); } }
        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    private Game Start(int map)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MotoKestrel.dll"), "--headless", "--map", map.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autopilot", "--data", Data, "--content", Content() })
            psi.ArgumentList.Add(a);
        var console = new StringBuilder();
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (console) console.AppendLine(e.Data); };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (console) console.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return new Game(p, console);
    }

    private static void StoreWasReadable(Game g, string what)
    {
        var text = g.Console;
        Assert.DoesNotContain("Preferences file", text);
        Assert.DoesNotContain("already running", text);
        Assert.True(!g.Process.HasExited || g.Process.ExitCode == 0 || g.Process.ExitCode == 137 || g.Process.ExitCode == -1,
            $"{what}: exit code {g.Process.ExitCode}: {text}");
    }

    [Fact]
    public async Task Kills_at_random_moments_of_a_race_never_leave_the_store_unreadable_or_behind()
    {
        if (!OperatingSystem.IsLinux()) return; // the kill below is the operating system's, as a crash would be
        var random = new Random(2113);
        Directory.CreateDirectory(Data);
        const int Kills = 6;
        var finishedRuns = 0;
        // A whole race first, to know how long one takes on this machine (start-up, countdown, ride, finish).
        var timed = Stopwatch.StartNew();
        using (var whole = Start(1))
        {
            Assert.True(await Task.Run(() => whole.Process.WaitForExit(120_000)), "the first race never ended");
            StoreWasReadable(whole, "the first run");
        }
        var raceTime = timed.Elapsed;
        Assert.Equal(2, OnDisk()!.Value.Map);
        for (var k = 0; k < Kills; k++)
        {
            // Every run races the first map as the progress map, so that its finish moves the progress on:
            // the player has the first map to win again (set while no game runs).
            if (File.Exists(Store))
            {
                var p = new Preferences(Store);
                p.SetInt("map", 1);
                p.Save();
            }
            var before = OnDisk();
            using var game = Start(1);
            // Anywhere from the start-up to the last moments of the race, its finish and flush among them.
            var killAt = raceTime * (0.15 + 0.85 * random.NextDouble());
            var sw = Stopwatch.StartNew();
            Progress? lastSeen = before;
            while (sw.Elapsed < killAt && !game.Process.HasExited)
            {
                lastSeen = OnDisk() ?? lastSeen;
                await Task.Delay(15);
            }
            lastSeen = OnDisk() ?? lastSeen;
            var ended = game.Process.HasExited;
            if (ended) finishedRuns++;
            else game.Process.Kill(entireProcessTree: true);
            await game.Process.WaitForExitAsync();
            StoreWasReadable(game, $"run {k}");

            // What the next start finds.
            var after = OnDisk();
            _out.WriteLine($"run {k}: killed at {killAt.TotalSeconds:0.00} s ({(ended ? "had ended" : "killed")}); on disk before the kill: {lastSeen}; after: {after}");
            Assert.True(File.Exists(Store) || lastSeen is null, $"run {k}: the store is gone");
            if (lastSeen is { } seen) Assert.True(after!.Value.NotBehind(seen), $"run {k}: {after} is behind {seen}");
            Assert.Empty(Directory.GetFiles(Data, FilePaths.StoreFile + ".unreadable-*"));
            Assert.Empty(Directory.GetFiles(Data, FilePaths.StoreFile + ".refused-*"));
        }

        // A last race run to its end on the same folder: the lock of the killed game is taken over,
        // the store reads whole and the race adds to it.
        var last = OnDisk()!.Value;
        using var final = Start(1);
        Assert.True(await Task.Run(() => final.Process.WaitForExit(120_000)), "the last race never ended");
        StoreWasReadable(final, "the last run");
        Assert.Equal(0, final.Process.ExitCode);
        var end = OnDisk()!.Value;
        Assert.True(end.NotBehind(last) && end.Starts == last.Starts + 1, $"{end} after {last}");
        Assert.True(finishedRuns < Kills, "no run was killed before its end");
        var reread = new Preferences(Store);
        Assert.Null(reread.QuarantinedFile);
        Assert.Empty(reread.RefusedKeys);
        _out.WriteLine($"{finishedRuns} of {Kills} runs had ended before their kill; at the end: {end}");
    }
}
