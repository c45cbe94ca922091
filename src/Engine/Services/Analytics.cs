using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace MotoKestrel.Engine;

/// <summary>One parameter of an analytics event: a text, a 64-bit whole number or a double.</summary>
public readonly struct AnalyticsParameter
{
    public readonly string Name;
    public readonly object Value;

    public AnalyticsParameter(string name, string value) { Name = name; Value = value ?? ""; }
    public AnalyticsParameter(string name, long value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, double value) { Name = name; Value = value; }

    public string TypeName => Value switch { long => "int", double => "double", _ => "string" };

    public override string ToString() => $"{Name}={Convert.ToString(Value, CultureInfo.InvariantCulture)}";
}

/// <summary>The analytics service as the game uses it.</summary>
public interface IAnalyticsService
{
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string value);
    void LogEvent(string name);
    void LogEvent(string name, string parameterName, long value);
    void LogEvent(string name, string parameterName, string value);
    void LogEvent(string name, string parameterName, double value);
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

/// <summary>The attribution service as the game uses it.</summary>
public interface IAttributionService
{
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
}

/// <summary>The messaging service: a token for this installation, and messages pushed to it.</summary>
public interface IMessagingService
{
    event Action<string>? TokenReceived;
    event Action<IReadOnlyDictionary<string, string>>? MessageReceived;
}

/// <summary>
/// Our analytics and attribution client: every event becomes one JSON line of the events log in the
/// user data folder, with the time (UTC), the service, the event name, its parameters in order with
/// their types, and the user properties set so far. No call ever throws into the game.
/// </summary>
public sealed class EventLogClient : IAnalyticsService, IAttributionService, IDisposable
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly JsonLinesLog? _log;
    private readonly IClock _clock;
    private readonly List<KeyValuePair<string, string>> _userProperties = new();
    private bool _collection = true;

    /// <summary>Events written, newest last, kept in memory as well (for the debug overlay and tests).</summary>
    public List<string> Recent { get; } = new();
    private const int RecentLimit = 200;

    /// <param name="log">The file to write; null keeps the events in <see cref="Recent"/> only.</param>
    public EventLogClient(JsonLinesLog? log, IClock? clock = null)
    {
        _log = log;
        _clock = clock ?? SystemClock.Instance;
    }

    public string? FilePath => _log?.FilePath;

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collection = enabled;

    public void SetUserProperty(string name, string value)
    {
        if (string.IsNullOrEmpty(name)) return;
        for (var i = 0; i < _userProperties.Count; i++)
            if (_userProperties[i].Key == name) { _userProperties[i] = new(name, value ?? ""); return; }
        _userProperties.Add(new(name, value ?? ""));
    }

    public string? GetUserProperty(string name)
    {
        foreach (var p in _userProperties) if (p.Key == name) return p.Value;
        return null;
    }

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());
    public void LogEvent(string name, string parameterName, long value) => LogEvent(name, new AnalyticsParameter(parameterName, value));
    public void LogEvent(string name, string parameterName, string value) => LogEvent(name, new AnalyticsParameter(parameterName, value));
    public void LogEvent(string name, string parameterName, double value) => LogEvent(name, new AnalyticsParameter(parameterName, value));

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!_collection) return;
        Write("analytics", name, w =>
        {
            w.WriteStartArray("params");
            foreach (var p in parameters ?? Array.Empty<AnalyticsParameter>())
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                w.WriteString("type", p.TypeName);
                switch (p.Value)
                {
                    case long l: w.WriteNumber("value", l); break;
                    case double d when double.IsFinite(d): w.WriteNumber("value", d); break;
                    case double: w.WriteNull("value"); break;
                    default: w.WriteString("value", (string)p.Value); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartObject("user");
            foreach (var (k, v) in _userProperties) w.WriteString(k, v);
            w.WriteEndObject();
        });
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        Write("attribution", name, w =>
        {
            w.WriteStartObject("values");
            foreach (var (k, v) in values ?? new Dictionary<string, string>()) w.WriteString(k, v);
            w.WriteEndObject();
        });
    }

    private void Write(string service, string name, Action<Utf8JsonWriter> body)
    {
        try
        {
            using var ms = new MemoryStream(256);
            using (var w = new Utf8JsonWriter(ms, WriterOptions))
            {
                w.WriteStartObject();
                w.WriteString("time", _clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                w.WriteString("service", service);
                w.WriteString("event", name ?? "");
                body(w);
                w.WriteEndObject();
            }
            var bytes = ms.ToArray();
            _log?.Append(bytes);
            Recent.Add(System.Text.Encoding.UTF8.GetString(bytes));
            if (Recent.Count > RecentLimit) Recent.RemoveRange(0, Recent.Count - RecentLimit);
        }
        catch (Exception e)
        {
            // Analytics is never allowed to break the game.
            try { Log.Warning($"Analytics event '{name}' was dropped: {e.Message}"); } catch { }
        }
    }

    public void Dispose() => _log?.Dispose();
}

/// <summary>Local messaging: hands out one token per run; nothing is ever pushed to a desktop game.</summary>
public sealed class LocalMessaging : IMessagingService
{
    private readonly string _token = Guid.NewGuid().ToString("N");
    private Action<string>? _tokenReceived;

    public event Action<string>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            if (value is null) return;
            // Like a real service, the token arrives later, on the main thread.
            var rt = Runtime.Current;
            if (rt is not null) rt.Post(() => value(_token)); else value(_token);
        }
        remove => _tokenReceived -= value;
    }

    public event Action<IReadOnlyDictionary<string, string>>? MessageReceived { add { } remove { } }
}
