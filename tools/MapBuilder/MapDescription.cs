using System.Globalization;

namespace MotoKestrel.Tools.Maps;

/// <summary>A description that cannot be built: the message names the file and the line.</summary>
public sealed class MapDescriptionException : Exception
{
    public string File { get; }
    public int Line { get; }

    public MapDescriptionException(string file, int line, string message) : base($"{file}:{line}: {message}")
    {
        File = file;
        Line = line;
    }
}

/// <summary>One line of a description: a feature or a setting with its numbers or words.</summary>
public sealed record FeatureLine(string Name, string[] Args, int Line)
{
    public float Number(int i, string file, string what, float? fallback = null)
    {
        if (i >= Args.Length)
        {
            if (fallback is not null) return fallback.Value;
            throw new MapDescriptionException(file, Line, $"'{Name}' needs {what} (argument {i + 1})");
        }
        if (!float.TryParse(Args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new MapDescriptionException(file, Line, $"'{Name}': {what} '{Args[i]}' is not a number");
        return v;
    }
}

/// <summary>
/// A map described as text: settings ("background 2", "style sand") and track features, one per
/// line, left to right, with their numbers in metres and degrees. '#' starts a comment.
/// </summary>
public sealed class MapDescription
{
    public string File { get; }
    public int Background = 1;
    public string Style = "grass";
    public readonly List<FeatureLine> Features = new();

    private MapDescription(string file) => File = file;

    public static readonly string[] Styles = { "grass", "sand", "snow", "ash" };

    public static MapDescription Parse(string text, string file)
    {
        var d = new MapDescription(file);
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var raw = lines[i];
            var hash = raw.IndexOf('#');
            if (hash >= 0) raw = raw[..hash];
            var parts = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var f = new FeatureLine(parts[0].ToLowerInvariant(), parts[1..], i + 1);
            switch (f.Name)
            {
                case "background":
                    var b = f.Number(0, file, "the background number");
                    if (b != MathF.Round(b) || b < 1 || b > 5) throw new MapDescriptionException(file, f.Line, $"background {f.Args[0]}: there are backgrounds 1 to 5");
                    d.Background = (int)b;
                    break;
                case "style":
                    if (f.Args.Length != 1 || Array.IndexOf(Styles, f.Args[0]) < 0)
                        throw new MapDescriptionException(file, f.Line, $"style: one of {string.Join(", ", Styles)}");
                    d.Style = f.Args[0];
                    break;
                default:
                    d.Features.Add(f);
                    break;
            }
        }
        return d;
    }
}
