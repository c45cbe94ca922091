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
            Assert.Throws<IOException>(() => report.Write(folder, null, new Dictionary<string, object?>(), "headless"));
            Assert.Equal(["reports"], dir.GetFileSystemInfos().Select(f => f.Name));
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally { dir.Delete(true); }
    }
}
