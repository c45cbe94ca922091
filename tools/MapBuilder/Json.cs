/*
 * Builds a JSON tree in memory and turns it into text. Callers fill JObj objects with plain
 * values, points, lists or further JObj, then hand the root to JsonOut.Write. One StringBuilder is
 * passed down through the recursive Value method, which picks a layout by runtime type and leaves
 * numbers to Num and strings to Str.
 */
using System.Globalization;
using System.Text;

namespace MotoKestrel.Tools.Maps;

/// <summary>An ordered JSON object: members come out in the order they were added, so output is stable.</summary>
public sealed class JObj
{
    public readonly List<(string Key, object? Value)> Members = new();

    /// <summary>
    /// Returns the same object so calls can be chained. Keys are not compared with earlier ones:
    /// adding a key twice writes it twice.
    /// </summary>
    public JObj Add(string key, object? value)
    {
        Members.Add((key, value));
        return this;
    }
}

/// <summary>A point written as [x, y].</summary>
public readonly record struct V2(float X, float Y)
{
    public static V2 operator +(V2 a, V2 b) => new(a.X + b.X, a.Y + b.Y);
    public static V2 operator -(V2 a, V2 b) => new(a.X - b.X, a.Y - b.Y);
    public static V2 operator *(V2 a, float k) => new(a.X * k, a.Y * k);
}

/// <summary>Writes JSON with invariant numbers rounded to millimetres and a fixed layout: the same tree gives the same bytes.</summary>
public static class JsonOut
{
    public static string Write(JObj root)
    {
        var sb = new StringBuilder();
        Value(sb, root, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Also used by LineOptions to print range limits in its messages. At most three decimals are
    /// kept and trailing zeros dropped: 1.50 gives "1.5", 2 gives "2".
    /// </summary>
    public static string Num(float v)
    {
        var r = MathF.Round(v, 3);
        // Negative zero equals zero, so -0.0004, which rounds to -0, is replaced by plain 0 here.
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }

    private static void Indent(StringBuilder sb, int n) => sb.Append(' ', n * 2);

    /// <summary>
    /// The caller has already indented the current line; depth only sets the indent of lines begun
    /// in here and of the closing bracket.
    /// </summary>
    private static void Value(StringBuilder sb, object? v, int depth)
    {
        // Case order matters: a string and a point list are also IEnumerable, so both must be
        // matched before the general list case. Types without a case, such as double or long, end
        // in the exception.
        switch (v)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case float f: sb.Append(Num(f)); break;
            case string s: Str(sb, s); break;
            case V2 p: sb.Append('[').Append(Num(p.X)).Append(", ").Append(Num(p.Y)).Append(']'); break;
            case IReadOnlyList<V2> pts:
                sb.Append('[');
                for (var k = 0; k < pts.Count; k++)
                {
                    // Breaks the line after every eighth point: with ten points, k = 8 starts a
                    // second line holding the last two.
                    if (k > 0) sb.Append(k % 8 == 0 ? ",\n" : ", ");
                    if (k % 8 == 0 && k > 0) Indent(sb, depth + 1);
                    Value(sb, pts[k], depth + 1);
                }
                sb.Append(']');
                break;
            case JObj o:
                if (o.Members.Count == 0) { sb.Append("{}"); break; }
                sb.Append("{\n");
                for (var k = 0; k < o.Members.Count; k++)
                {
                    Indent(sb, depth + 1);
                    Str(sb, o.Members[k].Key);
                    sb.Append(": ");
                    Value(sb, o.Members[k].Value, depth + 1);
                    sb.Append(k < o.Members.Count - 1 ? ",\n" : "\n");
                }
                Indent(sb, depth);
                sb.Append('}');
                break;
            case System.Collections.IEnumerable list:
                // Copied to a list so the count is known for placing commas and the source is
                // enumerated once.
                var items = list.Cast<object?>().ToList();
                if (items.Count == 0) { sb.Append("[]"); break; }
                // A single JObj among the items puts each item on its own line; otherwise the list
                // stays inline.
                var simple = items.All(x => x is not JObj);
                if (simple)
                {
                    sb.Append('[');
                    for (var k = 0; k < items.Count; k++)
                    {
                        if (k > 0) sb.Append(", ");
                        Value(sb, items[k], depth + 1);
                    }
                    sb.Append(']');
                    break;
                }
                sb.Append("[\n");
                for (var k = 0; k < items.Count; k++)
                {
                    Indent(sb, depth + 1);
                    Value(sb, items[k], depth + 1);
                    sb.Append(k < items.Count - 1 ? ",\n" : "\n");
                }
                Indent(sb, depth);
                sb.Append(']');
                break;
            default: throw new InvalidOperationException("cannot write " + v.GetType().Name);
        }
    }

    private static void Str(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                default:
                    if (ch < 0x20) sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        sb.Append('"');
    }
}
