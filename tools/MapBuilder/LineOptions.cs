using System.Globalization;

namespace MotoKestrel.Tools.Maps;

/// <summary>
/// The settings of one level-object line, read once each: <c>key=value</c> pairs (any order, each
/// given once) and, where the line allows them, bare words before or among them (a mechanism's
/// size, a switch's group). Every value is checked as it is taken; a setting that is never taken is
/// refused by <see cref="Done"/>. Refusals name the file, the line and the object's feature.
/// </summary>
public sealed class LineOptions
{
    private static readonly char[] PointSeparators = { ';', '/' };

    private readonly FeatureLine _f;
    private readonly string _file;
    private readonly Dictionary<string, string> _named = new(StringComparer.Ordinal);
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);
    /// <summary>The bare words of the line, in order (none where they are refused).</summary>
    public readonly List<string> Positional = new();

    /// <param name="bareWords">Whether words without '=' are kept as <see cref="Positional"/>; otherwise they are refused.</param>
    public LineOptions(FeatureLine f, string file, bool bareWords)
    {
        _f = f;
        _file = file;
        foreach (var a in f.Args)
        {
            var eq = a.IndexOf('=');
            if (eq < 0 && bareWords) { Positional.Add(a); continue; }
            if (eq <= 0 || eq == a.Length - 1) throw Refuse($"'{a}' is not a setting (write key=value)");
            var key = a[..eq].ToLowerInvariant();
            if (!_named.TryAdd(key, a[(eq + 1)..])) throw Refuse($"'{key}' is given twice");
        }
    }

    public MapDescriptionException Refuse(string why) => new(_file, _f.Line, $"{_f.Name}: {why}");

    /// <summary>Whether the setting is given (it counts as taken).</summary>
    public bool Has(string key) => Text(key) is not null;

    /// <summary>The setting's text as written, or null.</summary>
    public string? Text(string key)
    {
        _used.Add(key);
        return _named.TryGetValue(key, out var v) ? v : null;
    }

    public float Num(string key, float fallback, float min, float max) =>
        Text(key) is { } s ? InRange(key, Parse(key, s), s, min, max) : fallback;

    public float NeedNum(string key, float min, float max) =>
        Text(key) is { } s ? InRange(key, Parse(key, s), s, min, max) : throw Refuse($"needs {key}=NUMBER");

    /// <summary>Bare word <paramref name="i"/> as a number (<paramref name="what"/> names it), or the fallback where the line has fewer.</summary>
    public float Positive(int i, string what, float fallback, float min, float max) =>
        i < Positional.Count ? InRange(what, Parse(what, Positional[i]), Positional[i], min, max) : fallback;

    public int Whole(string key, int fallback, int min, int max)
    {
        var s = Text(key);
        if (s is null) return fallback;
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) throw Refuse($"{key} '{s}' is not a whole number");
        if (v < min || v > max) throw Refuse($"{key} {s} is outside {min}..{max}");
        return v;
    }

    public bool Flag(string key, bool fallback) => Text(key) switch
    {
        null => fallback,
        "true" or "yes" => true,
        "false" or "no" => false,
        var s => throw Refuse($"{key} '{s}' is true or false"),
    };

    public string Word(string key, string fallback, params string[] allowed)
    {
        var s = Text(key) ?? fallback;
        if (Array.IndexOf(allowed, s) < 0) throw Refuse($"{key} '{s}' is one of {string.Join(", ", allowed)}");
        return s;
    }

    /// <summary>Who sets the object off: the player's rider ("Player") or the player's bike ("Motor").</summary>
    public string Who(string fallback) => Word("who", fallback, "Player", "Motor");

    /// <summary>"x,y;x,y;…" or "x,y/x,y/…" in metres from the object, or null where the setting is not given.</summary>
    public List<V2>? Points(string key)
    {
        var s = Text(key);
        if (s is null) return null;
        var list = new List<V2>();
        foreach (var part in s.Split(PointSeparators, StringSplitOptions.RemoveEmptyEntries)) list.Add(ParsePoint(key, part));
        return list;
    }

    public V2 Point(string key, V2 fallback) => Text(key) is { } s ? ParsePoint(key, s) : fallback;

    public V2 NeedPoint(string key) => Text(key) is { } s ? ParsePoint(key, s) : throw Refuse($"needs {key}=DX,DY");

    /// <summary>Refuses bare words past the first <paramref name="positionalMax"/> and any setting nothing took.</summary>
    public void Done(int positionalMax = 0)
    {
        if (Positional.Count > positionalMax) throw Refuse($"'{Positional[positionalMax]}' is not understood (settings are written key=value)");
        foreach (var k in _named.Keys)
            if (!_used.Contains(k)) throw Refuse($"unknown setting '{k}' (it takes {string.Join(", ", _used.Order(StringComparer.Ordinal))})");
    }

    private float Parse(string what, string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw Refuse($"{what} '{s}' is not a number");

    private float InRange(string what, float v, string written, float min, float max) =>
        v < min || v > max ? throw Refuse($"{what} {written} is outside {JsonOut.Num(min)}..{JsonOut.Num(max)}") : v;

    private V2 ParsePoint(string key, string part)
    {
        var xy = part.Split(',');
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y))
            throw Refuse($"{key}: '{part}' is not a point (write x,y)");
        if (MathF.Abs(x) > 200 || MathF.Abs(y) > 100) throw Refuse($"{key}: point {part} is too far from the object");
        return new V2(x, y);
    }
}
