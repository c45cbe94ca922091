using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Game;
using MotoKestrel.Tools;

// A career from a fresh store: every map in order on the autopilot, the coins spent in the garage.
//   dotnet run --project tools/CareerRun -- [--maps N] [--out DIR] [--content DIR] [--tries K] [--go-on]
// (--go-on: a map lost K times is skipped instead of ending the career.)
// Or, with --probe, each map raced once on its target upgrade (offset by --behind steps, or on --bike V:L) to compare the
// autopilot's time with the rivals': writes probe.csv.
//   dotnet run --project tools/CareerRun -- --probe [--from M] [--maps N] [--behind K | --bike V:L] [--seeds S]
var maps = 0;
var probe = false;
var from = 1;
var behind = 0;
var seeds = 1;
(int v, int l)? bike = null;
var goOn = false;
var tries = 3;
var outDir = "career";
string? content = null;
for (var i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
    switch (args[i])
    {
        case "--maps": maps = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--tries": tries = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--out": outDir = Next(); break;
        case "--content": content = Next(); break;
        case "--probe": probe = true; break;
        case "--go-on": goOn = true; break;
        case "--from": from = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--behind": behind = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--bike":
            var vl = Next().Split(':');
            bike = (int.Parse(vl[0], CultureInfo.InvariantCulture), int.Parse(vl[1], CultureInfo.InvariantCulture));
            break;
        case "--seeds": seeds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("unknown argument: " + args[i]);
            return 2;
    }
}
content ??= CareerContent.Find();
var mapCount = CareerContent.MapCount(content);
if (maps <= 0 || maps > mapCount) maps = mapCount;
Directory.CreateDirectory(outDir);
var data = Directory.CreateTempSubdirectory("kestrel-career");
Log.ToConsole = Environment.GetEnvironmentVariable("CAREER_LOG") == "1";
var started = DateTime.UtcNow;
if (probe) return Probe.Run(content, data, outDir, Math.Max(1, from), maps, behind, seeds, bike);
var career = new Career { Content = content, DataDir = data.FullName, LastMap = maps, MaxTries = tries, GoOn = goOn, Say = Console.WriteLine };
career.Run();
File.WriteAllText(Path.Combine(outDir, "career.csv"), career.Csv());
CareerPlot.Write(career.Races, maps, Path.Combine(outDir, "career.png"));
data.Delete(true);
var lost = career.Races.Count(r => !r.Won);
var last = career.Races[^1];
Console.WriteLine(FormattableString.Invariant(
    $"{maps} maps: {career.Races.Count} races ({lost} lost), most tries on one map {career.WorstTries}, end: map {last.Reached}, vehicle {last.Vehicle} level {last.Level}, {last.Coins} coins; {(DateTime.UtcNow - started).TotalMinutes:F1} min"));
if (career.Stuck is { } why) Console.WriteLine("stuck: " + why + (career.StuckMaps.Count > 1 || goOn ? "; maps lost " + tries + " times: " + string.Join(", ", career.StuckMaps) : ""));
return career.Stuck is null ? 0 : 1;

/// <summary>Where the shipped content is and how many maps it has.</summary>
public static class CareerContent
{
    public static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "data", "ConfigUpgrade", "0.txt"))) return Path.Combine(d.FullName, "data");
        throw new DirectoryNotFoundException("no data folder above " + AppContext.BaseDirectory);
    }

    public static int MapCount(string content) => Directory.GetFiles(Path.Combine(content, "Map"), "Map *.json").Length;
}

/// <summary>Each map once on its target upgrade: the autopilot's time against the rivals' set times.</summary>
public static class Probe
{
    public static int Run(string content, DirectoryInfo data, string outDir, int from, int to, int behind, int seeds, (int v, int l)? bike = null)
    {
        var rows = new List<CareerRace>();
        var n = 0;
        for (var map = from; map <= to; map++)
        {
            var (vehicle, level) = bike ?? Target(content, map, behind);
            for (var s = 0; s < seeds; s++)
            {
                var career = new Career { Content = content, DataDir = data.FullName, LastMap = map, Seed = 1 + 1000 * s, Say = m => { if (!m.StartsWith("race ", StringComparison.Ordinal)) Console.WriteLine(m); } };
                var r = career.Probe(map, vehicle, level, ++n);
                rows.Add(r);
                Console.WriteLine(FormattableString.Invariant(
                    $"map {map}: vehicle {vehicle} level {level}, place {r.Place}, time {r.Time:F1} s, rivals {string.Join(" ", r.Rivals.Select(t => t.ToString("F1", CultureInfo.InvariantCulture)))}, margin {r.Margin(2):F3}"));
            }
        }
        File.WriteAllText(Path.Combine(outDir, "probe.csv"), Career.Csv(rows));
        data.Delete(true);
        return 0;
    }

    /// <summary>The map's target upgrade (the first level whose target map reaches it), <paramref name="behind"/> steps back.</summary>
    private static (int vehicle, int level) Target(string content, int map, int behind)
    {
        var levels = new List<(int v, int l, int target)>();
        for (var v = 0; File.Exists(Path.Combine(content, "ConfigUpgrade", $"{v}.txt")); v++)
        {
            var lines = File.ReadAllLines(Path.Combine(content, "ConfigUpgrade", $"{v}.txt")).Skip(1).ToList();
            for (var l = 0; l < lines.Count; l++)
                levels.Add((v, l, int.Parse(lines[l].Split(',')[8], CultureInfo.InvariantCulture)));
        }
        var i = levels.FindIndex(x => x.target >= map);
        if (i < 0) i = levels.Count - 1;
        i = Math.Clamp(i - behind, 0, levels.Count - 1);
        return (levels[i].v, levels[i].l);
    }
}
