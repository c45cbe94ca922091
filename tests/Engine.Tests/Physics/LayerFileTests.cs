/*
 * Writes a layer table into a temporary content folder, starts a Runtime on that folder and checks
 * what PhysicsLayers and the log report. The order matters: file first, then Runtime, then the
 * size limit, then the first question to PhysicsLayers. Its table is static, so Dispose restores
 * the defaults.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Physics;

/// <summary>The layer table of the running game: read from the content folder; missing, too large or malformed is broken content, named.</summary>
public sealed class LayerFileTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kestrel-layers");
    private readonly List<string> _errors = new();
    private readonly IDisposable _listen;
    /// <summary>
    /// Stays null until the test has written its file, so Dispose must cope with a case that failed
    /// earlier.
    /// </summary>
    private Runtime? _rt;

    public LayerFileTests()
    {
        Log.ToConsole = false;
        _listen = Log.Listen(e => { if (e.Level == LogLevel.Error) _errors.Add(e.Message); });
    }

    public void Dispose()
    {
        _rt?.Dispose();
        _listen.Dispose();
        // Without this, the layers or the load error of one case would carry over into the next
        // test.
        PhysicsLayers.ResetToDefaults();
        _dir.Delete(true);
    }

    [Theory]
    [InlineData("""{ "layers": { "0": "Default", "9": "Moto" }, "ignore": [["Moto", "Moto"]] }""", 0, null)]
    [InlineData(null, 0, "the physics layer table is missing")]
    [InlineData("""{ "layers": { "0": "Default", "9": "Moto" }, "ignore": [["Moto", "Bot"]] }""", 0, "no layer is named 'Bot'")]
    [InlineData("""{ "layers": { "0": "Default", "9": "Moto" } }""", 16, "more than the limit of 16")]
    public void The_layer_table_loads_or_is_a_data_error_naming_the_file(string? json, long maxBytes, string? fault)
    {
        var settings = Directory.CreateDirectory(Path.Combine(_dir.FullName, "Settings"));
        // A null json leaves the folder without the file. The text starts with a byte order mark,
        // which the loader has to accept.
        if (json is not null) File.WriteAllText(Path.Combine(settings.FullName, "Physics2DLayers.json"), "\uFEFF" + json);
        _rt = new Runtime(_dir.FullName);
        // Takes effect only because the table is read on first use, not while the Runtime is
        // constructed. Zero keeps the default limit.
        if (maxBytes > 0) _rt.Assets.MaxFileBytes = maxBytes;
        if (fault is null)
        {
            PhysicsLayers.Check();
            Assert.Null(PhysicsLayers.LoadError);
            Assert.True(PhysicsLayers.GetIgnoreLayerCollision(9, 9));
            Assert.Empty(_errors);
            return;
        }
        var e = Assert.Throws<DataException>(PhysicsLayers.Check);
        Assert.Contains(Path.Combine("Settings", "Physics2DLayers.json"), e.Message);
        Assert.Contains(fault, e.Message);
        Assert.Contains(_errors, l => l.Contains("Physics2DLayers.json") && l.Contains(fault));
        // The table in use is the open one, and it says so every time it is asked.
        Assert.False(PhysicsLayers.GetIgnoreLayerCollision(9, 9));
        // The failure is remembered: a second Check throws again and does not pass on the open
        // table.
        Assert.Throws<DataException>(PhysicsLayers.Check);
    }
}
