using System.Globalization;

namespace MotoKestrel.Tools.Maps;

/// <summary>
/// Writes a built track as engine templates: the map root ("Map/Map {n}": the map manager, the
/// start, the end trigger with its victory effects, the fall-out line) and one file per section
/// ("CheckPoint/Map {n}/Checkpoint{k}": terrain, decorations, checkpoints and their preload triggers).
/// </summary>
public static partial class MapWriter
{
    /// <summary>
    /// Higher orders draw in front: decorations lie behind markers, markers behind terrain, and
    /// loop bands in front of the terrain.
    /// </summary>
    private const int DecoOrder = -30, MarkerOrder = -25, TerrainOrder = -10, LoopOrder = -8;

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    public static string RootPath(int map) => $"Map/Map {I(map)}.json";
    /// <summary>
    /// BuildAll compares these keys with the files it finds on disk, so the folder and the forward
    /// slashes must match its scan. Map 3, section 0 gives "CheckPoint/Map 3/Checkpoint0.json".
    /// </summary>
    public static string SectionPath(int map, int k) => $"CheckPoint/Map {I(map)}/Checkpoint{I(k)}.json";

    /// <summary>Relative path (under the data folder) → file text.</summary>
    public static SortedDictionary<string, string> Write(TrackBuilder t, MapDescription d, int map)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            [RootPath(map)] = JsonOut.Write(Root(t, d, map)),
        };
        // Sections count from 0, and one with nothing in it still gets a file.
        for (var k = 0; k < t.SectionCount; k++) files[SectionPath(map, k)] = JsonOut.Write(Section(t, k));
        return files;
    }

    // The pieces every written object is made of, shared by the level-object features.
    internal static JObj Comp(string type) => new JObj().Add("type", type);

    /// <summary>
    /// A null layer or position leaves its key out instead of writing a default; callers chain
    /// components and children onto the result.
    /// </summary>
    internal static JObj Obj(string name, V2? at = null, int? layer = null)
    {
        var o = new JObj().Add("name", name);
        if (layer is not null) o.Add("layer", layer.Value);
        if (at is not null) o.Add("position", at.Value);
        return o;
    }

    /// <summary>
    /// The offset is the centre of the box: size 40 high with offset 18 reaches from 2 below the
    /// object to 38 above it.
    /// </summary>
    internal static JObj Trigger(V2 size, V2 offset) => Comp("BoxCollider2D").Add("_isTrigger", true).Add("_size", size).Add("_offset", offset);

    private static JObj Root(TrackBuilder t, MapDescription d, int map)
    {
        var confetti = new List<object>();
        // The sign mirrors the pair: the left emitter stands at x = -2.2 and blows right, the
        // right one stands at 2.2 and blows left.
        foreach (var (side, dir) in new[] { ("left", -1f), ("right", 1f) })
        {
            // Written inactive; the end trigger lists both emitters by these names in
            // efectVictory.
            confetti.Add(Obj("confetti " + side, new V2(dir * 2.2f, 4.2f)).Add("active", false).Add("components", new List<object>
            {
                Comp("ParticleEmitter").Add("emissionRate", 40f).Add("duration", 2.5f).Add("looping", false)
                    .Add("direction", new V2(-dir * 0.4f, 1f)).Add("spread", 35f).Add("startSpeed", 6f).Add("startSpeedRandom", 2f)
                    .Add("startLifetime", 1.6f).Add("startLifetimeRandom", 0.4f).Add("startSize", 0.16f).Add("endSize", 0.12f)
                    .Add("startColor", dir < 0 ? "#FFC61EFF" : "#3CC45EFF").Add("endColor", dir < 0 ? "#EE3F3A00" : "#2A8CF500")
                    .Add("gravity", new V2(0, -6f)).Add("drag", 0.6f).Add("maxParticles", 120).Add("sortingOrder", 40),
            }));
        }
        return Obj("Map " + I(map)).Add("components", new List<object>
        {
            Comp("MapManager").Add("backGroundId", d.Background).Add("startPoint", "@start:StartPoint").Add("endPoint", "@end:EndPointScript"),
        }).Add("children", new List<object>
        {
            Obj("start", t.Start).Add("components", new List<object> { Comp("StartPoint") }),
            Obj("end", t.End, TrackBuilder.TriggerLayer).Add("components", new List<object>
            {
                Trigger(new V2(1f, 40f), new V2(0, 18f)),
                Comp("EndPointScript").Add("efectVictory", new List<object> { "@end/confetti left", "@end/confetti right" }),
            }).Add("children", confetti),
            Obj("fall out", null, TrackBuilder.KillLayer).Add("components", new List<object>
            {
                Comp("EdgeCollider2D").Add("_points", new List<V2> { new(-60f, t.KillY), new(t.End.X + 120f, t.KillY) }),
            }),
        });
    }

    /// <summary>
    /// Gathers what belongs to section k from the track's three lists: terrain chains, placed
    /// things and ready-made objects.
    /// </summary>
    private static JObj Section(TrackBuilder t, int k)
    {
        var children = new List<object>();
        foreach (var c in t.Chains.Where(c => c.Section == k))
        {
            // The kill layer gets less grip (0.4) than other ground (1).
            var collider = c.HasCollider
                ? Comp("EdgeCollider2D").Add("_points", c.Points).Add("_sharedMaterial", new JObj().Add("friction", c.Layer == TrackBuilder.KillLayer ? 0.4f : 1f).Add("bounciness", 0f))
                : null;
            // A band is drawn by its thickness, other terrain is filled down to fillTo. Behind is
            // tested before Band, so a band marked as behind still takes the decoration order.
            var strip = c.Drawn
                ? Comp("TerrainStrip").Add("points", c.Points).Add("style", c.Style).Add("edge", c.Edge).Add("band", c.Band)
                    .Add(c.Band ? "thickness" : "fillTo", c.Band ? c.Thickness : c.FillTo).Add("sortingOrder", c.Behind ? DecoOrder : c.Band ? LoopOrder : TerrainOrder)
                : null;
            // An ordinary chain keeps collider and drawing on one object, because nothing switches
            // them separately.
            if (c.ColliderActive && !c.Switched)
            {
                var comps = new List<object>();
                if (collider is not null) comps.Add(collider);
                if (strip is not null) comps.Add(strip);
                children.Add(Obj(c.Name, null, c.Layer).Add("components", comps));
            }
            else
            {
                // A collider switched on or off by the loop lives apart from its drawing, which always shows.
                var o = Obj(c.Name, null, c.Layer);
                if (!c.ColliderActive) o.Add("active", false);
                // The collider object keeps the plain chain name and the drawing gets " look", so
                // disabling the first leaves the second visible. A chain that comes here must have
                // a collider.
                children.Add(o.Add("components", new List<object> { collider! }));
                if (strip is not null) children.Add(Obj(c.Name + " look").Add("components", new List<object> { strip }));
            }
        }
        foreach (var p in t.Things.Where(p => p.Section == k)) children.Add(Thing(p));
        foreach (var (section, o) in t.Objects) if (section == k) children.Add(o);
        // The gate's picture goes into the last section, while the trigger that ends the run is in
        // the root.
        if (k == t.SectionCount - 1)
            children.Add(Obj("finish gate", t.End).Add("components", new List<object> { Sprite("finish", MarkerOrder) }));
        return Obj("Checkpoint" + I(k)).Add("children", children);
    }

    private static JObj Sprite(string name, int order, bool flip = false)
    {
        var s = Comp("SpriteRenderer").Add("sprite", "asset:TerrainArt/" + name).Add("sortingOrder", order);
        if (flip) s.Add("flipX", true);
        return s;
    }

    private static JObj Thing(Placed p)
    {
        switch (p.Kind)
        {
            case "deco":
                // A negative A mirrors the decoration.
                return Obj(p.Name, p.At).Add("components", new List<object> { Sprite(p.Name, DecoOrder, p.A < 0) });
            case "spikes":
                return Obj("spikes", p.At).Add("components", new List<object> { Sprite("spikes", DecoOrder) });
            case "post":
                // The x shift of 0.12 is half the thickness of 0.24, so change them together. The
                // order is one below the terrain's, which hides the post where they overlap.
                return Obj("post", null).Add("components", new List<object>
                {
                    Comp("TerrainStrip").Add("points", new List<V2> { new(p.At.X + 0.12f, p.At.Y - 0.3f), new(p.At.X + 0.12f, p.At.Y - 10f) })
                        .Add("style", "wood").Add("edge", "none").Add("band", true).Add("thickness", 0.24f).Add("sortingOrder", TerrainOrder - 1),
                });
            case "railpost":
                // Here too the x shift, 0.05, is half the thickness, and the post rises 1.05 from
                // its foot.
                return Obj("rail post", null).Add("components", new List<object>
                {
                    Comp("TerrainStrip").Add("points", new List<V2> { new(p.At.X + 0.05f, p.At.Y + 1.05f), new(p.At.X + 0.05f, p.At.Y) })
                        .Add("style", "wood").Add("edge", "none").Add("band", true).Add("thickness", 0.1f).Add("sortingOrder", DecoOrder),
                });
            case "checkpoint":
            {
                var n = p.Name;
                var k = n[2..];
                // The open flag starts shown and the passed flag hidden, both at the same spot;
                // the control gets references to both.
                return Obj(n, p.At, TrackBuilder.TriggerLayer).Add("components", new List<object>
                {
                    Trigger(new V2(1.5f, 40f), new V2(0, 18f)),
                    Comp("AudioSource").Add("playOnAwake", false),
                    Comp("CheckpointControl").Add("pointSpawn", $"@{n}/spawn").Add("triggerPreloadCheckPoint", $"@preload{k}:TriggerPreloadCheckPoint")
                        .Add("chuaCheck", $"@{n}/open").Add("daCheck", $"@{n}/passed").Add("audio", $"@{n}:AudioSource").Add("cl", $"@{n}:BoxCollider2D"),
                }).Add("children", new List<object>
                {
                    Obj("spawn", new V2(0, TrackBuilder.SpawnHeight)),
                    Obj("open", new V2(1.2f, 0)).Add("components", new List<object> { Sprite("flag_open", MarkerOrder) }),
                    Obj("passed", new V2(1.2f, 0)).Add("active", false).Add("components", new List<object> { Sprite("flag_passed", MarkerOrder) }),
                });
            }
            case "preload":
                return Obj(p.Name, p.At, TrackBuilder.TriggerLayer).Add("components", new List<object>
                {
                    Trigger(new V2(1f, 40f), new V2(0, 18f)),
                    Comp("TriggerPreloadCheckPoint"),
                });
            case "loopswitch":
                // Needs two references: the first names what the switch enables, the second what
                // it disables.
                return Obj("loop switch", p.At, TrackBuilder.TriggerLayer).Add("components", new List<object>
                {
                    Trigger(new V2(1.6f, 2.6f), new V2(0, 0)),
                    Comp("TerrainLoopSwitch").Add("enable", new List<object> { "@" + p.Refs![0] }).Add("disable", new List<object> { "@" + p.Refs[1] }),
                });
            case "coin" or "tutorialspin":
                return CoinThing(p);
            default:
                // A kind without a case stops the build instead of leaving the object out
                // unnoticed.
                throw new InvalidOperationException("unknown placed kind " + p.Kind);
        }
    }
}

/// <summary>Builds descriptions into files and compares them with the files on disk.</summary>
public static class MapBuild
{
    public const string SourceFolder = "MapSource";

    /// <summary>Map number from a description's file name ("Map 3.txt" → 3), or null.</summary>
    public static int? MapNumberOf(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        if (!name.StartsWith("Map ", StringComparison.Ordinal)) return null;
        // NumberStyles.None takes digits alone, so "Map -1" and "Map 3b" give null, as does "Map
        // 0" by the range test.
        return int.TryParse(name.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
    }

    public static (TrackBuilder track, SortedDictionary<string, string> files) BuildText(string text, string file, int map)
    {
        var d = MapDescription.Parse(text, file);
        var t = new TrackBuilder(d, map).Build();
        return (t, MapWriter.Write(t, d, map));
    }

    /// <summary>Every description under the data folder, by map number.</summary>
    public static SortedDictionary<int, string> Sources(string dataDir)
    {
        var result = new SortedDictionary<int, string>();
        var dir = Path.Combine(dataDir, SourceFolder);
        // A data folder without descriptions gives an empty result, not an error.
        if (!Directory.Exists(dir)) return result;
        foreach (var f in Directory.GetFiles(dir, "*.txt").Order(StringComparer.Ordinal))
        {
            // One misnamed text file stops everything, so a typing slip cannot silently drop a
            // map.
            var n = MapNumberOf(f) ?? throw new MapDescriptionException(f, 1, "a description is named 'Map {number}.txt'");
            result[n] = f;
        }
        return result;
    }

    /// <summary>All files the descriptions make, and the section files on disk that no description makes any more.</summary>
    public static (SortedDictionary<string, string> files, List<string> stale) BuildAll(string dataDir)
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var stale = new List<string>();
        foreach (var (n, f) in Sources(dataDir))
        {
            // The path relative to the data folder is what error messages show.
            var (_, files) = BuildText(File.ReadAllText(f), Path.GetRelativePath(dataDir, f), n);
            foreach (var (k, v) in files) all[k] = v;
            // Leftovers are looked for just in folders of maps that have a description; section
            // folders of other maps are not touched.
            var secDir = Path.Combine(dataDir, "CheckPoint", "Map " + n.ToString(CultureInfo.InvariantCulture));
            if (Directory.Exists(secDir))
                foreach (var s in Directory.GetFiles(secDir, "*.json"))
                {
                    // Brought to the slash form of the keys, or on Windows every file would count
                    // as stale.
                    var rel = Path.GetRelativePath(dataDir, s).Replace('\\', '/');
                    if (!files.ContainsKey(rel)) stale.Add(rel);
                }
        }
        stale.Sort(StringComparer.Ordinal);
        return (all, stale);
    }

    /// <summary>Files that differ from what the descriptions make (missing, changed or left over).</summary>
    public static List<string> OutOfDate(string dataDir)
    {
        var (files, stale) = BuildAll(dataDir);
        var bad = new List<string>(stale);
        foreach (var (rel, text) in files)
        {
            var path = Path.Combine(dataDir, rel);
            // The comparison is exact, so even a changed line ending counts as out of date.
            if (!File.Exists(path) || File.ReadAllText(path) != text) bad.Add(rel);
        }
        return bad;
    }

    public static void WriteAll(string dataDir, TextWriter log)
    {
        // All maps are built before the first write, so a refused description leaves the disk as
        // it was.
        var (files, stale) = BuildAll(dataDir);
        foreach (var (rel, text) in files)
        {
            var path = Path.Combine(dataDir, rel);
            // Files already right are neither rewritten nor logged.
            if (File.Exists(path) && File.ReadAllText(path) == text) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            log.WriteLine("wrote " + rel);
        }
        foreach (var rel in stale)
        {
            File.Delete(Path.Combine(dataDir, rel));
            log.WriteLine("removed " + rel);
        }
    }
}
