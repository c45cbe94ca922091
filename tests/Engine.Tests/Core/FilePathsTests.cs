/*
 * Checks the two guards around file access: resolving a name from data to a path inside a given
 * folder, and reading a file with a limit on size and time. Each test has its own temporary
 * folder, deleted afterwards. Refusals by the resolver come back as false with a reason, while a
 * refused read throws an IOException.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Core;

public sealed class FilePathsTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kestrel-paths");
    private string Data => _dir.FullName;
    public void Dispose() => _dir.Delete(true);

    /// <summary>
    /// A null second value means the name must be refused. Backslashes count as separators whatever
    /// the platform, so a Windows-style climb is caught everywhere. The preference store, the log
    /// and the lock file are refused even though they lie inside the folder, and so are names
    /// derived from them, such as prefs.json.tmp.
    /// </summary>
    [Theory]
    [InlineData("events.jsonl", "events.jsonl")]
    [InlineData("analytics/events.jsonl", "analytics/events.jsonl")]
    [InlineData("analytics\\events.jsonl", "analytics/events.jsonl")]
    [InlineData("./a/b.txt", "a/b.txt")]
    [InlineData("prefs.json.notes/x.txt", null)]      // a companion of the store, even as a folder
    [InlineData("/tmp/events.jsonl", null)]
    [InlineData("\\\\server\\share\\e.jsonl", null)]
    [InlineData("C:\\events.jsonl", null)]
    [InlineData("../events.jsonl", null)]
    [InlineData("analytics/../../events.jsonl", null)]
    [InlineData("analytics\\..\\..\\events.jsonl", null)]
    [InlineData("analytics/../prefs.json", null)]
    [InlineData("prefs.json", null)]
    [InlineData("./prefs.json", null)]
    [InlineData("prefs.json.tmp", null)]
    [InlineData("MotoKestrel.log", null)]
    [InlineData("MotoKestrel.log.old", null)]
    [InlineData("MotoKestrel.lock", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("a\0b", null)]
    public void A_name_from_data_resolves_inside_its_folder_or_is_refused(string name, string? expected)
    {
        var ok = FilePaths.TryResolveInside(Data, name, out var path, out var why);
        if (expected is null)
        {
            Assert.False(ok, $"'{name}' was accepted as {path}");
            Assert.NotEmpty(why);
            return;
        }
        Assert.True(ok, why);
        Assert.Equal(Path.Combine(Data, expected), path);
    }

    /// <summary>
    /// A name can look harmless and still lead elsewhere through a link in the folder. Here
    /// prefs.json does not exist, so store.jsonl must be refused as a link in itself, without
    /// relying on its target.
    /// </summary>
    [Fact]
    public void Links_and_folders_are_not_targets()
    {
        var outside = Directory.CreateTempSubdirectory("kestrel-outside");
        try
        {
            Directory.CreateSymbolicLink(Path.Combine(Data, "away"), outside.FullName);
            File.CreateSymbolicLink(Path.Combine(Data, "store.jsonl"), Path.Combine(Data, "prefs.json"));
            Directory.CreateDirectory(Path.Combine(Data, "folder"));
            Assert.False(FilePaths.TryResolveInside(Data, "away/events.jsonl", out _, out var why1), why1);
            Assert.False(FilePaths.TryResolveInside(Data, "store.jsonl", out _, out var why2), why2);
            Assert.False(FilePaths.TryResolveInside(Data, "folder", out _, out var why3), why3);
        }
        finally { outside.Delete(true); }
    }

    [Fact]
    public void Bounded_reads_refuse_large_files_and_give_up_on_a_pipe_that_never_answers()
    {
        var big = Path.Combine(Data, "big.json");
        File.WriteAllBytes(big, new byte[5000]);
        // The limit is inclusive: 5000 bytes pass at 5000 and fail at 4999.
        Assert.Equal(5000, FilePaths.ReadAll(big, 5000, TimeSpan.FromSeconds(5)).Length);
        var tooBig = Assert.Throws<IOException>(() => FilePaths.ReadAll(big, 4999, TimeSpan.FromSeconds(5)));
        Assert.Contains("big.json", tooBig.Message);
        // Assert.Throws wants this exact type, so reading a folder must surface as an IOException,
        // not as the UnauthorizedAccessException that .NET gives when a folder is opened as a
        // file.
        Assert.Throws<IOException>(() => FilePaths.ReadAll(Data, 100, TimeSpan.FromSeconds(5)));

        // The rest needs mkfifo, which Windows does not have. Opening a named pipe for reading
        // blocks until some writer opens it, so only the time limit can end this read.
        if (OperatingSystem.IsWindows()) return;
        var fifo = Path.Combine(Data, "pipe.json");
        using (var mk = System.Diagnostics.Process.Start("mkfifo", [fifo])) mk.WaitForExit();
        var stuck = Assert.Throws<IOException>(() => FilePaths.ReadAll(fifo, 100, TimeSpan.FromMilliseconds(300)));
        Assert.Contains("pipe.json", stuck.Message);
        // The store too runs on defaults rather than waiting for ever.
        var p = new Preferences(fifo, path => FilePaths.ReadAll(path, 100, TimeSpan.FromMilliseconds(300)));
        Assert.True(p.InMemoryOnly);
        // Let the reader that is still waiting go.
        using var w = new FileStream(fifo, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
    }
}
