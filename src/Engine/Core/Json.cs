/*
 * Turns UTF-8 JSON into a tree of JNode objects and back into text. Parse first records where each
 * line begins, then ReadValue walks the reader's tokens recursively, and LineOf turns each token's
 * byte offset into a line number. Callers go down the tree with the indexer and take values with
 * AsString or AsNumber, which throw a DataException naming the file and line when the kind is
 * wrong. ToString goes the other way through Write.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MotoKestrel.Engine;

public enum JKind { Null, Bool, Number, String, Array, Object }

/// <summary>
/// A small JSON tree that remembers the line of every value, so data errors can name the line.
/// Numbers are kept as doubles and read with the invariant culture.
/// </summary>
public sealed class JNode
{
    /// <summary>
    /// Decides which payload field is meaningful: Text, Items and Members stay null unless
    /// ReadValue meets a string, an array or an object.
    /// </summary>
    public JKind Kind;
    /// <summary>
    /// One-based line on which the value's first token starts; for an object, that of its opening
    /// brace.
    /// </summary>
    public int Line;
    public bool Bool;
    public double Number;
    public string? Text;
    public List<KeyValuePair<string, JNode>>? Members;
    public List<JNode>? Items;

    public JNode? this[string key]
    {
        get
        {
            if (Members is null) return null;
            // A linear search in file order, so with duplicate keys the first one wins. A member
            // written as null gives a node of kind Null, while an absent key gives a null
            // reference.
            foreach (var kv in Members) if (kv.Key == key) return kv.Value;
            return null;
        }
    }

    public string AsString(string file) => Kind == JKind.String ? Text! : throw new DataException(file, $"line {Line}: expected text, found {Describe()}");
    public double AsNumber(string file) => Kind == JKind.Number ? Number : throw new DataException(file, $"line {Line}: expected a number, found {Describe()}");

    public string Describe() => Kind switch
    {
        JKind.String => $"\"{Text}\"",
        JKind.Number => Number.ToString(CultureInfo.InvariantCulture),
        JKind.Bool => Bool ? "true" : "false",
        JKind.Null => "null",
        JKind.Array => "a list",
        _ => "an object",
    };

    /// <summary>Parses UTF-8 JSON (comments and trailing commas allowed). Errors name the file and line.</summary>
    public static JNode Parse(ReadOnlySpan<byte> utf8, string file)
    {
        // The reader rejects a byte order mark. It is cut off before the line starts are
        // collected, so that both count offsets from the same byte.
        if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF) utf8 = utf8[3..];
        var lineStarts = new List<int> { 0 };
        for (var i = 0; i < utf8.Length; i++) if (utf8[i] == (byte)'\n') lineStarts.Add(i + 1);
        // The depth limit also bounds the recursion of ReadValue; deeper nesting raises a
        // JsonException, reported below with its line.
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 });
        try
        {
            if (!reader.Read()) throw new DataException(file, "line 1: the file is empty");
            var root = ReadValue(ref reader, lineStarts);
            if (reader.Read()) throw new DataException(file, $"line {LineOf(lineStarts, (int)reader.TokenStartIndex)}: text after the end of the document");
            return root;
        }
        catch (JsonException e)
        {
            // The reader counts lines from zero, hence the added one.
            throw new DataException(file, $"line {(e.LineNumber ?? 0) + 1}: {e.Message.Split(" Path:")[0]}", e);
        }
        catch (InvalidOperationException e)
        {
            // A text or a name whose bytes are not UTF-8: the reader says so only when it is read.
            throw new DataException(file, $"line {LineOf(lineStarts, (int)reader.TokenStartIndex)}: a text is not valid UTF-8", e);
        }
    }

    private static int LineOf(List<int> starts, int offset)
    {
        var i = starts.BinarySearch(offset);
        return (i >= 0 ? i : ~i - 1) + 1;
    }

    /// <summary>
    /// Expects the reader on the value's first token and leaves it on the last, so the loops below
    /// can simply read on.
    /// </summary>
    private static JNode ReadValue(ref Utf8JsonReader r, List<int> starts)
    {
        var n = new JNode { Line = LineOf(starts, (int)r.TokenStartIndex) };
        switch (r.TokenType)
        {
            case JsonTokenType.Null: n.Kind = JKind.Null; break;
            case JsonTokenType.True: n.Kind = JKind.Bool; n.Bool = true; break;
            case JsonTokenType.False: n.Kind = JKind.Bool; n.Bool = false; break;
            case JsonTokenType.Number: n.Kind = JKind.Number; n.Number = r.GetDouble(); break;
            case JsonTokenType.String: n.Kind = JKind.String; n.Text = r.GetString(); break;
            case JsonTokenType.StartArray:
                n.Kind = JKind.Array;
                n.Items = new List<JNode>();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) n.Items.Add(ReadValue(ref r, starts));
                break;
            case JsonTokenType.StartObject:
                n.Kind = JKind.Object;
                n.Members = new List<KeyValuePair<string, JNode>>();
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    var key = r.GetString()!;
                    // Steps from the member's name to its value, as ReadValue requires.
                    r.Read();
                    n.Members.Add(new(key, ReadValue(ref r, starts)));
                }
                break;
            default:
                throw new JsonException($"unexpected token {r.TokenType}");
        }
        return n;
    }

    /// <summary>Writes the tree back as indented JSON.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        Write(sb, 0);
        return sb.ToString();
    }

    /// <summary>
    /// The indent is that of the line the value starts on; the caller has already written what
    /// precedes it.
    /// </summary>
    private void Write(StringBuilder sb, int indent)
    {
        switch (Kind)
        {
            case JKind.Null: sb.Append("null"); break;
            case JKind.Bool: sb.Append(Bool ? "true" : "false"); break;
            // The round-trip format keeps enough digits to read the same double back.
            case JKind.Number: sb.Append(Number.ToString("R", CultureInfo.InvariantCulture)); break;
            case JKind.String: sb.Append(JsonSerializer.Serialize(Text)); break;
            case JKind.Array:
                sb.Append('[');
                // Items share one line, so the indent is passed on unchanged.
                for (var i = 0; i < Items!.Count; i++) { if (i > 0) sb.Append(", "); Items[i].Write(sb, indent); }
                sb.Append(']');
                break;
            default:
                sb.Append("{\n");
                for (var i = 0; i < Members!.Count; i++)
                {
                    sb.Append(' ', indent + 2).Append(JsonSerializer.Serialize(Members[i].Key)).Append(": ");
                    Members[i].Value.Write(sb, indent + 2);
                    if (i < Members.Count - 1) sb.Append(',');
                    sb.Append('\n');
                }
                sb.Append(' ', indent).Append('}');
                break;
        }
    }
}
