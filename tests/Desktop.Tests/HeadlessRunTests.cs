/*
 * Runs the game without a window inside the test process and checks what it leaves behind, mainly
 * the JSON report. Options builds a command line whose data folder, content folder and report file
 * all lie in a temporary folder; Program.Run plays it to its frame or time limit, and ReadReport
 * then parses the report. The draw list test instead drives GameHost and HeadlessRunner itself,
 * because it has to look at the host's lists after the run. Figures that depend on the machine are
 * checked by order or range, the others exactly.
 */
using System.Text.Json;
using MotoKestrel.Desktop;
using MotoKestrel.Engine;
using MotoKestrel.Game;
using Xunit;

namespace MotoKestrel.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("mk-host");

    public void Dispose()
    {
        _dir.Delete(true);
    }

    /// <summary>
    /// Passed as an extra step, this only subscribes; the fields are set when the game quits and
    /// still have to reach the report. They cover a text, a whole number and a double that JSON has
    /// no number for.
    /// </summary>
    private static void AddFields(Runtime rt, GameOptions o)
    {
        rt.Quitting += () =>
        {
            GameBoot.ReportFields["raceOutcome"] = "won";
            GameBoot.ReportFields["flips"] = 3;
            GameBoot.ReportFields["broken"] = double.NaN;
        };
    }

    private HostOptions Options(params string[] extra)
    {
        var args = new List<string> { "--headless", "--data", Path.Combine(_dir.FullName, "data"), "--content", _dir.FullName, "--report", Path.Combine(_dir.FullName, "r.json") };
        args.AddRange(extra);
        return CommandLine.Parse(args);
    }

    /// <summary>
    /// Valid only after a run has ended, as the run writes the file.
    /// </summary>
    private JsonElement ReadReport() => JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir.FullName, "r.json"))).RootElement;

    [Fact]
    public void Frames_limit_ends_the_run_and_the_report_holds_the_figures_and_the_game_fields()
    {
        var options = Options("--frames", "90");
        options.Game.ExtraSteps.Add(AddFields);
        Assert.Equal(0, Program.Run(options));
        var r = ReadReport();
        Assert.Equal(90, r.GetProperty("frames").GetInt32());
        // Game time advances by a fixed 1/60 s a frame, whatever the real speed: 90 / 60 = 1.5.
        Assert.Equal(1.5, r.GetProperty("gameSeconds").GetDouble(), 3);
        var ft = r.GetProperty("frameTimeMs");
        // Real frame times differ between machines, so only their order can be relied on.
        Assert.True(ft.GetProperty("p50").GetDouble() <= ft.GetProperty("p95").GetDouble());
        Assert.True(ft.GetProperty("p99").GetDouble() <= ft.GetProperty("max").GetDouble());
        Assert.Equal(JsonValueKind.Number, r.GetProperty("bytesAllocatedPerFrame").ValueKind);
        Assert.True(r.TryGetProperty("errors", out _));
        Assert.True(r.TryGetProperty("warnings", out _));
        Assert.Equal("won", r.GetProperty("raceOutcome").GetString());
        Assert.Equal(3, r.GetProperty("flips").GetInt32());
        Assert.Equal("NaN", r.GetProperty("broken").GetString()); // a value JSON cannot hold is written as text
        Assert.True(File.Exists(Path.Combine(_dir.FullName, "data", "MotoKestrel.log")));
    }

    [Fact]
    public void Seconds_limit_counts_game_time()
    {
        Assert.Equal(0, Program.Run(Options("--seconds", "0.5")));
        var r = ReadReport();
        // 0.5 s of game time at 60 frames a second is 30 frames.
        Assert.Equal(30, r.GetProperty("frames").GetInt32());
        // Too short a run to have a settled state: no allocation figure rather than a wrong one.
        Assert.Equal(JsonValueKind.Null, r.GetProperty("bytesAllocatedPerFrame").ValueKind);
    }

    [Fact]
    public void A_missing_content_folder_is_a_usage_error()
    {
        // The data folder exists and only the content path does not, so exit code 2 can come from
        // nothing but the content folder.
        var o = CommandLine.Parse(new[] { "--headless", "--frames", "1", "--data", _dir.FullName, "--content", Path.Combine(_dir.FullName, "nope") });
        Assert.Equal(2, Program.Run(o));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Draw_lists_are_filled_headless_only_when_asked(bool asked)
    {
        // The host stays open until the end of the test, so its camera and lists can still be
        // inspected after the runner returns.
        using var host = new GameHost(Options("--host-test", "--frames", "3"), "headless") { FillDrawListsHeadless = asked };
        host.Start();
        HeadlessRunner.Run(host);
        Assert.Equal(3, host.Report.Frames);
        if (asked)
        {
            Assert.NotNull(host.WorldCamera);
            Assert.True(host.World.Count > 0, "the check scene's sprites are in the world list");
            Assert.True(host.Ui.Count > 0, "the check scene's strip is in the UI list");
        }
        else
        {
            // Frames were counted all the same, so empty lists mean that drawing was skipped, not
            // the run.
            Assert.Equal(0, host.World.Count);
            Assert.Equal(0, host.Ui.Count);
        }
    }

    [Fact]
    public void The_report_holds_the_start_up_figures()
    {
        Assert.Equal(0, Program.Run(Options("--host-test", "--frames", "90")));
        var r = ReadReport();
        var s = r.GetProperty("startup");
        var first = s.GetProperty("firstFrameSeconds").GetDouble();
        var running = s.GetProperty("worldRunningSeconds").GetDouble();
        Assert.InRange(first, 0.0, 600.0);
        // The two moments may coincide, hence "no earlier" rather than "later". The frame number
        // below is bounded by the 90 frames of this run.
        Assert.True(running >= first, $"the world runs ({running} s) no earlier than the first frame ({first} s)");
        Assert.InRange(s.GetProperty("worldRunningFrame").GetInt32(), 1, 90);
        var ft = r.GetProperty("frameTimeMs");
        Assert.InRange(ft.GetProperty("mean").GetDouble(), 0.0, ft.GetProperty("max").GetDouble());
    }

    /// <summary>
    /// The rank is p times the count, rounded up: 0.5 * 5 = 2.5 gives the third of the sorted
    /// values, 3, and 0.95 * 5 = 4.75 gives the fifth, 5. Values are never interpolated, and an
    /// empty array gives 0.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5, 1, 3, 2, 4 }, 0.5, 3)]
    [InlineData(new double[] { 5, 1, 3, 2, 4 }, 0.95, 5)]
    [InlineData(new double[] { 7 }, 0.99, 7)]
    [InlineData(new double[0], 0.5, 0)]
    public void Percentiles_take_the_nearest_rank(double[] values, double p, double expected)
    {
        // A rank is a position in ascending order, so the values are sorted before the call.
        Array.Sort(values);
        Assert.Equal(expected, RunReport.Percentile(values, p));
    }
}
