using MotoKestrel.Tools.Maps;

// Builds the maps: every data/MapSource/Map {n}.txt becomes data/Map/Map {n}.json and its sections
// data/CheckPoint/Map {n}/Checkpoint{k}.json. "--check" only reports files that are out of date.
var dataDir = "data";
var check = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--data" when i + 1 < args.Length: dataDir = args[++i]; break;
        case "--check": check = true; break;
        case "--trace" when i + 1 < args.Length:
            // Where each feature of one map begins, to find a spot reported by a ride.
            var n = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            var file = MapBuild.Sources(dataDir)[n];
            var (track, _) = MapBuild.BuildText(File.ReadAllText(file), file, n);
            foreach (var (line, feature, at) in track.Trace) Console.WriteLine($"{line,4} {feature,-11} x {JsonOut.Num(at.X),8} y {JsonOut.Num(at.Y),7}");
            return 0;
        default:
            Console.Error.WriteLine("usage: MapBuilder [--data DIR] [--check] [--trace MAP]");
            return 2;
    }
}
try
{
    if (check)
    {
        var bad = MapBuild.OutOfDate(dataDir);
        foreach (var b in bad) Console.WriteLine("out of date: " + b);
        return bad.Count == 0 ? 0 : 1;
    }
    MapBuild.WriteAll(dataDir, Console.Out);
    return 0;
}
catch (MapDescriptionException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
