/*
 * Measures race runs from outside and inside the game process, then reduces them to medians and
 * checks them against fixed targets. Arguments and paths are settled first, and the CPU mask is
 * set before any child starts. RunOnce then joins its own clock and the children's CPU total with
 * the JSON report into one RunFigures per run, and Row and the target lines read those lists
 * through Median. The local functions share the top-level variables, so lists, paths and options
 * must be assigned before they are called. Bad input or a failed run exits with code 2, while a
 * missed target is only printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

// The whole headless race, as a player would start it: the game's executable run as a child
// process (start-up, loading, the race with its rivals, the results) with --autopilot, its report
// read back. With --baseline another build's MotoKestrel.dll is run the same way, interleaved
// run by run, and the figures are printed side by side with their ratio.
// Run: dotnet run -c Release --project bench/RaceBench [-- --baseline DLL] [--runs N] [--map N] [--cores N] [--build DLL]
var inv = CultureInfo.InvariantCulture;
string? baseline = null, build = null;
int runs = 3, map = 8, cores = 1;
for (var i = 0; i < args.Length; i++)
{
    // Advances the loop's own i, so the value is not parsed as an option afterwards: for "--runs
    // 5" at i = 0 it returns args[1] and the loop resumes at 2. On a missing value i has not
    // moved, so the message names the option.
    string Next() => i + 1 < args.Length ? args[++i] : throw Fail($"{args[i]} needs a value");
    int Count(string name, int max)
    {
        var v = Next();
        // NumberStyles.None admits digits only, so "-1", "+3" and " 3" are refused along with 0
        // and anything above max.
        return int.TryParse(v, NumberStyles.None, inv, out var n) && n >= 1 && n <= max ? n : throw Fail($"{name} wants a whole number from 1 to {max}, not '{v}'");
    }
    switch (args[i])
    {
        // Existing also makes the path absolute, which matters because the child runs with the
        // repository as its working folder, where a relative path would point elsewhere.
        case "--baseline": baseline = Existing(Next()); break;
        case "--build": build = Existing(Next()); break;
        case "--runs": runs = Count("--runs", 100); break;
        case "--map": map = Count("--map", 1000); break;
        case "--cores": cores = Count("--cores", Environment.ProcessorCount); break;
        default: throw Fail($"unknown argument '{args[i]}'");
    }
}

var repo = FindRepo();
build ??= Existing(FindOwnBuild(repo));
var content = Path.Combine(repo, "data");
var work = Directory.CreateTempSubdirectory("mk-racebench").FullName;

// Children inherit the CPU mask of the thread that starts them, JIT and GC threads included.
if (cores < Environment.ProcessorCount && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows()))
{
    // Sets one bit for each of the highest-numbered processors: with 8 processors and cores = 1
    // only c = 7 is visited, giving mask 0x80.
    long mask = 0;
    for (var c = Environment.ProcessorCount - cores; c < Environment.ProcessorCount; c++) mask |= 1L << c;
    Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
}

Console.WriteLine($"race bench: map {map}, {runs} run(s) each, {(cores >= Environment.ProcessorCount ? "all" : cores.ToString(inv))} of {Environment.ProcessorCount} cores; load {Load()}");
Console.WriteLine($"  ours:     {build}");
if (baseline is not null) Console.WriteLine($"  baseline: {baseline}");

var ours = new List<RunFigures>();
var theirs = new List<RunFigures>();
for (var r = 0; r < runs; r++)
{
    // Alternating the two builds within each round spreads a slow change in machine load over
    // both, instead of charging it to one.
    ours.Add(RunOnce(build, "ours", r));
    if (baseline is not null) theirs.Add(RunOnce(baseline, "baseline", r));
}
Directory.Delete(work, true);

Console.WriteLine();
Console.WriteLine($"medians of {runs} run(s)              ours{(baseline is null ? "" : "   baseline   ratio")}");
Row("wall s per 60 game s (report)", f => f.WallPer60, "F3");
Row("process wall s per 60 game s", f => f.ProcessWallPer60, "F3");
Row("process CPU s per 60 game s", f => f.CpuPer60, "F3");
Row("frame work mean ms", f => f.MeanMs, "F3");
Row("frame work p50 ms", f => f.P50, "F3");
Row("frame work p95 ms", f => f.P95, "F3");
Row("process CPU ms per frame", f => f.CpuMsPerFrame, "F3");
Row("first frame s after launch", f => f.FirstFrame, "F3");
Row("race running s after launch", f => f.WorldRunning, "F3");
Row("bytes per frame", f => f.BytesPerFrame, "F0");
Row("  of them the physics library's", f => f.LibraryBytesPerFrame, "F0");
// Subtracted within each run before the median is taken, so this row need not equal the difference
// of the two rows above it.
Row("  the game's own", f => f.BytesPerFrame - f.LibraryBytesPerFrame, "F0");
Row("frames in which the game allocated", f => f.AllocatingFrames, "F0");

Console.WriteLine();
var m = Median(ours, f => f.WallPer60);
Console.WriteLine($"target  wall per 60 game s <= 1.0 s: {m:F3} s {(m <= 1.0 ? "met" : "not met")}");
// A ratio of NaN compares false and so reads "not met"; the same holds for the start-up targets
// below when reports carry no start-up figures.
if (baseline is not null)
{
    // A steady race frame: the median frame's work (the mean also holds start-up and the JIT's warm-up).
    var ratio = Median(ours, f => f.P50) / Median(theirs, f => f.P50);
    Console.WriteLine($"target  steady frame (p50) <= 0.5 x baseline: {ratio:F2} x {(ratio <= 0.5 ? "met" : "not met")}");
}
var ff = Median(ours, f => f.FirstFrame);
var wr = Median(ours, f => f.WorldRunning);
Console.WriteLine($"target  first frame <= 0.25 s: {ff:F3} s {(ff <= 0.25 ? "met" : "not met")}; race running <= 0.5 s: {wr:F3} s {(wr <= 0.5 ? "met" : "not met")}");
// Rides are compared as text, so one frame more or a different time already counts as another
// ride. Figures from different rides cover different work, which is worth knowing when reading the
// ratios.
var rides = ours.Concat(theirs).Select(f => f.Ride).Distinct().ToList();
Console.WriteLine(rides.Count == 1
    ? $"ride: the same in every run ({rides[0]})"
    : $"ride: {rides.Count} different rides ({string.Join("; ", rides)}) - the rivals' recordings are picked at random each run and a rival can bump the player");
return 0;

// Prints one line of the table. The ratio is ours divided by baseline, so 0.50 means half the
// baseline's figure; it becomes "-" when either median is missing or the baseline is zero, as an
// allocation count can be.
void Row(string what, Func<RunFigures, double> get, string format)
{
    var a = Median(ours, get);
    var line = $"  {what,-32} {Show(a, format),8}";
    if (baseline is not null)
    {
        var b = Median(theirs, get);
        line += $"   {Show(b, format),8}   {(double.IsFinite(a) && double.IsFinite(b) && b > 0 ? (a / b).ToString("F2", inv) : "-"),5}";
    }
    Console.WriteLine(line);
}

string Show(double v, string format) => double.IsFinite(v) ? v.ToString(format, inv) : "n/a";

// Drops NaN and infinite values first, so a run lacking a figure does not spoil the others; with
// none left the result is NaN. An even count averages the middle pair: 1, 3, 4, 10 gives 3.5.
static double Median(List<RunFigures> list, Func<RunFigures, double> get)
{
    var v = list.Select(get).Where(double.IsFinite).OrderBy(x => x).ToArray();
    if (v.Length == 0) return double.NaN;
    return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
}

RunFigures RunOnce(string dll, string label, int index)
{
    // Label and index keep the report and data paths of each run apart, so the existence check
    // below cannot be satisfied by an earlier run's report.
    var report = Path.Combine(work, $"{label}-{index}.json");
    var psi = new ProcessStartInfo("dotnet")
    {
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        WorkingDirectory = repo,
    };
    // ArgumentList passes each entry as one argument, so paths containing spaces need no quoting.
    foreach (var a in new[] { dll, "--headless", "--map", map.ToString(inv), "--autopilot", "--report", report, "--data", Path.Combine(work, $"data-{label}-{index}"), "--content", content })
        psi.ArgumentList.Add(a);
    // The system's figure is a running total over finished children, so this run's share is the
    // difference between a reading before the start and one after the exit.
    var cpuBefore = ChildCpuSeconds();
    var clock = Stopwatch.StartNew();
    using var p = Process.Start(psi) ?? throw Fail($"cannot start {dll}");
    // Both pipes are drained while the child runs. Waiting first could hang for good: a child that
    // fills a pipe blocks on its write and never exits.
    var outTask = p.StandardOutput.ReadToEndAsync();
    var errTask = p.StandardError.ReadToEndAsync();
    p.WaitForExit();
    var processWall = clock.Elapsed.TotalSeconds;
    var cpu = ChildCpuSeconds() - cpuBefore;
    var err = errTask.Result;
    _ = outTask.Result;
    if (p.ExitCode != 0 || !File.Exists(report))
        throw Fail($"{label} run {index + 1} ended with code {p.ExitCode} and {(File.Exists(report) ? "a" : "no")} report: {err.Trim()}");
    using var doc = JsonDocument.Parse(File.ReadAllText(report));
    var root = doc.RootElement;
    // Frames, game seconds, wall seconds and the frame time object are required, and a report
    // without them throws here. Figures read through Number may be missing and become NaN.
    var frames = root.GetProperty("frames").GetDouble();
    var game = root.GetProperty("gameSeconds").GetDouble();
    var ft = root.GetProperty("frameTimeMs");
    // Scales to 60 seconds of game time so that races of different length compare: 20 s of wall
    // time for 40 game seconds becomes 30. An unavailable CPU reading is NaN and stays NaN through
    // these sums.
    var f = new RunFigures
    {
        WallPer60 = root.GetProperty("wallSeconds").GetDouble() * 60 / game,
        ProcessWallPer60 = processWall * 60 / game,
        CpuPer60 = cpu * 60 / game,
        CpuMsPerFrame = cpu * 1000 / frames,
        MeanMs = Number(ft, "mean"),
        P50 = Number(ft, "p50"),
        P95 = Number(ft, "p95"),
        FirstFrame = root.TryGetProperty("startup", out var s) ? Number(s, "firstFrameSeconds") : double.NaN,
        WorldRunning = root.TryGetProperty("startup", out s) ? Number(s, "worldRunningSeconds") : double.NaN,
        BytesPerFrame = Number(root, "bytesAllocatedPerFrame"),
        LibraryBytesPerFrame = Number(root, "physicsLibraryBytesPerFrame"),
        AllocatingFrames = Number(root, "framesAllocating"),
        Ride = $"finished {Text(root, "finished")} in {Text(root, "time")} s, {frames.ToString(inv)} frames",
    };
    Console.WriteLine($"  {label,-8} run {index + 1}: {f.WallPer60:F3} s per 60 game s, CPU {f.CpuPer60:F3} s, frame mean {f.MeanMs:F3} p95 {f.P95:F3} ms, first frame {Show(f.FirstFrame, "F3")} s, running {Show(f.WorldRunning, "F3")} s; {f.Ride}");
    return f;
}

// The kind is checked because GetDouble throws on a null or a string; such a value counts as
// missing.
static double Number(JsonElement e, string name) =>
    e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetDouble() : double.NaN;

static string Text(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.ToString() : "?";

// Ends the process with code 2. Environment.Exit does not return, so the exception is there only
// to let callers write "throw Fail(...)" where the compiler expects a value or an end of flow.
static Exception Fail(string message)
{
    Console.Error.WriteLine($"RaceBench: {message}");
    Environment.Exit(2);
    return new InvalidOperationException(message);
}

static string Existing(string path) =>
    File.Exists(path) ? Path.GetFullPath(path) : throw Fail($"no such file: {path}");

// Climbs from the bench's own folder first and from the working folder only if that finds nothing;
// the nearest folder holding the solution file wins.
static string FindRepo()
{
    foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        for (var d = new DirectoryInfo(start); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "MotoKestrel.slnx"))) return d.FullName;
    throw Fail("cannot find the repository (MotoKestrel.slnx) above the bench or the working folder");
}

// The Desktop build of the same configuration as this bench (the project reference builds it first).
static string FindOwnBuild(string repo)
{
    // The configuration is the name of the folder above the output folder:
    // ".../bin/Release/net10.0/" yields "Release".
    var config = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)).Parent?.Name ?? "Release";
    var output = Path.Combine(repo, "src", "Desktop", "bin", config, "net10.0");
    // A Release build publishes the game as it ships into game/ beside its plain output.
    var shipped = Path.Combine(output, "game", "MotoKestrel.dll");
    // The plain path is returned unchecked; the caller passes it through Existing, which reports a
    // build that is not there.
    return File.Exists(shipped) ? shipped : Path.Combine(output, "MotoKestrel.dll");
}

static string Load()
{
    // Where /proc does not exist the read fails with a kind of IOException, so the header shows
    // "unknown" and the bench goes on.
    try { return File.ReadAllText("/proc/loadavg").Trim(); }
    catch (IOException) { return "unknown"; }
    catch (UnauthorizedAccessException) { return "unknown"; }
}

// User and system CPU of all waited-for children so far (getrusage(RUSAGE_CHILDREN)); NaN where unavailable.
static double ChildCpuSeconds()
{
    if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return double.NaN;
    var u = new RUsage();
    if (NativeMethods.getrusage(-1, ref u) != 0) return double.NaN;
    // Adds user and system time, turning microseconds into seconds: 2 s + 500000 µs and 0 s +
    // 250000 µs give 2.75.
    return u.UserSec + u.UserUsec / 1e6 + u.SysSec + u.SysUsec / 1e6;
}

internal sealed class RunFigures
{
    /// <summary>
    /// NaN marks a figure that the report or the platform did not supply; Median skips it and Show
    /// prints "n/a".
    /// </summary>
    public double WallPer60, ProcessWallPer60, CpuPer60, CpuMsPerFrame, MeanMs, P50, P95, FirstFrame, WorldRunning, BytesPerFrame, LibraryBytesPerFrame, AllocatingFrames;
    public string Ride = "";
}

// struct rusage on 64-bit Unix: two timevals (seconds, microseconds as longs), then 14 longs.
[StructLayout(LayoutKind.Sequential)]
internal struct RUsage
{
    public long UserSec, UserUsec, SysSec, SysUsec;
    /// <summary>
    /// Not read here, but getrusage fills the whole structure, so these fields must stay to give it
    /// room: 18 longs, 144 bytes. Order matters as well, since the layout is sequential.
    /// </summary>
    public long MaxRss, Ixrss, Idrss, Isrss, Minflt, Majflt, Nswap, Inblock, Oublock, Msgsnd, Msgrcv, Nsignals, Nvcsw, Nivcsw;
}

internal static partial class NativeMethods
{
    [LibraryImport("libc", SetLastError = true)]
    internal static partial int getrusage(int who, ref RUsage usage);
}
