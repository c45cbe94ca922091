/*
 * Exercises the lock that keeps two games off one data folder, first inside the test process and
 * then against a real child game. Each test gets its own temporary folder, whose data subfolder
 * the constructor creates because the tests write or lock there before any game has run. Two tests
 * call DataFolderLock directly; the third starts a game with StartGame, polls the lock file
 * through LockHolder until that game owns it, then calls Program.Run here as the second game.
 * Dispose removes the folder, so locks and child processes must be gone by then.
 */
using System.Diagnostics;
using MotoKestrel.Desktop;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Desktop.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("mk-lock");
    private string Data => Path.Combine(_dir.FullName, "data");
    private string LockFile => Path.Combine(Data, FilePaths.LockFile);

    public DataFolderLockTests() => Directory.CreateDirectory(Data);

    public void Dispose() => _dir.Delete(true);

    [Fact]
    public void One_lock_per_data_folder_with_the_pid_inside_and_free_again_after_release()
    {
        // The second attempt happens while the first lock is still held, so it must return null
        // and hand back the holder's process id as text. Leaving the block releases the lock and
        // removes the file.
        using (var first = DataFolderLock.TryAcquire(Data, out _))
        {
            Assert.NotNull(first);
            Assert.Null(DataFolderLock.TryAcquire(Data, out var holder));
            Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), holder);
            Assert.Null(first.TakenOverFrom);
        }
        Assert.False(File.Exists(LockFile));
        using var again = DataFolderLock.TryAcquire(Data, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_lock_file_left_by_a_killed_game_is_taken_over()
    {
        // A file alone is no lock: nothing holds this one, so it can be acquired. The old id comes
        // back without its line break, and the file then names this process.
        File.WriteAllText(LockFile, "999999\n");
        using var l = DataFolderLock.TryAcquire(Data, out _);
        Assert.NotNull(l);
        Assert.Equal("999999", l.TakenOverFrom);
        Assert.Equal($"{Environment.ProcessId}", LockHolder());
    }

    private Process StartGame()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "MotoKestrel.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The frame limit is far beyond what the test needs, so the game ends by being killed. The
        // content folder only has to exist.
        foreach (var a in new[] { exe, "--headless", "--frames", "100000000", "--data", Data, "--content", _dir.FullName })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // The handlers discard the text, but the reading matters: with redirected output that
        // nobody reads, the pipe fills up and the child blocks on its next write.
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    private string? LockHolder() => DataFolderLock.ReadHolder(Data);

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_and_a_killed_one_is_taken_over()
    {
        using var game = StartGame();
        try
        {
            var waited = Stopwatch.StartNew();
            // Both conditions are needed: the id proves that the child owns the lock, and the log
            // must exist because it is read straight after the loop. An early exit or a minute
            // without the lock fails the test instead of hanging it.
            while (LockHolder() != $"{game.Id}" || !File.Exists(Path.Combine(Data, FilePaths.LogFile)))
            {
                Assert.False(game.HasExited, "the first game ended early");
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), "the first game never took the lock");
                Thread.Sleep(50);
            }
            var firstLog = File.ReadAllText(Path.Combine(Data, FilePaths.LogFile));

            var console = new StringWriter();
            var saved = Console.Error;
            Console.SetError(console);
            int code;
            try { code = Program.Run(CommandLine.Parse(["--headless", "--frames", "5", "--data", Data, "--content", _dir.FullName])); }
            finally { Console.SetError(saved); }
            Assert.Equal(Program.AlreadyRunning, code);
            Assert.Contains($"the game is already running with that data folder: {Data} (process {game.Id})", console.ToString());
            // The running game's files are untouched: its log was not moved aside.
            Assert.False(File.Exists(Path.Combine(Data, FilePaths.LogFile + ".old")));
            // Only the beginning is compared, since the running game may have added lines
            // meanwhile.
            Assert.StartsWith(firstLog, File.ReadAllText(Path.Combine(Data, FilePaths.LogFile)));
        }
        finally
        {
            game.Kill(entireProcessTree: true);
            // Kill does not wait for the end. The process must be gone before the next run tries
            // the lock, otherwise that run could still be refused.
            game.WaitForExit();
        }

        Assert.True(File.Exists(LockFile)); // killed: the file stays, the lock went with the process
        Assert.Equal(0, Program.Run(CommandLine.Parse(["--headless", "--frames", "5", "--data", Data, "--content", _dir.FullName])));
        Assert.Contains($"left by process {game.Id}", File.ReadAllText(Path.Combine(Data, FilePaths.LogFile)));
        Assert.False(File.Exists(LockFile));
    }
}
