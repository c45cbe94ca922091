using System.Collections.Concurrent;
using System.Text;

namespace MotoKestrel.Engine;

/// <summary>A text asset (configuration texts, data catalogues).</summary>
public sealed class TextAsset
{
    public string name { get; }
    public string text { get; }
    public byte[] bytes { get; }
    /// <summary>File the text came from, for error messages.</summary>
    public string SourcePath { get; }

    public TextAsset(string name, string text, string sourcePath = "")
    {
        this.name = name;
        this.text = text;
        bytes = Encoding.UTF8.GetBytes(text);
        SourcePath = sourcePath;
    }

    public TextAsset(string name, byte[] bytes, string sourcePath)
    {
        this.name = name;
        this.bytes = bytes;
        text = Encoding.UTF8.GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        SourcePath = sourcePath;
    }

    public override string ToString() => text;
}

/// <summary>A malformed data file: the message names the file and the line or field.</summary>
public sealed class DataException : Exception
{
    public string File { get; }
    public DataException(string file, string message, Exception? inner = null) : base($"{file}: {message}", inner) => File = file;
}

/// <summary>A load in progress; <see cref="isDone"/> turns true on a later frame, on the main thread.</summary>
public sealed class AssetRequest
{
    public string path { get; }
    public bool isDone { get; internal set; }
    public object? asset { get; internal set; }
    internal long StartFrame;
    internal object? Parsed;
    internal Exception? Error;
    internal AssetStore.Loader? Loader;
    internal string? File;

    /// <summary>Called on the main thread when the load has finished (with a null asset when it failed).</summary>
    public event Action<AssetRequest>? completed;

    internal AssetRequest(string path) => this.path = path;

    internal void Complete(object? a)
    {
        asset = a;
        isDone = true;
        var c = completed;
        completed = null;
        c?.Invoke(this);
    }

    public T? Get<T>() where T : class => asset as T;
}

/// <summary>
/// Loads content by path ("Map/Map 3", "ConfigUpgrade/Handling") from the data folder or from
/// code-registered providers (procedural art and sounds). Loads are cached; a missing asset is
/// logged once and the caller gets null. Background loads read and parse on a worker thread and
/// complete on the main thread at the start of a later frame.
/// </summary>
public sealed class AssetStore : IDisposable
{
    internal sealed record Loader(string Extension, Func<byte[], string, string, object> Parse, Func<object, string, string, object>? Finish);

    private readonly Runtime _rt;
    private readonly List<Loader> _loaders = new();
    private readonly Dictionary<string, object> _strong = new(StringComparer.Ordinal);
    private readonly Dictionary<string, WeakReference<object>> _weak = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, object?>> _providers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<AssetRequest> _finished = new();
    private readonly List<AssetRequest> _waiting = new();
    private readonly Dictionary<string, AssetRequest> _inFlight = new(StringComparer.Ordinal);

    public string Root { get; set; }

    /// <summary>
    /// When set, <see cref="LoadAsync"/> reads and parses on the calling thread and the request completes on
    /// the next frame, as a background load that always takes exactly one frame. A background load otherwise
    /// completes on the first frame after its worker is done, which depends on the machine's timing: a map
    /// section that arrives a frame later adds its bodies a step later and the ride comes out different.
    /// Headless runs that must repeat exactly (the run recorder, the ride checks) set it.
    /// </summary>
    public bool LoadOnCallingThread { get; set; }

    /// <summary>Number of loads that read a file or ran a provider (diagnostics).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Default of <see cref="MaxFileBytes"/>: far above the largest shipped content file (well under 1 MiB).</summary>
    public const long DefaultMaxFileBytes = 16L << 20;

    /// <summary>How long a content file may take to read before it is given up on (a pipe or device in its place).</summary>
    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The most bytes read from one content file. A larger file is refused with an error naming it
    /// and its size, before it is read into memory.
    /// </summary>
    public long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Reads a content file within <see cref="MaxFileBytes"/> and <see cref="ReadTimeout"/>.</summary>
    /// <exception cref="IOException">The file is too large, does not answer in time, or cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">Permission denied.</exception>
    public byte[] ReadFile(string file) => FilePaths.ReadAll(file, MaxFileBytes, ReadTimeout);

    /// <summary>
    /// Reads a content file outside the store's paths (settings, recordings given by name) with the
    /// current runtime's limits, or the default ones when no runtime is running.
    /// </summary>
    /// <exception cref="IOException">The file is too large, does not answer in time, or cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">Permission denied.</exception>
    public static byte[] ReadContentFile(string file) =>
        Runtime.Current?.Assets is { } store ? store.ReadFile(file) : FilePaths.ReadAll(file, DefaultMaxFileBytes, ReadTimeout);

    internal AssetStore(Runtime rt, string root)
    {
        _rt = rt;
        Root = root;
        RegisterLoader(".txt", (b, name, file) => new TextAsset(name, b, file));
        RegisterLoader(".csv", (b, name, file) => new TextAsset(name, b, file));
        RegisterLoader(".json", (b, name, file) => TemplateReader.Parse(b, file), (p, name, file) => TemplateReader.Build((TemplateNode)p, file, this));
        Animation.SkeletonJson.Register(this);
    }

    /// <summary>
    /// Adds a file loader by extension. <paramref name="parse"/> runs on a worker for background
    /// loads and must not touch scene state; <paramref name="finish"/> (optional) runs on the main thread.
    /// </summary>
    public void RegisterLoader(string extension, Func<byte[], string, string, object> parse, Func<object, string, string, object>? finish = null)
    {
        _loaders.RemoveAll(l => l.Extension == extension);
        _loaders.Add(new Loader(extension, parse, finish));
    }

    /// <summary>Provides assets under a path prefix from code (for example "UI/" for procedural sprites).</summary>
    public void RegisterProvider(string prefix, Func<string, object?> provider) => _providers[prefix] = provider;

    /// <summary>Puts an asset into the store under a path (procedural content made at start-up).</summary>
    public void Add(string path, object asset)
    {
        _strong[path] = asset;
        _weak.Remove(path);
    }

    public bool IsCached(string path) => _strong.ContainsKey(path) || (_weak.TryGetValue(path, out var w) && w.TryGetTarget(out _));

    /// <summary>Whether something can be loaded under the path (cached, or a file of a known kind); providers are not asked.</summary>
    public bool Exists(string path) => TryCached(path, out _) || Locate(path).file is not null;

    /// <summary>Loads at once. Returns null (and logs once) when nothing exists under the path or it has another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        var a = Load(path);
        if (a is null) return null;
        if (a is T t) return t;
        if (_reportedMissing.Add(path + "|" + typeof(T).Name))
            Log.Error($"Asset '{path}' is a {a.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    public object? Load(string path) => LoadCore(path, reportMissing: true, out _);

    /// <summary>
    /// Loads an asset that may legitimately be absent (the end of a numbered series such as
    /// "ConfigUpgrade/0", "ConfigUpgrade/1", …): nothing is logged when the path is empty.
    /// Returns false when nothing usable was found; <paramref name="error"/> is then set when
    /// something exists under the path but could not be loaded or has another type (also logged).
    /// </summary>
    public bool TryLoad<T>(string path, out T? asset, out string? error) where T : class
    {
        asset = null;
        var a = LoadCore(path, reportMissing: false, out error);
        if (a is null) return false;
        if (a is T t)
        {
            asset = t;
            return true;
        }
        error = $"Asset '{path}' is a {a.GetType().Name}, not a {typeof(T).Name}.";
        if (_reportedMissing.Add(path + "|" + typeof(T).Name)) Log.Error(error);
        return false;
    }

    private object? LoadCore(string path, bool reportMissing, out string? error)
    {
        error = null;
        if (TryCached(path, out var cached)) return cached;
        try
        {
            var provided = FromProvider(path);
            if (provided is not null) return Remember(path, provided);
            var (file, loader) = Locate(path);
            if (file is null || loader is null)
            {
                if (reportMissing) ReportMissing(path);
                return null;
            }
            LoadCount++;
            var bytes = ReadFile(file);
            var parsed = loader.Parse(bytes, NameOf(path), file);
            var asset = loader.Finish is null ? parsed : loader.Finish(parsed, NameOf(path), file);
            return Remember(path, asset);
        }
        catch (Exception e) when (e is DataException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            ReportBroken(path, e);
            return null;
        }
    }

    /// <summary>Starts a background load. The request completes on the main thread on a later frame.</summary>
    public AssetRequest LoadAsync(string path)
    {
        if (_inFlight.TryGetValue(path, out var running)) return running;
        var req = new AssetRequest(path) { StartFrame = _rt.Time.frameCount };
        if (TryCached(path, out var cached))
        {
            req.Parsed = cached;
            _waiting.Add(req);
            return req;
        }
        var provided = FromProvider(path);
        if (provided is not null)
        {
            req.Parsed = Remember(path, provided);
            _waiting.Add(req);
            return req;
        }
        var (file, loader) = Locate(path);
        if (file is null || loader is null)
        {
            ReportMissing(path);
            _waiting.Add(req);
            return req;
        }
        req.Loader = loader;
        req.File = file;
        _inFlight[path] = req;
        var name = NameOf(path);
        LoadCount++;
        void Read()
        {
            try { req.Parsed = loader.Parse(ReadFile(file), name, file); }
            catch (Exception e) { req.Error = e; }
        }
        if (LoadOnCallingThread)
        {
            Read();
            _waiting.Add(req);
            return req;
        }
        // The work keeps the caller's flow, so a loader that asks for the current runtime gets this one.
        ThreadPool.QueueUserWorkItem(_ =>
        {
            Read();
            _finished.Enqueue(req);
        }, null);
        return req;
    }

    /// <summary>Finishes background loads whose work is done; called by the runtime at the start of each frame.</summary>
    internal void DeliverCompleted()
    {
        while (_finished.TryDequeue(out var r)) _waiting.Add(r);
        if (_waiting.Count == 0) return;
        for (var i = 0; i < _waiting.Count; i++)
        {
            var r = _waiting[i];
            if (r.StartFrame >= _rt.Time.frameCount) continue; // never within the frame it was asked for
            _waiting.RemoveAt(i--);
            _inFlight.Remove(r.path);
            object? asset = null;
            if (r.Error is not null) ReportBroken(r.path, r.Error);
            else if (r.Loader is not null && r.Parsed is not null)
            {
                try
                {
                    asset = r.Loader.Finish is null ? r.Parsed : r.Loader.Finish(r.Parsed, NameOf(r.path), r.File!);
                    asset = Remember(r.path, asset);
                }
                catch (Exception e) when (e is DataException or IOException)
                {
                    ReportBroken(r.path, e);
                }
            }
            else asset = r.Parsed;
            try { r.Complete(asset); }
            catch (Exception e) { Log.Exception(e, $"completion of the load of '{r.path}'"); }
        }
    }

    /// <summary>Number of background loads not yet delivered.</summary>
    public int Pending => _inFlight.Count + _waiting.Count;

    /// <summary>
    /// Lets go of cached assets: an asset still referenced elsewhere stays reachable (and is
    /// returned again by the next load); the rest is left to the collector.
    /// </summary>
    public void UnloadUnusedAssets()
    {
        foreach (var (k, v) in _strong) _weak[k] = new WeakReference<object>(v);
        _strong.Clear();
        foreach (var k in _weak.Where(p => !p.Value.TryGetTarget(out _)).Select(p => p.Key).ToList()) _weak.Remove(k);
    }

    private bool TryCached(string path, out object? asset)
    {
        if (_strong.TryGetValue(path, out asset)) return true;
        if (_weak.TryGetValue(path, out var w) && w.TryGetTarget(out var a))
        {
            _strong[path] = a;
            _weak.Remove(path);
            asset = a;
            return true;
        }
        asset = null;
        return false;
    }

    private object Remember(string path, object asset)
    {
        _strong[path] = asset;
        return asset;
    }

    private object? FromProvider(string path)
    {
        foreach (var (prefix, provider) in _providers)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var a = provider(path);
            if (a is not null) return a;
        }
        return null;
    }

    private (string? file, Loader? loader) Locate(string path)
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return (null, null);
        foreach (var l in _loaders)
        {
            var f = Path.Combine(Root, path + l.Extension);
            if (File.Exists(f)) return (f, l);
        }
        return (null, null);
    }

    private static string NameOf(string path)
    {
        var i = path.LastIndexOf('/');
        return i < 0 ? path : path[(i + 1)..];
    }

    private void ReportMissing(string path)
    {
        if (_reportedMissing.Add(path)) Log.Error($"Asset not found: '{path}' (looked in '{Root}').");
    }

    private void ReportBroken(string path, Exception e)
    {
        if (_reportedMissing.Add(path)) Log.Error($"Asset '{path}' could not be loaded: {e.Message}");
    }

    public void Dispose()
    {
        _strong.Clear();
        _weak.Clear();
    }
}
