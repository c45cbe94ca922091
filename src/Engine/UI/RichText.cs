/*
 * Turns label markup into plain text plus a list of styled stretches that index into it. One
 * left-to-right scan copies ordinary characters to the output and, at each recognised tag, closes
 * the stretch written so far before changing the current look. That look is held in a small colour
 * stack and two nesting counters, all local to the call, so nothing carries over between calls.
 * Colour values go through a separate reader whose failure makes the scan keep the tag as visible
 * text.
 */
using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.UI;

/// <summary>A stretch of plain text with one look: a colour (or the label's own), bold or not, italic or not.</summary>
public readonly record struct TextSpan(int Start, int Length, Color? Color, bool Bold, bool Italic);

/// <summary>
/// Reads the markup of labels: &lt;color=#RRGGBB&gt; (also #RRGGBBAA, #RGB and colour names such as red),
/// &lt;b&gt; and &lt;i&gt;, each closed by its end tag. Tags nest; a tag left open runs to the end of the
/// text; an end tag without its start is dropped; anything else in angle brackets is kept as text.
/// </summary>
public static class RichText
{
    public readonly record struct Result(string Plain, IReadOnlyList<TextSpan> Spans);

    public static Result Parse(string text)
    {
        var sb = new StringBuilder();
        var spans = new List<TextSpan>();
        Parse(text, sb, spans);
        return new Result(sb.ToString(), spans);
    }

    /// <summary>Parses into reusable buffers: the plain text and its spans (adjacent, covering all of it).</summary>
    public static void Parse(string text, StringBuilder plain, List<TextSpan> spans)
    {
        // Both buffers are emptied first because span starts are counted from the beginning of the
        // plain text.
        plain.Clear();
        spans.Clear();
        Span<Color> colorStack = stackalloc Color[16];
        var colorDepth = 0;
        // Bold and italic are depths, not flags: after two opening b tags, one end tag still
        // leaves the text bold.
        var bold = 0;
        var italic = 0;
        var spanStart = 0;

        // Must run before a tag changes the state, since the text since spanStart belongs to the
        // old look. For "a<b>bc</b>" it adds (0, 1) plain, then (1, 2) bold. With no new text it
        // adds nothing, so no span is empty, but neighbouring spans can share a look.
        void Flush(StringBuilder p, List<TextSpan> s, Color? c, bool b, bool it)
        {
            if (p.Length > spanStart) s.Add(new TextSpan(spanStart, p.Length - spanStart, c, b, it));
            spanStart = p.Length;
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '<')
            {
                // Without a closing bracket the '<' falls through and is copied like any other
                // character.
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    var cur = colorDepth > 0 ? colorStack[colorDepth - 1] : (Color?)null;
                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(plain, spans, cur, bold > 0, italic > 0); bold++; i = close + 1; continue;
                    }
                    if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(plain, spans, cur, bold > 0, italic > 0); if (bold > 0) bold--; i = close + 1; continue;
                    }
                    if (tag.Equals("i", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(plain, spans, cur, bold > 0, italic > 0); italic++; i = close + 1; continue;
                    }
                    if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(plain, spans, cur, bold > 0, italic > 0); if (italic > 0) italic--; i = close + 1; continue;
                    }
                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush(plain, spans, cur, bold > 0, italic > 0); if (colorDepth > 0) colorDepth--; i = close + 1; continue;
                    }
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(tag[6..], out var col))
                    {
                        Flush(plain, spans, cur, bold > 0, italic > 0);
                        // The stack holds 16 colours; a further one replaces the top entry while
                        // the depth stays at 16, which keeps the write in bounds.
                        if (colorDepth < colorStack.Length) colorStack[colorDepth++] = col;
                        else colorStack[^1] = col;
                        i = close + 1;
                        continue;
                    }
                }
            }
            // For an unknown tag only the '<' is copied and the scan moves on by one, so in
            // "<x<b>" the inner b tag still takes effect.
            plain.Append(ch);
            i++;
        }
        Flush(plain, spans, colorDepth > 0 ? colorStack[colorDepth - 1] : null, bold > 0, italic > 0);
    }

    /// <summary>Reads a colour value of a tag: #RGB, #RRGGBB, #RRGGBBAA or a name, optionally in quotes.</summary>
    public static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        c = Color.White;
        v = v.Trim();
        // The length check keeps a lone quote character from counting as both the opening and the
        // closing one.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            // Fails on an empty value and on more than eight significant digits, which overflow a
            // uint.
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var x)) return false;
            switch (hex.Length)
            {
                case 3:
                    // Multiplying by 17 repeats the digit, so #F80 gives 255, 136, 0, the same as
                    // #FF8800.
                    c = new Color((byte)(((x >> 8) & 0xF) * 17), (byte)(((x >> 4) & 0xF) * 17), (byte)((x & 0xF) * 17), (byte)255);
                    return true;
                case 6:
                    // The byte casts keep just the low eight bits, which drops the higher channels
                    // still present after the shift.
                    c = new Color((byte)(x >> 16), (byte)(x >> 8), (byte)x, (byte)255);
                    return true;
                case 8:
                    c = new Color((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
                    return true;
                default:
                    return false;
            }
        }
        switch (v.ToString().ToLowerInvariant())
        {
            case "red": c = new Color(255, 0, 0); return true;
            case "green": c = new Color(0, 128, 0); return true;
            case "lime": c = new Color(0, 255, 0); return true;
            case "blue": c = new Color(0, 0, 255); return true;
            case "yellow": c = new Color(255, 255, 0); return true;
            case "orange": c = new Color(255, 165, 0); return true;
            case "white": c = new Color(255, 255, 255); return true;
            case "black": c = new Color(0, 0, 0); return true;
            case "grey": case "gray": c = new Color(128, 128, 128); return true;
            case "cyan": case "aqua": c = new Color(0, 255, 255); return true;
            case "magenta": case "fuchsia": c = new Color(255, 0, 255); return true;
            case "purple": c = new Color(128, 0, 128); return true;
            case "brown": c = new Color(165, 42, 42); return true;
            default: return false;
        }
    }
}
