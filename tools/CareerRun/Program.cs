using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Game;
using MotoKestrel.Tools;

// A career from a fresh store: every map in order on the autopilot, the coins spent in the garage.
//   dotnet run --project tools/CareerRun -- [--maps N] [--out DIR] [--content DIR] [--tries K]
var maps = 0;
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
Log.ToConsole = false;
var started = DateTime.UtcNow;
var career = new Career { Content = content, DataDir = data.FullName, LastMap = maps, MaxTries = tries, Say = Console.WriteLine };
career.Run();
File.WriteAllText(Path.Combine(outDir, "career.csv"), career.Csv());
CareerPlot.Write(career.Races, maps, Path.Combine(outDir, "career.png"));
data.Delete(true);
var lost = career.Races.Count(r => !r.Won);
var last = career.Races[^1];
Console.WriteLine(FormattableString.Invariant(
    $"{maps} maps: {career.Races.Count} races ({lost} lost), most tries on one map {career.WorstTries}, end: map {last.Reached}, vehicle {last.Vehicle} level {last.Level}, {last.Coins} coins; {(DateTime.UtcNow - started).TotalMinutes:F1} min"));
if (career.Stuck is { } why) Console.WriteLine("stuck: " + why);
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
