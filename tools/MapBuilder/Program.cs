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
        default:
            Console.Error.WriteLine("usage: MapBuilder [--data DIR] [--check]");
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
