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

    /// <summary>
    /// Maps chosen on the command line: "17-45", "3", "3,5,17-20". Null with <paramref name="error"/> when the text is
    /// not such a list.
    /// </summary>
    public static HashSet<int>? ParseMaps(string text, out string error)
    {
        error = "";
        var maps = new HashSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            var dash = part.IndexOf('-');
            var a = dash < 0 ? part : part[..dash];
            var b = dash < 0 ? part : part[(dash + 1)..];
            if (!int.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var from) || from < 1
                || !int.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out var to) || to < from || to - from > 10000)
            {
                error = $"--maps '{text}': expected map numbers from 1 and ranges such as 17-45, separated by commas";
                return null;
            }
            for (var m = from; m <= to; m++) maps.Add(m);
        }
        return maps;
    }

    /// <summary>
    /// Rides every recording of the plan (several at a time, each in a runtime of its own, so the rides are the
    /// same as one by one) and writes the rival files; the number of recordings that failed. With
    /// <paramref name="maps"/> only the rivals of those maps are ridden and written.
    /// </summary>
    public static int Run(List<Rival> plan, string content, int maxCrashes, TextWriter report, ISet<int>? maps = null, int jobs = 1)
    {
        var chosen = plan.Where(r => maps is null || maps.Contains(r.Map)).ToList();
        var rides = chosen.SelectMany(r => r.Seeds.Select(seed => (rival: r, seed))).ToList();
        var lines = new string[rides.Count];
        var failures = new bool[rides.Count];
        Parallel.For(0, rides.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            var (r, seed) = rides[i];
            var rec = Ride(r, seed, content, maxCrashes, out var problems);
            if (rec is null)
            {
                failures[i] = true;
                lines[i] = $"map {r.Map} {r.Name} {seed}: " + string.Join("; ", problems);
                return;
            }
            RecordFile.Save(rec, RecordFilePath(content, r.Map, r.Name, seed));
            lines[i] = FormattableString.Invariant(
                $"map {r.Map} {r.Name,-8} seed {seed}: {(rec.isDie ? "crashed out" : "finished")}, {rec.listRecordTurn.Count} lives, {rec.totalTimeRacing:0.0} s racing");
        });
        foreach (var line in lines) report.WriteLine(line);
        foreach (var group in chosen.GroupBy(r => r.Map))
        {
            var file = Path.Combine(content, "Rivals", FormattableString.Invariant($"Map {group.Key}.json"));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, RivalFile(group.Key, group.ToList()));
        }
        return failures.Count(f => f);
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
