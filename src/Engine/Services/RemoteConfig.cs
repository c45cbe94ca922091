using System.Globalization;
using System.Net;

namespace MotoKestrel.Engine;

public enum DependencyStatus { Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailableOther }

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>What the last fetch did. Times are UTC.</summary>
public sealed class ConfigInfo
{
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Pending;
    public FetchFailureReason LastFetchFailureReason { get; internal set; } = FetchFailureReason.Invalid;
    public DateTime ThrottledEndTime { get; internal set; }
    /// <summary>When the last successful fetch finished (DateTime.MinValue before the first).</summary>
    public DateTime FetchTime { get; internal set; }
}

/// <summary>One remote value as it came in the document.</summary>
public readonly struct ConfigValue
{
    private readonly JNode? _node;

    public ConfigValue(JNode node) => _node = node;

    public static ConfigValue FromObject(object? o) => new(o switch
    {
        null => new JNode { Kind = JKind.Null },
        string s => new JNode { Kind = JKind.String, Text = s },
        bool b => new JNode { Kind = JKind.Bool, Bool = b },
        IConvertible c => new JNode { Kind = JKind.Number, Number = c.ToDouble(CultureInfo.InvariantCulture) },
        _ => new JNode { Kind = JKind.String, Text = o.ToString() },
    });

    /// <summary>The value as a whole number: a JSON number without a fraction, or a text holding one.</summary>
    /// <exception cref="FormatException">The value is not a whole number of the 64-bit range.</exception>
    public long LongValue
    {
        get
        {
            var n = _node ?? throw new FormatException("no value");
            switch (n.Kind)
            {
                case JKind.Number:
                    if (Math.Floor(n.Number) == n.Number && n.Number >= -9.2233720368547758E18 && n.Number < 9.2233720368547758E18)
                        return (long)n.Number;
                    throw new FormatException($"{n.Describe()} is not a whole number");
                case JKind.String:
                    if (long.TryParse(n.Text!.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l)) return l;
                    throw new FormatException($"{Quote(n.Text!)} is not a whole number");
                default:
                    throw new FormatException($"{n.Describe()} is not a whole number");
            }
        }
    }

    /// <summary>The value as text: texts as they are, numbers and booleans in the invariant form, lists and objects as JSON.</summary>
    public string StringValue
    {
        get
        {
            var n = _node;
            if (n is null) return "";
            return n.Kind switch
            {
                JKind.String => n.Text!,
                JKind.Number => n.Number.ToString("R", CultureInfo.InvariantCulture),
                JKind.Bool => n.Bool ? "true" : "false",
                JKind.Null => "",
                _ => Compact(n),
            };
        }
    }

    public override string ToString() => _node?.Describe() ?? "(none)";

    private static string Quote(string s) => s.Length > 60 ? $"\"{s[..60]}…\"" : $"\"{s}\"";

    private static string Compact(JNode n)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(n.ToString());
        return System.Text.Json.JsonSerializer.Serialize(doc.RootElement);
    }
}

/// <summary>The remote configuration service as the game uses it.</summary>
public interface IRemoteConfigService
{
    Task<DependencyStatus> CheckDependenciesAsync();
    Task SetDefaultsAsync(IDictionary<string, object> defaults);
    /// <summary>Fetches unless a successful fetch is younger than <paramref name="cacheExpiration"/>. Faults when the fetch fails.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);
    Task<bool> FetchAndActivateAsync();
    Task<bool> ActivateAsync();
    ConfigInfo Info { get; }
    /// <summary>The active values (defaults overlaid with the last activated fetch).</summary>
    IReadOnlyDictionary<string, ConfigValue> AllValues { get; }
    ConfigValue GetValue(string key);
}

/// <summary>A failed fetch, with the reason the fetch information reports.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public FetchFailureReason Reason { get; }
    public RemoteConfigFetchException(FetchFailureReason reason, string message, Exception? inner = null) : base(message, inner) => Reason = reason;
}

/// <summary>
/// Our remote configuration client. The document is one JSON object of key → value, read from a
/// local file or an http(s) address. A fetch runs in the background with a time limit; the document
/// must be an object and no larger than the size limit, or it is rejected with a log line and
/// nothing changes. An answer 429 (or 503 with Retry-After) means throttled until the time it gives.
/// Activation makes the last fetched document the active one.
/// </summary>
public sealed class RemoteConfigClient : IRemoteConfigService, IDisposable
{
    private readonly string _source;
    private readonly TimeSpan _timeout;
    private readonly long _maxBytes;
    private readonly Func<bool> _isOnline;
    private readonly IClock _clock;
    private readonly HttpFetch? _fetch;
    private readonly bool _ownsFetch;
    private readonly CancellationTokenSource _quit = new();
    private readonly object _gate = new();

    private Dictionary<string, ConfigValue> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, ConfigValue>? _fetched;
    private Dictionary<string, ConfigValue> _active = new(StringComparer.Ordinal);
    private Task? _inFlight;
    private DateTime _lastSuccessUtc = DateTime.MinValue;

    public ConfigInfo Info { get; } = new();

    /// <summary>Where the document comes from: an http(s) address or a file path ("" or "none": no source, every fetch fails).</summary>
    public string Source => _source;

    /// <param name="fetch">The http(s) client to use (shared with other downloads); one of its own when not given.</param>
    public RemoteConfigClient(string? source, TimeSpan timeout, long maxBytes = 256 * 1024, Func<bool>? isOnline = null, IClock? clock = null, HttpFetch? fetch = null)
    {
        _source = (source ?? "").Trim();
        _timeout = timeout <= TimeSpan.Zero ? TimeSpan.FromSeconds(10) : timeout;
        _maxBytes = Math.Max(16, maxBytes);
        _isOnline = isOnline ?? (() => true);
        _clock = clock ?? SystemClock.Instance;
        if (HttpFetch.IsHttp(_source))
        {
            _ownsFetch = fetch is null;
            _fetch = fetch ?? new HttpFetch(_timeout);
        }
    }

    /// <summary>A source on this machine needs no network connection.</summary>
    private static bool IsLoopback(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.IsLoopback || u.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase));

    public Task<DependencyStatus> CheckDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public Task SetDefaultsAsync(IDictionary<string, object> defaults)
    {
        var d = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
        foreach (var (k, v) in defaults) d[k] = ConfigValue.FromObject(v);
        lock (_gate) { _defaults = d; RebuildActive(_fetchedActive); }
        return Task.CompletedTask;
    }

    private Dictionary<string, ConfigValue>? _fetchedActive;

    private void RebuildActive(Dictionary<string, ConfigValue>? fetched)
    {
        var a = new Dictionary<string, ConfigValue>(_defaults, StringComparer.Ordinal);
        if (fetched is not null) foreach (var (k, v) in fetched) a[k] = v;
        _active = a;
    }

    public IReadOnlyDictionary<string, ConfigValue> AllValues { get { lock (_gate) return _active; } }

    public ConfigValue GetValue(string key)
    {
        lock (_gate) return _active.TryGetValue(key, out var v) ? v : default;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            if (_inFlight is not null) return _inFlight; // one request at a time; later callers share it
            if (_fetched is not null && _clock.UtcNow - _lastSuccessUtc < cacheExpiration) return Task.CompletedTask;
            Info.LastFetchStatus = LastFetchStatus.Pending;
            var t = Task.Run(FetchOnce);
            _inFlight = t;
            t.ContinueWith(_ => { lock (_gate) _inFlight = null; }, TaskScheduler.Default);
            return t;
        }
    }

    public async Task<bool> FetchAndActivateAsync()
    {
        await FetchAsync(TimeSpan.Zero).ConfigureAwait(false);
        return await ActivateAsync().ConfigureAwait(false);
    }

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched is null || ReferenceEquals(_fetched, _fetchedActive)) return Task.FromResult(false);
            _fetchedActive = _fetched;
            RebuildActive(_fetched);
            return Task.FromResult(true);
        }
    }

    private async Task FetchOnce()
    {
        try
        {
            var bytes = await ReadSource().ConfigureAwait(false);
            var doc = Parse(bytes);
            lock (_gate)
            {
                _fetched = doc;
                _lastSuccessUtc = _clock.UtcNow;
                Info.FetchTime = _lastSuccessUtc;
                Info.LastFetchStatus = LastFetchStatus.Success;
            }
        }
        catch (OperationCanceledException) when (_quit.IsCancellationRequested)
        {
            throw; // shutting down: the fetch is cancelled and its status stays pending
        }
        catch (RemoteConfigFetchException e)
        {
            Fail(e.Reason, e.Message, quiet: _source.Length == 0 || _source.Equals("none", StringComparison.OrdinalIgnoreCase));
            throw;
        }
        catch (Exception e)
        {
            var why = e is OperationCanceledException ? $"no answer within {_timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s" : e.Message;
            Fail(FetchFailureReason.Error, why);
            throw new RemoteConfigFetchException(FetchFailureReason.Error, why, e);
        }
    }

    private void Fail(FetchFailureReason reason, string why, bool quiet = false)
    {
        lock (_gate)
        {
            Info.LastFetchStatus = LastFetchStatus.Failure;
            Info.LastFetchFailureReason = reason;
        }
        // Running without a source is a choice of the settings, not a fault.
        Log.Write(quiet ? LogLevel.Info : LogLevel.Warning, $"Remote configuration from '{_source}' not fetched: {why}; nothing was changed.");
    }

    private async Task<byte[]> ReadSource()
    {
        if (_source.Length == 0 || _source.Equals("none", StringComparison.OrdinalIgnoreCase))
            throw new RemoteConfigFetchException(FetchFailureReason.Error, "no remote configuration source is set");
        if (_fetch is not null)
        {
            if (!IsLoopback(_source) && !_isOnline()) throw new RemoteConfigFetchException(FetchFailureReason.Error, "no network connection");
            HttpFetchAnswer resp;
            try { resp = await _fetch.GetAsync(_source, "application/json", _maxBytes, "document", _quit.Token).ConfigureAwait(false); }
            catch (HttpFetchException e) { throw new RemoteConfigFetchException(FetchFailureReason.Error, e.Message, e); }
            if (resp.StatusCode == HttpStatusCode.TooManyRequests ||
                (resp.StatusCode == HttpStatusCode.ServiceUnavailable && resp.RetryAfter is not null))
            {
                var now = _clock.UtcNow;
                var until = resp.RetryAfter?.Delta is { } d ? now + d
                    : resp.RetryAfter?.Date is { } at ? at.UtcDateTime
                    : now + TimeSpan.FromMinutes(1);
                lock (_gate) Info.ThrottledEndTime = until;
                throw new RemoteConfigFetchException(FetchFailureReason.Throttled, $"the server asks to wait until {until.ToString("u", CultureInfo.InvariantCulture)}");
            }
            if (!resp.IsSuccess)
                throw new RemoteConfigFetchException(FetchFailureReason.Error, $"the server answered {(int)resp.StatusCode} {resp.ReasonPhrase}");
            return resp.Body;
        }
        var path = _source.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(_source).LocalPath : _source;
        if (!File.Exists(path)) throw new RemoteConfigFetchException(FetchFailureReason.Error, $"the file '{path}' does not exist");
        // The same time limit as for an address: a pipe or a device that never answers is given up on.
        try { return FilePaths.ReadAll(path, _maxBytes, _timeout); }
        catch (IOException e) { throw new RemoteConfigFetchException(FetchFailureReason.Error, e.Message, e); }
    }

    private Dictionary<string, ConfigValue> Parse(byte[] bytes)
    {
        JNode root;
        try { root = JNode.Parse(bytes, _source); }
        catch (DataException e)
        {
            throw new RemoteConfigFetchException(FetchFailureReason.Error, $"the document is not JSON ({e.Message[(e.File.Length + 2)..]})");
        }
        if (root.Kind != JKind.Object)
            throw new RemoteConfigFetchException(FetchFailureReason.Error, $"the document is {root.Describe()}, not an object of settings");
        var d = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
        foreach (var (k, v) in root.Members!) d[k] = new ConfigValue(v);
        return d;
    }

    public void Dispose()
    {
        _quit.Cancel();
        if (_ownsFetch) _fetch?.Dispose();
    }
}
