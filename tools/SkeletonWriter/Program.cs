using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

// Writes the animated preview of every bike asset: data/Moto/moto N.json →
// data/CharacterAnimation/Anim N/bike_00_SkeletonData.skeleton.json. Every object of the bike that
// carries a sprite becomes a bone (its chain of parents too) with one slot showing that sprite, in
// the bike's sorting order, so a preview always shows the same parts, colours and decals as the race
// bike. The power-up icons are left out. Animations: "idle3" (the shop loop), "idle", "idle2" (a
// hop, played once), "base" and "die". The same input always gives the same files.
// usage: SkeletonWriter [CONTENT_DIR]   (default: data/ of the repository)

var content = args.Length > 0 ? args[0] : FindContent();
var motoDir = Path.Combine(content, "Moto");
if (!Directory.Exists(motoDir))
{
    Console.Error.WriteLine($"SkeletonWriter: '{motoDir}' does not exist");
    return 1;
}
var written = 0;
foreach (var file in Directory.GetFiles(motoDir, "moto *.json").OrderBy(f => f, StringComparer.Ordinal))
{
    var stem = Path.GetFileNameWithoutExtension(file);
    if (!int.TryParse(stem.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out var id)) continue;
    if (JsonNode.Parse(File.ReadAllText(file)) is not JsonObject bike)
    {
        Console.Error.WriteLine($"SkeletonWriter: '{file}' does not hold an object");
        return 1;
    }
    var skeleton = Make(bike, id);
    var outDir = Path.Combine(content, "CharacterAnimation", $"Anim {id}");
    Directory.CreateDirectory(outDir);
    var text = skeleton.ToJsonString(new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 }).Replace("\r\n", "\n") + "\n";
    File.WriteAllText(Path.Combine(outDir, "bike_00_SkeletonData.skeleton.json"), text);
    written++;
}
Console.WriteLine($"wrote {written} previews under {Path.Combine(content, "CharacterAnimation")}");
return 0;

static JsonObject Make(JsonObject bike, int id)
{
    var bones = new JsonArray { new JsonObject { ["name"] = "root" } };
    var parts = new List<(int order, int seq, string slot, string bone, string sprite, string? color)>();
    var used = new HashSet<string> { "root" };
    Walk(bike, "root", "", bones, parts, used);
    var slots = new JsonArray();
    var attachments = new JsonObject();
    foreach (var p in parts.OrderBy(p => p.order).ThenBy(p => p.seq))
    {
        var slot = new JsonObject { ["name"] = p.slot, ["bone"] = p.bone, ["attachment"] = "part" };
        if (p.color is not null) slot["color"] = p.color;
        slots.Add(slot);
        attachments[p.slot] = new JsonObject { ["part"] = new JsonObject { ["sprite"] = p.sprite } };
    }
    var hasBone = (string b) => bones.Any(x => (string?)x!["name"] == b);
    return new JsonObject
    {
        ["name"] = $"bike_{id:00}",
        ["bones"] = bones,
        ["slots"] = slots,
        ["attachments"] = attachments,
        ["animations"] = new JsonObject
        {
            ["idle3"] = Anim(2f, hasBone, bob: 0.04f, tilt: 3f, wheelTurns: 1),
            ["idle"] = Anim(2f, hasBone, bob: 0.02f, tilt: 1.5f, wheelTurns: 0),
            ["idle2"] = Hop(hasBone),
            ["base"] = new JsonObject { ["duration"] = 0.5f },
            ["die"] = Die(hasBone),
        },
    };
}

// One bone per object on the way to a sprite; bone names are the objects' paths ("frame/decal").
static void Walk(JsonObject node, string parentBone, string path, JsonArray bones, List<(int, int, string, string, string, string?)> parts, HashSet<string> used)
{
    if (node["children"] is not JsonArray children) return;
    foreach (var c in children.OfType<JsonObject>())
    {
        var name = (string?)c["name"] ?? "";
        if (name.EndsWith(" icon", StringComparison.Ordinal)) continue; // power-up marks: not part of the look
        var bonePath = path.Length == 0 ? name : path + "/" + name;
        if (!HasSprite(c)) continue;
        if (!used.Add(bonePath)) continue;
        var bone = new JsonObject { ["name"] = bonePath, ["parent"] = parentBone };
        if (c["position"] is JsonArray pos) { bone["x"] = (float)pos[0]!; bone["y"] = (float)pos[1]!; }
        if (c["rotation"] is JsonNode r) bone["rotation"] = (float)r;
        if (c["scale"] is JsonArray sc) { bone["scaleX"] = (float)sc[0]!; bone["scaleY"] = (float)sc[1]!; }
        bones.Add(bone);
        if (c["components"] is JsonArray comps)
            foreach (var sr in comps.OfType<JsonObject>().Where(x => (string?)x["type"] == "SpriteRenderer"))
            {
                var sprite = ((string?)sr["sprite"] ?? "").Replace("asset:", "");
                if (sprite.Length == 0) continue;
                var order = sr["sortingOrder"] is JsonNode o ? (int)o : 0;
                parts.Add((order, parts.Count, bonePath, bonePath, sprite, (string?)sr["color"]));
            }
        Walk(c, bonePath, bonePath, bones, parts, used);
    }
}

static bool HasSprite(JsonObject n)
{
    if (n["components"] is JsonArray comps && comps.OfType<JsonObject>().Any(x => (string?)x["type"] == "SpriteRenderer" && !((string?)x["sprite"] ?? "").Contains(" icon"))) return true;
    return n["children"] is JsonArray ch && ch.OfType<JsonObject>().Any(c => !((string?)c["name"] ?? "").EndsWith(" icon", StringComparison.Ordinal) && HasSprite(c));
}

static JsonObject Key(float time, string? curve = null, params (string k, float v)[] values)
{
    var o = new JsonObject { ["time"] = time };
    foreach (var (k, v) in values) o[k] = v;
    if (curve is not null) o["curve"] = curve;
    return o;
}

// A gentle breathing of the whole bike and rider, the wheels turning forwards (clockwise).
static JsonObject Anim(float d, Func<string, bool> hasBone, float bob, float tilt, int wheelTurns)
{
    var bones = new JsonObject();
    foreach (var b in new[] { "frame", "rider", "swingarm" })
    {
        if (!hasBone(b)) continue;
        bones[b] = new JsonObject
        {
            ["translate"] = new JsonArray(Key(0, "InOutSine", ("x", 0), ("y", 0)), Key(d / 2, "InOutSine", ("x", 0), ("y", bob)), Key(d, null, ("x", 0), ("y", 0))),
        };
    }
    if (hasBone("rider"))
        ((JsonObject)bones["rider"]!)["rotate"] = new JsonArray(Key(0, "InOutSine", ("angle", 0)), Key(d / 2, "InOutSine", ("angle", tilt)), Key(d, null, ("angle", 0)));
    if (wheelTurns != 0)
        foreach (var w in new[] { "wheel back", "wheel front" })
            if (hasBone(w))
                bones[w] = new JsonObject { ["rotate"] = new JsonArray(Key(0, null, ("angle", 0)), Key(d, null, ("angle", -360f * wheelTurns))) };
    return new JsonObject { ["duration"] = d, ["bones"] = bones };
}

// A hop on the spot: the bike lifts its front and lands again, once.
static JsonObject Hop(Func<string, bool> hasBone)
{
    var bones = new JsonObject();
    foreach (var b in new[] { "frame", "rider", "swingarm", "wheel back", "wheel front" })
    {
        if (!hasBone(b)) continue;
        bones[b] = new JsonObject
        {
            ["translate"] = new JsonArray(Key(0, "OutQuad", ("x", 0), ("y", 0)), Key(0.3f, "InQuad", ("x", 0), ("y", 0.25f)), Key(0.6f, "OutBack", ("x", 0), ("y", 0)), Key(0.8f, null, ("x", 0), ("y", 0))),
        };
    }
    foreach (var b in new[] { "frame", "rider" })
        if (hasBone(b))
            ((JsonObject)bones[b]!)["rotate"] = new JsonArray(Key(0, "OutQuad", ("angle", 0)), Key(0.3f, "InQuad", ("angle", 8)), Key(0.6f, "OutBack", ("angle", 0)), Key(0.8f, null, ("angle", 0)));
    return new JsonObject { ["bones"] = bones };
}

// The rider slumps back off the seat.
static JsonObject Die(Func<string, bool> hasBone)
{
    var bones = new JsonObject();
    if (hasBone("rider"))
        bones["rider"] = new JsonObject
        {
            ["rotate"] = new JsonArray(Key(0, "OutQuad", ("angle", 0)), Key(0.5f, null, ("angle", 35))),
            ["translate"] = new JsonArray(Key(0, "OutQuad", ("x", 0), ("y", 0)), Key(0.5f, null, ("x", -0.3f), ("y", -0.2f))),
        };
    return new JsonObject { ["bones"] = bones };
}

static string FindContent()
{
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "MotoKestrel.slnx"))) return Path.Combine(d.FullName, "data");
    return "data";
}
