/*
 * Produces rival recordings by riding maps without a display, in one of two modes. With "plan" as
 * the first argument, Plan.Parse reads the rivals and Plan.Run rides, checks and saves their
 * recordings and writes the rival files. Otherwise RecorderOptions.Parse describes a single ride,
 * HeadlessRide.Record rides it, and the result is saved only if RecordCheck finds no problem.
 */
using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Game;
using MotoKestrel.Tools;

// Rides a map headless with the autopilot and writes the run as a recording for the rivals (*.rec).
// Exit code: 0 written, 1 the ride or the file failed, 2 bad command line.

const string Usage = """
    usage: RunRecorder plan [PLAN_FILE] [--content DIR] [--maps LIST] [--jobs N]
           RunRecorder --map N --out FILE [--style S] [--seed K] [--max-crashes C] [--seconds T] [--content DIR]
      --map          the map to ride (data/Map/Map N.json)
      --out          the recording to write (for example "data/Records/Map 1/Comet a.rec")
      --style        0 = cautious (slow, no tricks) … 1 = reckless (fast, flips, late reactions); default 0.5
      --seed         seed of the rider's choices; default 1
      --max-crashes  after this many crashes the run ends there, in a crash; default 4
      --seconds      longest ride in game seconds; default 240
      --content      the content folder; default: data/ of the repository
      --maps         with plan: ride and write only the rivals of these maps, e.g. 17-45 or 3,5,20-22
      --jobs         with plan: rides at a time (1 to 64); default: the number of processors
    The run begins with the 3-second wait at the start line, as every recording does.
    """;

if (args.Length >= 1 && args[0] == "plan")
{
    // RunRecorder plan [PLAN_FILE] [--content DIR]: rides every recording of the plan and writes the rival files.
    var planFile = args.Length >= 2 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : Path.Combine(AppContext.BaseDirectory, "plan.txt");
    // Built only for its default folder: data beside the MotoKestrel.slnx found in the current
    // directory or above it, or else plain "data".
    var contentDir = new RecorderOptions().Content;
    HashSet<int>? maps = null;
    var jobs = Environment.ProcessorCount;
    // Options come in pairs of name and value, hence the step of 2. "plan my.txt --jobs 4" starts
    // at index 2, "plan --jobs 4" at index 1.
    for (var i = planFile == args.ElementAtOrDefault(1) ? 2 : 1; i < args.Length; i += 2)
    {
        // Null for a name without a value, which fails the guards below and ends in default.
        var value = i + 1 < args.Length ? args[i + 1] : null;
        switch (args[i])
        {
            case "--content" when value is not null:
                contentDir = value;
                break;
            case "--maps" when value is not null:
                // Null in maps means two things: before this call that every map is ridden, after
                // it that the list was malformed. So it must be tested at once.
                maps = Plan.ParseMaps(value, out var mapsError);
                if (maps is null)
                {
                    Console.Error.WriteLine("RunRecorder: " + mapsError);
                    return 2;
                }
                break;
            case "--jobs" when value is not null:
                // NumberStyles.None allows digits only, so a sign or a space is refused as well.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) || jobs is < 1 or > 64)
                {
                    Console.Error.WriteLine($"RunRecorder: --jobs '{value}': a whole number from 1 to 64");
                    return 2;
                }
                break;
            default:
                Console.Error.WriteLine($"RunRecorder: '{args[i]}' needs a value or is not an option of plan");
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
    Log.ToConsole = true;
    Log.ConsoleLevel = LogLevel.Error;
    try
    {
        var plan = Plan.Parse(File.ReadAllText(planFile), planFile);
        // Without this test a selection that matches no rival would ride nothing, count no
        // failures and exit with 0.
        if (maps is not null && !plan.Any(r => maps.Contains(r.Map)))
        {
            Console.Error.WriteLine("RunRecorder: the plan has no rival on the maps of --maps");
            return 2;
        }
        // The result counts failed recordings, so a single one makes the exit code 1, although the
        // others are saved and the rival files written.
        var failed = Plan.Run(plan, contentDir, Plan.MaxCrashes, Console.Out, maps, jobs);
        return failed == 0 ? 0 : 1;
    }
    catch (DataException e)
    {
        // Plan.Parse throws this for a malformed line or a rival name used twice, so a bad plan
        // counts as bad input and not as a failed ride.
        Console.Error.WriteLine("RunRecorder: " + e.Message);
        return 2;
    }
}
var o = RecorderOptions.Parse(args, out var error);
if (o is null)
{
    Console.Error.WriteLine("RunRecorder: " + error);
    Console.Error.WriteLine(Usage);
    return 2;
}
Log.ToConsole = true;
Log.ConsoleLevel = LogLevel.Warning;
using var rt = new Runtime(dataRoot: o.Content);
// Set before the ride starts, so the run does not depend on preferences stored on this machine.
rt.Prefs = Preferences.InMemory();
var result = HeadlessRide.Record(rt, o);
// Null means that no ride could be built for the map, so there is nothing to check or save.
if (result is null) return 1;
var r = result.Value;
// Printed before the check and the save, so the path after the arrow is the target and not proof
// that it was written.
Console.WriteLine(FormattableString.Invariant(
    $"map {o.Map} style {o.Style:0.##} seed {o.Seed}: {(r.finished ? "finished" : "did not finish")} after {r.seconds:0.0} s, {r.record.listRecordTurn.Count} lives, {r.record.totalFrame} frames → {o.Out}"));
var problems = RecordCheck.Check(r.record, Time.fixedDeltaTime);
foreach (var p in problems) Console.Error.WriteLine("  check: " + p);
// The save runs only when the check found nothing, because && stops at the first false. A run that
// did not finish is still saved if it passes.
return problems.Count == 0 && BotRunRecorderSave(r, o.Out) ? 0 : 1;

// Reports a failed write and returns false, which the caller turns into exit code 1.
static bool BotRunRecorderSave((BotRunRecorder recorder, RecordDataMoto record, bool finished, float seconds) r, string file)
{
    try
    {
        RecordFile.Save(r.record, file);
        return true;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"RunRecorder: cannot write '{file}': {e.Message}");
        return false;
    }
}
