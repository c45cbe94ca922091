using System.Text.Json;
using System.Text.Json.Nodes;
using MotoKestrel.Game;

// Writes the bike assets of skins 1 … 30 (data/Moto/moto N.json) from skin 0's, with the colours,
// decals and handling factors of the skin table. The same input always gives the same files.
// usage: SkinWriter [CONTENT_DIR]   (default: data/ of the repository)

var content = args.Length > 0 ? args[0] : FindContent();
var source = Path.Combine(content, "Moto", "moto 0.json");
if (!File.Exists(source))
{
    Console.Error.WriteLine($"SkinWriter: '{source}' does not exist");
    return 1;
}
var moto0 = JsonNode.Parse(File.ReadAllText(source)) as JsonObject;
if (moto0 is null)
{
    Console.Error.WriteLine($"SkinWriter: '{source}' does not hold an object");
    return 1;
}
var options = new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 };
for (var id = 1; id < BikeSkins.Count; id++)
{
    var file = Path.Combine(content, "Moto", $"moto {id}.json");
    var text = BikeSkins.MakeTemplate(moto0, id).ToJsonString(options).Replace("\r\n", "\n") + "\n";
    File.WriteAllText(file, text);
}
Console.WriteLine($"wrote moto 1 … moto {BikeSkins.Count - 1} under {Path.Combine(content, "Moto")}");
return 0;

static string FindContent()
{
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "MotoKestrel.slnx"))) return Path.Combine(d.FullName, "data");
    return "data";
}
