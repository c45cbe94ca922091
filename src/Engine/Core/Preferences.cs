using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MotoKestrel.Engine;

/// <summary>
/// The key-value preference store: int, float and string values under string keys (any text,
/// blanks and Chinese characters included), kept in one JSON file. <see cref="Save"/> writes
/// the whole file atomically: a temporary file beside it, flushed to disk, then renamed over the
/// old one, so a crash at any moment leaves either the old or the new file, never half of one.
/// A file that cannot be read is moved aside (".unreadable-…") and reported, never overwritten.
/// </summary>
public sealed class Preferences
{
    private enum Kind : byte { Int, Float, String }

    private readonly record struct Value(Kind Kind, int I, float F, string? S);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>Path of the store file; null keeps everything in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Set when the file found at start could not be read; names where it was kept.</summary>
    public string? QuarantinedFile { get; private set; }

    /// <summary>Number of times the file was written (diagnostics).</summary>
    public int Writes { get; private set; }

    public Preferences(string? filePath)
    {
        FilePath = filePath;
        if (filePath is not null) Load(filePath);
    }

    public static Preferences InMemory() => new(null);

    private void Load(string path)
    {
        var tmp = path + ".tmp";
        if (File.Exists(tmp))
        {
            // A write that was cut off before its rename; the real file is still whole.
            try { File.Delete(tmp); } catch (IOException) { }
        }
        if (!File.Exists(path)) return;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object) throw new FormatException($"entry '{p.Name}' is not an object");
                var type = v.GetProperty("t").GetString();
                var val = v.GetProperty("v");
                _values[p.Name] = type switch
                {
                    "i" => new Value(Kind.Int, val.GetInt32(), 0, null),
                    "f" => new Value(Kind.Float, 0, val.GetSingle(), null),
                    "s" => new Value(Kind.String, 0, 0, val.GetString() ?? ""),
                    _ => throw new FormatException($"entry '{p.Name}' has unknown type '{type}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            _values.Clear();
            var aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: false);
                QuarantinedFile = aside;
                Log.Error($"Preferences file '{path}' could not be read ({e.Message}); it was kept as '{aside}' and the game starts with defaults.");
            }
            catch (Exception moveError)
            {
                QuarantinedFile = path;
                Log.Error($"Preferences file '{path}' could not be read ({e.Message}) nor moved aside ({moveError.Message}); it is left untouched and nothing will be written over it.");
                _readOnlyBecauseUnreadable = true;
            }
        }
    }

    private bool _readOnlyBecauseUnreadable;

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;

    public void SetInt(string key, int value) { _values[key] = new Value(Kind.Int, value, 0, null); _dirty = true; }
    public void SetFloat(string key, float value) { _values[key] = new Value(Kind.Float, 0, value, null); _dirty = true; }
    public void SetString(string key, string value) { _values[key] = new Value(Kind.String, 0, 0, value ?? ""); _dirty = true; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Writes the store to disk if anything changed since the last write.</summary>
    public void Save()
    {
        if (!_dirty || FilePath is null || _readOnlyBecauseUnreadable) return;
        var tmp = FilePath + ".tmp";
        var bytes = Serialize();
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
        if (dir is not null) Directory.CreateDirectory(dir);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, FilePath, overwrite: true);
        _dirty = false;
        Writes++;
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(k);
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteString("t", "i"); w.WriteNumber("v", v.I); break;
                    case Kind.Float: w.WriteString("t", "f"); w.WriteNumber("v", v.F); break;
                    default: w.WriteString("t", "s"); w.WriteString("v", v.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}

/// <summary>Static access to the current runtime's preference store, in the vocabulary the game code uses.</summary>
public static class PlayerPrefs
{
    private static Preferences Store =>
        Runtime.Current?.Prefs ?? throw new InvalidOperationException("No preference store is open.");

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes to disk now; a failure is logged and the values stay in memory for the next try.</summary>
    public static void Save()
    {
        try { Store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to '{Store.FilePath}': {e.Message}");
        }
    }
}
