using MotoKestrel.Engine;

namespace MotoKestrel.Game.Tests.Data;

/// <summary>
/// A test with its own content folder: the shipped catalogues and texts are copied in, then the
/// test replaces or removes the files it is about, before the game state is created.
/// </summary>
public abstract class DataTestBase : GameTestBase
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("kestrel-data");
    private GameplayManager? _gm;

    protected DataTestBase()
    {
        var shipped = FindContent();
        foreach (var sub in new[] { "ConfigUpgrade", "Catalog" })
        {
            var from = Path.Combine(shipped, sub);
            var to = Directory.CreateDirectory(Path.Combine(_root.FullName, sub));
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to.FullName, Path.GetFileName(f)));
        }
        // The physics layer table belongs to the shipped content too; without it the content is broken.
        Directory.CreateDirectory(Path.Combine(_root.FullName, "Settings"));
        File.Copy(Path.Combine(shipped, "Settings", "Physics2DLayers.json"), Path.Combine(_root.FullName, "Settings", "Physics2DLayers.json"));
        Rt.Assets.Root = _root.FullName;
    }

    /// <summary>Writes a content file ("ConfigUpgrade/0.txt"); null deletes it.</summary>
    protected void Write(string relativePath, string? text)
    {
        var path = Path.Combine(_root.FullName, relativePath);
        if (text is null) File.Delete(path);
        else File.WriteAllText(path, text);
    }

    /// <summary>Replaces every vehicle table with the given ones (vehicle 0 first).</summary>
    protected void WriteVehicles(params string[] tables)
    {
        foreach (var f in Directory.GetFiles(Path.Combine(_root.FullName, "ConfigUpgrade"), "*.txt"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f), out _)) File.Delete(f);
        for (var v = 0; v < tables.Length; v++) Write($"ConfigUpgrade/{v}.txt", tables[v]);
    }

    /// <summary>The game state, created (and its tables loaded) on first use.</summary>
    protected GameplayManager Gm => _gm ??= GameplayManager.Instance!;

    public override void Dispose()
    {
        base.Dispose();
        try { _root.Delete(true); } catch (IOException) { }
    }

    protected const string VehicleHeader = "Level,Price,TimeScale,Speed,Handling,Acceleration,NitroPower,NitroTime,TargetMap";

    /// <summary>A vehicle table with one level per target map given.</summary>
    protected static string Vehicle(params int[] targetMaps)
    {
        var lines = new List<string> { VehicleHeader };
        for (var i = 0; i < targetMaps.Length; i++) lines.Add($"{i},{100 * (i + 1)},{100 + i},{10 + i},{10 + 2 * i},20,20,100,{targetMaps[i]}");
        return string.Join("\n", lines);
    }
}
