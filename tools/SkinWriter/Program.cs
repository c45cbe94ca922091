using System.Text.Json;
using System.Text.Json.Nodes;
using MotoKestrel.Game;

// Writes the bike assets of skins 1 … 30 (data/Moto/moto N.json), each from its vehicle's base asset
// (vehicle 0: "moto 0.json", the others: "vehicle N.json"; which skins a vehicle has comes from
// data/Catalog/DataSkinKestrel.json), with the colours, decals and handling factors of the skin table.
// The same input always gives the same files.
// usage: SkinWriter [CONTENT_DIR]   (default: data/ of the repository)

var content = args.Length > 0 ? args[0] : FindContent();
var catalogue = Path.Combine(content, "Catalog", "DataSkinKestrel.json");
int[] vehicleOf;
try
{
    vehicleOf = BikeSkins.VehiclesOfSkins(File.ReadAllText(catalogue));
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException)
{
    Console.Error.WriteLine($"SkinWriter: '{catalogue}': {e.Message}");
    return 1;
}
var bases = new Dictionary<int, JsonObject>();
var options = new JsonSerializerOptions { WriteIndented = true, IndentSize = 1 };
for (var id = 1; id < BikeSkins.Count; id++)
{
    var vehicle = vehicleOf[id];
    if (!bases.TryGetValue(vehicle, out var baseAsset))
    {
        var source = Path.Combine(content, "Moto", BikeSkins.BaseAssetOf(vehicle) + ".json");
        if (!File.Exists(source))
        {
            Console.Error.WriteLine($"SkinWriter: '{source}', the base bike of vehicle {vehicle}, does not exist");
            return 1;
        }
        if (JsonNode.Parse(File.ReadAllText(source)) is not JsonObject parsed)
        {
            Console.Error.WriteLine($"SkinWriter: '{source}' does not hold an object");
            return 1;
        }
        bases[vehicle] = baseAsset = parsed;
    }
    var file = Path.Combine(content, "Moto", $"moto {id}.json");
    var text = BikeSkins.MakeTemplate(baseAsset, id).ToJsonString(options).Replace("\r\n", "\n") + "\n";
    File.WriteAllText(file, text);
}
Console.WriteLine($"wrote moto 1 … moto {BikeSkins.Count - 1} under {Path.Combine(content, "Moto")} from the base bikes of vehicles {string.Join(", ", bases.Keys.Order())}");
return 0;

static string FindContent()
{
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "MotoKestrel.slnx"))) return Path.Combine(d.FullName, "data");
    return "data";
}
