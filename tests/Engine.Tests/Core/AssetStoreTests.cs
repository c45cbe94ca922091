/*
 * Checks the asset store: loading by path, caching, background requests and its answers to
 * missing, broken or oversized files. Each test works in a temporary content folder filled by the
 * constructor, and collects log messages in a list, because a failed load is reported there and by
 * a null result rather than by an exception. Background requests finish only while frames are run,
 * so those tests must pump the runtime.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Core;

public sealed class AssetStoreTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("kestrel-assets");
    private readonly Runtime _rt;
    private readonly List<string> _log = new();
    private readonly IDisposable _listen;

    public AssetStoreTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir.FullName, "ConfigUpgrade"));
        File.WriteAllText(Path.Combine(_dir.FullName, "ConfigUpgrade", "Handling.txt"), "level,torque\n1,20");
        File.WriteAllText(Path.Combine(_dir.FullName, "Broken.json"), "{ \"name\": \"b\",\n  \"children\": [ { \"name\": 3 ] }");
        Log.ToConsole = false;
        _rt = new Runtime(_dir.FullName);
        _listen = Log.Listen(e => _log.Add(e.Message));
    }

    /// <summary>
    /// The listener goes first so that nothing logged during shutdown lands in the list, and the
    /// folder goes last, once the runtime is done with it.
    /// </summary>
    public void Dispose()
    {
        _listen.Dispose();
        _rt.Dispose();
        _dir.Delete(true);
    }

    [Fact]
    public void Loads_by_path_and_caches()
    {
        var a = _rt.Assets.Load<TextAsset>("ConfigUpgrade/Handling");
        Assert.Equal("level,torque\n1,20", a!.text);
        Assert.Same(a, _rt.Assets.Load<TextAsset>("ConfigUpgrade/Handling"));
    }

    /// <summary>
    /// The second request for the same path must return null again without adding a second message.
    /// </summary>
    [Fact]
    public void Missing_asset_is_logged_once_and_gives_null()
    {
        Assert.Null(_rt.Assets.Load<TextAsset>("Map/Map 99"));
        Assert.Null(_rt.Assets.Load<TextAsset>("Map/Map 99"));
        Assert.Single(_log, l => l.Contains("Map/Map 99"));
    }

    [Fact]
    public void Malformed_template_names_file_and_line_without_throwing()
    {
        Assert.Null(_rt.Assets.Load<SceneObject>("Broken"));
        Assert.Contains(_log, l => l.Contains("Broken.json") && l.Contains("line 2"));
    }

    [Fact]
    public void Background_load_completes_on_a_later_frame()
    {
        var req = _rt.Assets.LoadAsync("ConfigUpgrade/Handling");
        object? got = null;
        req.completed += r => got = r.asset;
        Assert.False(req.isDone);
        var frames = 0;
        // The time a background read takes is not fixed, so the loop runs frames with short
        // sleeps, and the 500-frame cap makes a stuck load fail the test instead of hanging it.
        while (!req.isDone && frames < 500)
        {
            _rt.Frame();
            frames++;
            if (!req.isDone) Thread.Sleep(1);
        }
        Assert.True(req.isDone);
        Assert.True(frames >= 1);
        Assert.IsType<TextAsset>(got);
        var again = _rt.Assets.LoadAsync("ConfigUpgrade/Handling");
        Assert.False(again.isDone); // even a cached asset arrives on a later frame
        _rt.Frame();
        Assert.True(again.isDone);
    }

    /// <summary>
    /// With no worker thread involved the timing is exact, so one frame is enough. A missing file
    /// still completes its request, with a null asset, so a caller waiting on isDone does not wait
    /// for ever.
    /// </summary>
    [Fact]
    public void Loads_on_the_calling_thread_always_complete_on_the_next_frame_and_report_a_missing_file()
    {
        _rt.Assets.LoadOnCallingThread = true;
        var req = _rt.Assets.LoadAsync("ConfigUpgrade/Handling");
        Assert.False(req.isDone); // never within the frame it was asked for
        _rt.Frame();
        Assert.True(req.isDone);
        Assert.IsType<TextAsset>(req.asset);
        var missing = _rt.Assets.LoadAsync("ConfigUpgrade/No such file");
        _rt.Frame();
        Assert.True(missing.isDone);
        Assert.Null(missing.asset);
    }

    /// <summary>
    /// The limit counts bytes: 4096 ASCII characters are 4096 bytes against 1024. Both ways of
    /// loading must refuse the file with the same message.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_content_file_over_the_size_limit_is_refused_naming_the_file(bool background)
    {
        File.WriteAllText(Path.Combine(_dir.FullName, "ConfigUpgrade", "Huge.txt"), new string('x', 4096));
        _rt.Assets.MaxFileBytes = 1024;
        // Starts as something other than null, so the null check below proves that a load result
        // was stored.
        object? got = "not loaded";
        if (background)
        {
            var req = _rt.Assets.LoadAsync("ConfigUpgrade/Huge");
            for (var frames = 0; !req.isDone && frames < 500; frames++)
            {
                _rt.Frame();
                if (!req.isDone) Thread.Sleep(1);
            }
            Assert.True(req.isDone);
            got = req.asset;
        }
        else got = _rt.Assets.Load<TextAsset>("ConfigUpgrade/Huge");
        Assert.Null(got);
        Assert.Contains(_log, l => l.Contains("Huge.txt") && l.Contains("4096 bytes, more than the limit of 1024"));
        // A file within the limit still loads.
        Assert.NotNull(_rt.Assets.Load<TextAsset>("ConfigUpgrade/Handling"));
    }
}
