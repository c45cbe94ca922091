using System.Globalization;
using System.Text;
using MotoKestrel.Engine;
using MotoKestrel.Game;

namespace MotoKestrel.Tools;

/// <summary>
/// The rivals of every map as a plan (tools/RunRecorder/plan.txt), one rival a line:
/// <c>map name style scale seed…</c> — the map number, the rival's name, its riding style
/// (0 cautious … 1 reckless), its own time factor (scaleTimeBot) and one seed per recording. Running
/// the plan rides every recording ("data/Records/Map {map}/{name} {seed}.rec") and writes each map's
/// rival file ("data/Rivals/Map {map}.json"). '#' starts a comment.
/// </summary>
public static class Plan
{
    public sealed record Rival(int Map, string Name, float Style, float Scale, int[] Seeds, int Line);

    public static List<Rival> Parse(string text, string file)
    {
        var list = new List<Rival>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            var hash = raw.IndexOf('#');
            if (hash >= 0) raw = raw[..hash];
            var p = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (p.Length == 0) continue;
            if (p.Length < 5
                || !int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out var map) || map < 1
                || !float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var style) || style is < 0f or > 1f
                || !float.TryParse(p[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || scale <= 0f)
                throw new DataException(file, $"line {i + 1}: expected 'map name style scale seed…' with a map from 1, a style from 0 to 1 and a positive scale");
            var seeds = new int[p.Length - 4];
            for (var k = 4; k < p.Length; k++)
                if (!int.TryParse(p[k], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seeds[k - 4]))
                    throw new DataException(file, $"line {i + 1}: seed '{p[k]}' is not a whole number");
            list.Add(new Rival(map, p[1], style, scale, seeds, i + 1));
        }
        var names = list.GroupBy(r => r.Name).FirstOrDefault(g => g.Count() > 1);
        if (names is not null) throw new DataException(file, $"line {names.Last().Line}: the name '{names.Key}' is used twice; every rival has a name of its own");
        return list;
    }

    /// <summary>Metres between two bikes on the start grid (a bike is about 2 m long).</summary>
    public const float StartGap = 2.4f;

    public static string RecordPath(int map, string name, int seed) => FormattableString.Invariant($"Records/Map {map}/{name} {seed}");

    /// <summary>Crashes after which a recording of the plan ends there.</summary>
    public const int MaxCrashes = 5;

    /// <summary>The file of one recording of the plan in <paramref name="content"/>.</summary>
    public static string RecordFilePath(string content, int map, string name, int seed) =>
        Path.Combine(content, RecordPath(map, name, seed) + RecordFile.Extension);

    /// <summary>
    /// Rides one recording of the plan in a runtime of its own: the recording, or null with the reasons it
    /// cannot be used.
    /// </summary>
    public static RecordDataMoto? Ride(Rival r, int seed, string content, int maxCrashes, out List<string> problems)
    {
        var o = new RecorderOptions { Map = r.Map, Style = r.Style, Seed = seed, MaxCrashes = maxCrashes, Content = content };
        using var rt = new Runtime(dataRoot: content);
        rt.Prefs = Preferences.InMemory();
        var ride = HeadlessRide.Record(rt, o);
        problems = ride is null ? new List<string> { "the map could not be ridden" } : RecordCheck.Check(ride.Value.record, rt.Time.fixedDeltaTime);
        return problems.Count == 0 ? ride!.Value.record : null;
    }

    /// <summary>Rides every recording of the plan and writes the rival files; the number of recordings that failed.</summary>
    public static int Run(List<Rival> plan, string content, int maxCrashes, TextWriter report)
    {
        var failed = 0;
        foreach (var r in plan)
            foreach (var seed in r.Seeds)
            {
                var rec = Ride(r, seed, content, maxCrashes, out var problems);
                if (rec is null)
                {
                    failed++;
                    report.WriteLine($"map {r.Map} {r.Name} {seed}: " + string.Join("; ", problems));
                    continue;
                }
                RecordFile.Save(rec, RecordFilePath(content, r.Map, r.Name, seed));
                report.WriteLine(FormattableString.Invariant(
                    $"map {r.Map} {r.Name,-8} seed {seed}: {(rec.isDie ? "crashed out" : "finished")}, {rec.listRecordTurn.Count} lives, {rec.totalTimeRacing:0.0} s racing"));
            }
        foreach (var group in plan.GroupBy(r => r.Map))
        {
            var file = Path.Combine(content, "Rivals", FormattableString.Invariant($"Map {group.Key}.json"));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, RivalFile(group.Key, group.ToList()));
        }
        return failed;
    }

    /// <summary>The rival file of one map: one child object per rival with its recordings.</summary>
    public static string RivalFile(int map, List<Rival> rivals)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"name\": \"Rivals of map ").Append(map.ToString(CultureInfo.InvariantCulture)).Append("\",\n  \"children\": [\n");
        for (var i = 0; i < rivals.Count; i++)
        {
            var r = rivals[i];
            sb.Append("    {\n      \"name\": \"").Append(r.Name).Append("\",\n      \"components\": [\n        {\n");
            sb.Append("          \"type\": \"RunRecordMoto\",\n");
            sb.Append("          \"idSkinBot\": -1,\n");
            sb.Append("          \"startOffset\": ").Append((StartGap * (i + 1)).ToString("0.###", CultureInfo.InvariantCulture)).Append(",\n");
            sb.Append("          \"scaleTimeBot\": ").Append(r.Scale.ToString("0.###", CultureInfo.InvariantCulture)).Append(",\n");
            sb.Append("          \"botName\": \"").Append(r.Name).Append("\",\n");
            sb.Append("          \"recordPaths\": [");
            sb.Append(string.Join(", ", r.Seeds.Select(s => "\"" + RecordPath(r.Map, r.Name, s) + "\"")));
            sb.Append("]\n        }\n      ]\n    }").Append(i < rivals.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}
