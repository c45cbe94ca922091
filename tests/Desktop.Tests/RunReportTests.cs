/*
 * Checks the run report from two sides: a write that fails leaves no stray file behind, and frames
 * bracketed by BeginFrame and EndFrame are measured for the memory they allocate once the warm-up
 * is over.
 */
using MotoKestrel.Desktop;
using Xunit;

namespace MotoKestrel.Desktop.Tests;

public sealed class RunReportTests
{
    [Fact]
    public void A_report_that_cannot_be_written_leaves_nothing_beside_it()
    {
        var dir = Directory.CreateTempSubdirectory("mk-report");
        try
        {
            var folder = Path.Combine(dir.FullName, "reports");
            Directory.CreateDirectory(folder);
            var report = new RunReport();
            // The target is an existing folder, so the write has to fail; a temporary file left
            // next to it or inside it would show in the two listings below.
            Assert.Throws<IOException>(() => report.Write(folder, null, new Dictionary<string, object?>(), "headless"));
            Assert.Equal(["reports"], dir.GetFileSystemInfos().Select(f => f.Name));
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Frames_after_the_warm_up_that_allocate_are_counted_and_the_rest_allocate_nothing()
    {
        var report = new RunReport();
        var kept = new List<byte[]>(64);
        void Frame(bool allocate)
        {
            report.BeginFrame();
            if (allocate) kept.Add(new byte[1000]);
            report.EndFrame();
        }
        // Allocations during the warm-up are not counted.
        for (var i = 0; i < RunReport.WarmUpFrames; i++) Frame(allocate: i % 2 == 0);
        for (var i = 0; i < 100; i++) Frame(allocate: i is 10 or 50 or 99);
        Assert.Equal(3, report.AllocatingFrames);
        // Three arrays of 1000 bytes over 100 frames make 30 bytes a frame; the upper bound of 33
        // leaves room for the array headers.
        Assert.InRange(report.BytesAllocatedPerFrame!.Value, 3 * 1000 / 100.0, 3 * 1100 / 100.0);
        Assert.Equal(0, report.PhysicsLibraryBytesPerFrame);
        GC.KeepAlive(kept);
    }
}
