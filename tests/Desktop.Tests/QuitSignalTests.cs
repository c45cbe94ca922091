using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Desktop.Tests;

/// <summary>SIGTERM and SIGHUP end a running game as a window close does: the preferences are saved, the report written, the exit clean.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("mk-signal");
    public void Dispose() => _dir.Delete(true);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    public async Task A_quit_signal_ends_the_game_with_its_final_save_and_report(int signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return; // the signal numbers are Linux's
        var data = Path.Combine(_dir.FullName, "data");
        var report = Path.Combine(_dir.FullName, "r.json");
        var log = Path.Combine(data, FilePaths.LogFile);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MotoKestrel.dll"), "--headless", "--frames", "100000000", "--data", data, "--content", _dir.FullName, "--report", report })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var err = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        try
        {
            var waited = Stopwatch.StartNew();
            // The host and its handlers are in place once the frames run: the services log their start in
            // the first frames (on a busy machine the start-up before them can take longer than the wait below).
            while (!(File.Exists(log) && ReadShared(log).Contains("Enabling data collection.")))
            {
                Assert.False(game.HasExited, "the game ended early");
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the game never started");
                await Task.Delay(50);
            }
            await Task.Delay(1000);
            Assert.Equal(0, Kill(game.Id, signal));
            Assert.True(game.WaitForExit(30_000), $"the game did not end after {name}");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        var console = await err;
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}: {console}");
        var text = File.ReadAllText(log);
        Assert.Contains($"{name} received: quitting", text);
        Assert.EndsWith("Moto Kestrel stopped.\n", text);
        Assert.True(File.Exists(Path.Combine(data, FilePaths.StoreFile)), "the preferences were not saved");
        var frames = JsonDocument.Parse(File.ReadAllText(report)).RootElement.GetProperty("frames").GetInt64();
        Assert.True(frames > 0);
    }

    private static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }
}
