/*
 * Inspects, validates and packs ride recordings from the command line. The arguments are sorted
 * first into a command, a file list and the two options, and only then does the switch on the
 * command run. Recordings come in through Read, or through RecordFile.ParseText when packing, and
 * RecordCheck judges them for check and pack. Results and failure lines go to standard output,
 * while usage errors go to standard error.
 */
using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Game;

// Looks into recorded runs (*.rec): "dump" prints one as text, "check" validates one or more,
// "pack" turns a dump (edited or written by hand) back into a recording.
// Exit code: 0 all fine, 1 a file is unreadable or fails the check, 2 bad command line.

const string Usage = """
    usage: RecordTool dump FILE [--summary] [--step SECONDS]
           RecordTool check FILE... [--step SECONDS]
           RecordTool pack TEXT OUT
      dump     prints the turns and (without --summary) every frame: global index, index in the turn, x, y, rotation
      check    refuses files that cannot be read, hold an empty turn, or whose bike jumps within a turn
               further than it could travel in one physics step
      pack     reads the text form that dump prints and writes it as a recording (it must pass the check)
      --step   the physics step the totals are worked out with (default 0.02)
    """;

// Keeps log lines off the console, so that the output of dump holds only the text form that pack
// reads.
Log.ToConsole = false;
// Each command needs at least one file, so a command alone is already a usage error.
if (args.Length < 2)
{
    Console.Error.WriteLine(Usage);
    return 2;
}
var command = args[0];
var files = new List<string>();
var summary = false;
var step = 0.02f;
for (var i = 1; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--summary": summary = true; break;
        // The guard takes the option only with a positive number after it. Otherwise, as with
        // "--step 0" or a trailing "--step", the case falls to default and is reported as
        // incomplete.
        case "--step" when i + 1 < args.Length && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0:
            step = s;
            // Steps over the value, which would otherwise be taken for a file name.
            i++;
            break;
        default:
            if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"RecordTool: unknown or incomplete option {args[i]}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
            files.Add(args[i]);
            break;
    }
}

// The guards check the number of files, so a known command with the wrong count ends in default
// like an unknown one.
switch (command)
{
    case "dump" when files.Count == 1:
    {
        var record = Read(files[0]);
        if (record is null) return 1;
        Console.Out.Write(RecordFile.Describe(record, frames: !summary, step));
        return 0;
    }
    case "check" when files.Count >= 1:
    {
        var failed = 0;
        foreach (var file in files)
        {
            var record = Read(file);
            if (record is null)
            {
                // An unreadable file only adds to the count, so the files after it are still
                // checked. Read has already printed the reason.
                failed++;
                continue;
            }
            var problems = RecordCheck.Check(record, step);
            if (problems.Count == 0)
            {
                Console.Out.WriteLine(FormattableString.Invariant(
                    $"ok    {file}: {record.listRecordTurn.Count} turns, {record.totalFrame} frames, {record.totalTime:0.##} s{(record.isDie ? ", ends in a crash" : "")}"));
                continue;
            }
            failed++;
            Console.Out.WriteLine($"FAIL  {file}: {problems.Count} problem(s)");
            foreach (var p in problems.Take(20)) Console.Out.WriteLine("      " + p);
            // With 23 problems, 20 are listed and this line says 3 more.
            if (problems.Count > 20) Console.Out.WriteLine($"      … and {problems.Count - 20} more");
        }
        return failed == 0 ? 0 : 1;
    }
    case "pack" when files.Count == 2:
    {
        RecordDataMoto record;
        try { record = RecordFile.ParseText(File.ReadAllText(files[0]), files[0]); }
        catch (Exception e) when (e is DataException or IOException or UnauthorizedAccessException)
        {
            Console.Out.WriteLine($"FAIL  {(e is DataException ? e.Message : files[0] + ": " + e.Message)}");
            return 1;
        }
        // Checked before saving, so a text with problems leaves the output path untouched.
        var problems = RecordCheck.Check(record, step);
        if (problems.Count > 0)
        {
            Console.Out.WriteLine($"FAIL  {files[0]}: {problems.Count} problem(s), nothing written");
            foreach (var p in problems.Take(20)) Console.Out.WriteLine("      " + p);
            return 1;
        }
        RecordFile.Save(record, files[1]);
        Console.Out.WriteLine(FormattableString.Invariant($"wrote {files[1]}: {record.listRecordTurn.Count} turns, {record.totalFrame} frames"));
        return 0;
    }
    default:
        Console.Error.WriteLine(Usage);
        return 2;
}

// Turns the expected read failures into a printed FAIL line and null, so callers only choose how
// to go on. A DataException message is printed as it is; the others get the file name in front.
// Other exceptions pass through.
static RecordDataMoto? Read(string file)
{
    try
    {
        return RecordFile.ReadFile(file);
    }
    catch (Exception e) when (e is DataException or IOException or UnauthorizedAccessException)
    {
        Console.Out.WriteLine($"FAIL  {(e is DataException ? e.Message : file + ": " + e.Message)}");
        return null;
    }
}
