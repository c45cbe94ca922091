using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MotoKestrel.Engine;

/// <summary>
/// The key-value preference store: int, float and string values under string keys (any text,
/// blanks and Chinese characters included), kept in one JSON file. <see cref="Save"/> writes
/// the whole file atomically: a temporary file beside it, flushed to disk, then renamed over the
/// old one, so a crash at any moment leaves either the old or the new file, never half of one.
/// A file that cannot be parsed is moved aside (".unreadable-…") and reported, never overwritten.
/// Every value is checked where it enters, from the file and from the game: a float must be finite
/// and within single precision, a number stored as an int must be a whole number of the int range,
/// a text at most <see cref="MaxTextLength"/> characters (broken UTF-16 is repaired). A bad value is
/// refused with a log line naming its key and the rest is kept, so no single value can stop a save.
/// A file that cannot be read at all (permission denied, a folder or a pipe in its place) is
/// reported, and the game runs on defaults in memory without ever writing over it.
/// </summary>
public sealed class Preferences
{
    /// <summary>Longest text a value may hold.</summary>
    public const int MaxTextLength = 64 * 1024;
    /// <summary>Longest key.</summary>
    public const int MaxKeyLength = 1024;
    /// <summary>Largest store file read.</summary>
    public const long MaxFileBytes = 16L << 20;

    private static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(5);

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Value(Kind Kind, int I, float F, string? S);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Func<string, byte[]> _readFile;
    private bool _dirty;

    /// <summary>Path of the store file; null keeps everything in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Set when the file found at start could not be read; names where it was kept.</summary>
    public string? QuarantinedFile { get; private set; }

    /// <summary>Set when the file could not be read at all: the values live in memory only and the file is never written.</summary>
    public bool InMemoryOnly { get; private set; }

    /// <summary>Keys whose stored value was refused when the file was read.</summary>
    public IReadOnlyList<string> RefusedKeys => _refused;
    private readonly List<string> _refused = new();

    /// <summary>Number of times the file was written (diagnostics).</summary>
    public int Writes { get; private set; }

    public Preferences(string? filePath) : this(filePath, null) { }

    /// <param name="readFile">Reads the store file (tests pass one that fails); by default a bounded read with a time limit.</param>
    internal Preferences(string? filePath, Func<string, byte[]>? readFile)
    {
        FilePath = filePath;
        _readFile = readFile ?? (p => FilePaths.ReadAll(p, MaxFileBytes, ReadTimeout));
        if (filePath is not null) Load(filePath);
    }

    public static Preferences InMemory() => new(null);

    private void Load(string path)
    {
        var tmp = path + ".tmp";
        if (File.Exists(tmp))
        {
            // A write that was cut off before its rename; the real file is still whole.
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (!File.Exists(path) && !Directory.Exists(path)) return;
        byte[] bytes;
        try { bytes = _readFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            InMemoryOnly = true;
            Log.Error($"Preferences file '{path}' cannot be read ({e.Message}); the game runs on defaults, keeps progress in memory only and does not write over the file.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(FilePaths.WithoutByteOrderMark(bytes));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object) throw new FormatException($"entry '{p.Name}' is not an object");
                var type = v.GetProperty("t").GetString();
                var val = v.GetProperty("v");
                if (type is not ("i" or "f" or "s")) throw new FormatException($"entry '{p.Name}' has unknown type '{type}'");
                if (ReadValue(p.Name, type, val, out var why) is { } value) _values[p.Name] = value;
                else Refuse(p.Name, why);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            _values.Clear();
            _refused.Clear();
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
                InMemoryOnly = true;
            }
            return;
        }
        if (_refused.Count > 0)
        {
            // The next save drops the refused values; keep the file as it was found beside it.
            var copy = path + ".refused-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try { File.Copy(path, copy, overwrite: true); Log.Warning($"Preferences file '{path}' as found is kept as '{copy}'."); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            _dirty = true;
        }

        void Refuse(string key, string why)
        {
            _refused.Add(key);
            Log.Error($"Preferences: the stored value of '{Shorten(key)}' is refused ({why}); the game uses its default.");
        }
    }

    private static Value? ReadValue(string key, string type, JsonElement val, out string why)
    {
        if (KeyProblem(key) is { } k) { why = k; return null; }
        switch (type)
        {
            case "i":
                if (val.ValueKind != JsonValueKind.Number) { why = $"{Describe(val)} is not a number"; return null; }
                if (!val.TryGetInt32(out var i)) { why = $"{val.GetRawText()} is not a whole number of the int range"; return null; }
                why = ""; return new Value(Kind.Int, i, 0, null);
            case "f":
                if (val.ValueKind != JsonValueKind.Number || !val.TryGetDouble(out var d)) { why = $"{Describe(val)} is not a number"; return null; }
                if (FloatProblem((float)d, d) is { } f) { why = f; return null; }
                why = ""; return new Value(Kind.Float, 0, (float)d, null);
            default:
                if (val.ValueKind != JsonValueKind.String) { why = $"{Describe(val)} is not a text"; return null; }
                var s = val.GetString() ?? "";
                if (s.Length > MaxTextLength) { why = $"a text of {s.Length} characters, more than {MaxTextLength}"; return null; }
                why = ""; return new Value(Kind.String, 0, 0, Repair(s));
        }
    }

    private static string Describe(JsonElement v)
    {
        var raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }

    private static string? KeyProblem(string key)
    {
        if (key.Length > MaxKeyLength) return $"a key of {key.Length} characters, more than {MaxKeyLength}";
        if (!IsWellFormed(key)) return "the key is not well-formed text";
        return null;
    }

    private static string? FloatProblem(float f, double asRead)
    {
        if (double.IsNaN(asRead) || double.IsInfinity(asRead)) return $"{asRead.ToString(CultureInfo.InvariantCulture)} is not a finite number";
        if (!float.IsFinite(f)) return $"{asRead.ToString("R", CultureInfo.InvariantCulture)} is beyond the single-precision range";
        return null;
    }

    private static bool IsWellFormed(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    /// <summary>Lone surrogates (which JSON cannot hold) become U+FFFD; anything else is kept as it is.</summary>
    private static string Repair(string s) => IsWellFormed(s) ? s : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));

    private static string Shorten(string key) => key.Length > 60 ? key[..60] + "…" : key;

    /// <summary>Checks a value the game hands in; false (with a log line naming the key) refuses it and keeps the old value.</summary>
    private static bool Accept(string key, string? problem)
    {
        if (key is null) { Log.Error("Preferences: a value without a key is refused."); return false; }
        problem ??= KeyProblem(key);
        if (problem is null) return true;
        Log.Error($"Preferences: the new value of '{Shorten(key)}' is refused ({problem}); the old value is kept.");
        return false;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;

    public void SetInt(string key, int value)
    {
        if (!Accept(key, null)) return;
        _values[key] = new Value(Kind.Int, value, 0, null);
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        if (!Accept(key, float.IsFinite(value) ? null : $"{value.ToString(CultureInfo.InvariantCulture)} is not a finite number")) return;
        _values[key] = new Value(Kind.Float, 0, value, null);
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (!Accept(key, value.Length > MaxTextLength ? $"a text of {value.Length} characters, more than {MaxTextLength}" : null)) return;
        _values[key] = new Value(Kind.String, 0, 0, Repair(value));
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The type of a stored value ("int", "float" or "string"), or null when the key is absent.</summary>
    public string? TypeOf(string key) =>
        _values.TryGetValue(key, out var v) ? v.Kind switch { Kind.Int => "int", Kind.Float => "float", _ => "string" } : null;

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
        if (!_dirty || FilePath is null || InMemoryOnly) return;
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
            // Keys in ordinal order, sorted as plain strings: the framework's shared code for string
            // arrays is compiled ahead of time, where ordering the pairs would be compiled at start-up.
            var keys = new string[_values.Count];
            _values.Keys.CopyTo(keys, 0);
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var k in keys)
            {
                var v = _values[k];
                // Every value was checked on its way in; this is the last guard, so that one value
                // that slipped through costs itself and not the whole save.
                if (KeyProblem(k) is not null || (v.Kind == Kind.Float && !float.IsFinite(v.F)) || (v.Kind == Kind.String && (v.S is null || !IsWellFormed(v.S))))
                {
                    Log.Error($"Preferences: the value of '{Shorten(k)}' cannot be written and is left out of the file.");
                    continue;
                }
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
        var store = Store;
        try { store.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be written to '{store.FilePath}': {e.Message}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong, the game goes on and the next save tries again.
            Log.Exception(e, $"writing the preferences to '{store.FilePath}'");
        }
    }
}
