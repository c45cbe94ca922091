using Microsoft.Xna.Framework;

namespace MotoKestrel.Desktop;

/// <summary>
/// What the renderer filled per frame (--draw-stats): pixels covered by kind of picture (sky, clouds,
/// the parallax layers, terrain, sprites, UI), split into blended and opaque writes, with the quads,
/// draw calls and texture switches. Averaged over the frames after the warm-up; a software renderer's
/// cost is roughly the pixels it blends and shades, so this is where a window frame goes.
/// </summary>
public sealed class DrawStats
{
    public const int WarmUpFrames = 60;

    /// <summary>Kinds of picture, in drawing order of a race.</summary>
    public static readonly string[] Kinds = { "sky", "clouds", "far", "mid", "near", "terrain", "fills", "sprites", "ui" };

    private readonly double[] _blended = new double[Kinds.Length], _opaque = new double[Kinds.Length];
    private readonly double[] _frameBlended = new double[Kinds.Length], _frameOpaque = new double[Kinds.Length];
    private long _frames, _quads, _calls, _switches;
    private long _frameQuads, _frameCalls, _frameSwitches;
    private long _seen;

    /// <summary>Pixels of the screen (to state the fill as screens per frame).</summary>
    public long ScreenPixels { get; private set; } = 1;

    public void BeginFrame(Point screen)
    {
        ScreenPixels = Math.Max(1L, (long)screen.X * screen.Y);
        Array.Clear(_frameBlended);
        Array.Clear(_frameOpaque);
        _frameQuads = _frameCalls = _frameSwitches = 0;
    }

    /// <summary>Ends a frame; frames of the warm-up are not counted.</summary>
    public void EndFrame()
    {
        if (++_seen <= WarmUpFrames) return;
        _frames++;
        for (var i = 0; i < Kinds.Length; i++)
        {
            _blended[i] += _frameBlended[i];
            _opaque[i] += _frameOpaque[i];
        }
        _quads += _frameQuads;
        _calls += _frameCalls;
        _switches += _frameSwitches;
    }

    /// <summary>The kind of a picture from its texture's name and the list it is drawn in.</summary>
    public static int KindOf(string textureName, bool ui)
    {
        if (ui) return Kinds.Length - 1;
        if (textureName.StartsWith("BGArt/", StringComparison.Ordinal))
        {
            var leaf = textureName[(textureName.LastIndexOf('/') + 1)..];
            return leaf switch { "sky" => 0, "far" => 2, "mid" => 3, "near" => 4, _ => 1 };
        }
        if (textureName.StartsWith("terrain ", StringComparison.Ordinal)) return 5;
        if (textureName == "white") return 6;
        return 7;
    }

    public void AddPixels(int kind, double pixels, bool opaque)
    {
        if (opaque) _frameOpaque[kind] += pixels;
        else _frameBlended[kind] += pixels;
    }


    public void AddQuads(int n) => _frameQuads += n;
    public void AddDrawCall() => _frameCalls++;
    public void AddTextureSwitch() => _frameSwitches++;

    /// <summary>The report's "drawStats": per kind the blended and opaque pixels per frame, then the totals.</summary>
    public Dictionary<string, object?> ToReport()
    {
        var n = Math.Max(1, _frames);
        var kinds = new Dictionary<string, object?>();
        double blended = 0, opaque = 0;
        for (var i = 0; i < Kinds.Length; i++)
        {
            blended += _blended[i];
            opaque += _opaque[i];
            kinds[Kinds[i]] = new Dictionary<string, object?>
            {
                ["blendedPixels"] = Math.Round(_blended[i] / n),
                ["opaquePixels"] = Math.Round(_opaque[i] / n),
            };
        }
        return new Dictionary<string, object?>
        {
            ["frames"] = _frames,
            ["screenPixels"] = ScreenPixels,
            ["kinds"] = kinds,
            ["blendedPixels"] = Math.Round(blended / n),
            ["opaquePixels"] = Math.Round(opaque / n),
            ["screensFilled"] = Math.Round((blended + opaque) / n / ScreenPixels, 3),
            ["quads"] = Math.Round((double)_quads / n, 1),
            ["drawCalls"] = Math.Round((double)_calls / n, 1),
            ["textureSwitches"] = Math.Round((double)_switches / n, 1),
        };
    }

    /// <summary>
    /// Area in pixels of a convex quad (corners in pixels, in order) inside a rectangle: the quad is
    /// cut by the rectangle's four sides, then measured.
    /// </summary>
    public static double ClippedArea(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Rectangle clip)
    {
        Span<Vector2> a = stackalloc Vector2[16];
        Span<Vector2> b = stackalloc Vector2[16];
        a[0] = p0; a[1] = p1; a[2] = p2; a[3] = p3;
        var n = 4;
        n = Cut(a, n, b, 0, clip.Left, true);
        n = Cut(b, n, a, 0, clip.Right, false);
        n = Cut(a, n, b, 1, clip.Top, true);
        n = Cut(b, n, a, 1, clip.Bottom, false);
        double area = 0;
        for (var i = 0; i < n; i++)
        {
            var u = a[i];
            var v = a[(i + 1) % n];
            area += (double)u.X * v.Y - (double)v.X * u.Y;
        }
        return Math.Abs(area) * 0.5;
    }

    /// <summary>One side of the polygon cut (Sutherland–Hodgman): keeps the part with coordinate ≥ (or ≤) the line.</summary>
    private static int Cut(ReadOnlySpan<Vector2> src, int n, Span<Vector2> dst, int axis, float line, bool keepAbove)
    {
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            var cur = src[i];
            var prev = src[(i + n - 1) % n];
            float c = axis == 0 ? cur.X : cur.Y, p = axis == 0 ? prev.X : prev.Y;
            bool cin = keepAbove ? c >= line : c <= line, pin = keepAbove ? p >= line : p <= line;
            if (cin != pin && m < dst.Length)
            {
                var t = (line - p) / (c - p);
                dst[m++] = Vector2.Lerp(prev, cur, t);
            }
            if (cin && m < dst.Length) dst[m++] = cur;
        }
        return m;
    }
}
