using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Desktop;

/// <summary>
/// A texture's alpha by cells of <see cref="CellSize"/> texels: each cell is empty (every texel
/// that filtering can reach has alpha 0), opaque (every such texel has alpha 255) or mixed. A cell
/// counts the one texel around it, which bilinear sampling at its edge reads too, so an opaque cell
/// never samples a see-through texel and an empty one never samples a visible one.
/// </summary>
public sealed class AlphaCells
{
    public const byte Empty = 0, Opaque = 1, Mixed = 2;

    public int CellSize { get; }
    public int Columns { get; }
    public int Rows { get; }
    public int TextureWidth { get; }
    public int TextureHeight { get; }
    private readonly byte[] _cells;

    /// <summary>Every texel is fully opaque.</summary>
    public bool AllOpaque { get; private set; }

    private AlphaCells(int cellSize, int w, int h)
    {
        CellSize = cellSize;
        TextureWidth = w;
        TextureHeight = h;
        Columns = (w + cellSize - 1) / cellSize;
        Rows = (h + cellSize - 1) / cellSize;
        _cells = new byte[Columns * Rows];
    }

    public byte this[int column, int row] => _cells[row * Columns + column];

    /// <summary>
    /// Classifies straight-alpha RGBA pixels (row 0 at the top). A texture that changes is classified
    /// again into <paramref name="reuse"/> when it has the same size, so redrawn textures cost no garbage.
    /// </summary>
    public static AlphaCells Build(ReadOnlySpan<byte> rgba, int width, int height, int cellSize = 16, AlphaCells? reuse = null)
    {
        if (cellSize < 1) throw new ArgumentOutOfRangeException(nameof(cellSize));
        var cells = reuse is not null && reuse.CellSize == cellSize && reuse.TextureWidth == width && reuse.TextureHeight == height
            ? reuse
            : new AlphaCells(cellSize, width, height);
        var allOpaque = true;
        for (var i = 3; i < rgba.Length && allOpaque; i += 4)
            if (rgba[i] != 255) allOpaque = false;
        cells.AllOpaque = allOpaque;
        for (var r = 0; r < cells.Rows; r++)
        {
            var y0 = Math.Max(0, r * cellSize - 1);
            var y1 = Math.Min(height, (r + 1) * cellSize + 1);
            for (var c = 0; c < cells.Columns; c++)
            {
                if (allOpaque)
                {
                    cells._cells[r * cells.Columns + c] = Opaque;
                    continue;
                }
                var x0 = Math.Max(0, c * cellSize - 1);
                var x1 = Math.Min(width, (c + 1) * cellSize + 1);
                bool clear = false, shown = false;
                for (var y = y0; y < y1 && !(clear && shown); y++)
                {
                    var row = rgba.Slice((y * width + x0) * 4, (x1 - x0) * 4);
                    for (var x = 3; x < row.Length; x += 4)
                    {
                        var a = row[x];
                        if (a != 255) clear = true;
                        if (a != 0) shown = true;
                    }
                }
                cells._cells[r * cells.Columns + c] = !shown ? Empty : !clear ? Opaque : Mixed;
            }
        }
        return cells;
    }
}

/// <summary>A part of a quad to draw: its corners and texture coordinates (same order as <see cref="DrawQuad"/>), and whether it is opaque.</summary>
public struct QuadPiece
{
    public Vector2 P0, P1, P2, P3, T0, T1, T2, T3;
    public bool Opaque;
}

/// <summary>
/// Cuts a large axis-aligned quad along its texture's cells into rectangles that are opaque, mixed or
/// empty (left out), so that the opaque parts can be drawn without blending (and hidden by the depth
/// test) and the empty parts not at all. Cells of a row are joined into runs of one kind, and rows with
/// the same runs into one rectangle. Keeps its scratch between calls, so steady drawing allocates nothing.
/// </summary>
public sealed class QuadSplitter
{
    /// <summary>Quads smaller than this on screen (pixels) are drawn whole.</summary>
    public const double MinSplitPixels = 128 * 128;

    private byte[] _row = new byte[64], _open = new byte[64];

    /// <summary>Whether the quad is an upright rectangle with an upright texture rectangle (so its cut pieces meet exactly).</summary>
    public static bool IsUpright(in DrawQuad q) =>
        q.P0.Y == q.P1.Y && q.P3.Y == q.P2.Y && q.P0.X == q.P3.X && q.P1.X == q.P2.X
        && q.T0.Y == q.T1.Y && q.T3.Y == q.T2.Y && q.T0.X == q.T3.X && q.T1.X == q.T2.X;

    /// <summary>
    /// Adds the pieces of <paramref name="q"/> to <paramref name="output"/>: the quad whole (opaque when
    /// its texture is and its tint has full alpha) unless <paramref name="cut"/> and it can be cut, else
    /// its opaque and mixed rectangles. Returns the number of pieces added.
    /// </summary>
    public int Split(in DrawQuad q, AlphaCells cells, bool cut, List<QuadPiece> output)
    {
        var tintOpaque = q.Color.A == 255;
        if (!cut || !IsUpright(q) || cells.AllOpaque)
        {
            output.Add(Whole(q, tintOpaque && cells.AllOpaque));
            return 1;
        }
        // The quad's texture rectangle in texels, and the cells it covers.
        var r = new Rect(q, cells);
        if (r.UMax - r.UMin < 1e-3f || r.VMax - r.VMin < 1e-3f || r.UMin < 0 || r.VMin < 0 || r.UMax > cells.TextureWidth || r.VMax > cells.TextureHeight)
        {
            output.Add(Whole(q, false));
            return 1;
        }
        var cs = cells.CellSize;
        int c0 = (int)MathF.Floor(r.UMin / cs), c1 = Math.Min(cells.Columns, (int)MathF.Ceiling(r.UMax / cs));
        int r0 = (int)MathF.Floor(r.VMin / cs), r1 = Math.Min(cells.Rows, (int)MathF.Ceiling(r.VMax / cs));
        var n = c1 - c0;
        if (_row.Length < n) { _row = new byte[n * 2]; _open = new byte[n * 2]; }
        var row = _row.AsSpan(0, n);
        var open = _open.AsSpan(0, n);
        var added = 0;
        var openFrom = -1;
        for (var y = r0; y <= r1; y++)
        {
            if (y < r1)
            {
                for (var c = c0; c < c1; c++) row[c - c0] = cells[c, y];
                if (openFrom >= 0 && row.SequenceEqual(open)) continue;
            }
            if (openFrom >= 0)
                added += EmitRow(q, r, open, c0, cs, MathF.Max(r.VMin, openFrom * cs), MathF.Min(r.VMax, y * cs), tintOpaque, output);
            if (y < r1)
            {
                row.CopyTo(open);
                openFrom = y;
            }
        }
        return added;
    }

    /// <summary>A quad's texture rectangle in texels: ua→ub along its top edge (P0→P1), va→vb down its left edge (P0→P3).</summary>
    private readonly struct Rect
    {
        public readonly float Ua, Ub, Va, Vb, UMin, UMax, VMin, VMax;

        public Rect(in DrawQuad q, AlphaCells cells)
        {
            Ua = q.T0.X * cells.TextureWidth;
            Ub = q.T1.X * cells.TextureWidth;
            Va = q.T0.Y * cells.TextureHeight;
            Vb = q.T3.Y * cells.TextureHeight;
            UMin = MathF.Min(Ua, Ub);
            UMax = MathF.Max(Ua, Ub);
            VMin = MathF.Min(Va, Vb);
            VMax = MathF.Max(Va, Vb);
        }

        // Fractions along the edges; the rectangle's own edges stay exact so neighbouring pieces share them.
        public float S(float u) => u == Ua ? 0f : u == Ub ? 1f : (u - Ua) / (Ub - Ua);
        public float T(float v) => v == Va ? 0f : v == Vb ? 1f : (v - Va) / (Vb - Va);
    }

    private static int EmitRow(in DrawQuad q, in Rect r, ReadOnlySpan<byte> kinds, int c0, int cs, float v0, float v1, bool tintOpaque, List<QuadPiece> output)
    {
        var added = 0;
        var i = 0;
        while (i < kinds.Length)
        {
            var kind = kinds[i];
            var j = i + 1;
            while (j < kinds.Length && kinds[j] == kind) j++;
            if (kind != AlphaCells.Empty)
            {
                var u0 = MathF.Max(r.UMin, (c0 + i) * cs);
                var u1 = MathF.Min(r.UMax, (c0 + j) * cs);
                output.Add(Piece(q, r.S(u0), r.S(u1), r.T(v0), r.T(v1), kind == AlphaCells.Opaque && tintOpaque));
                added++;
            }
            i = j;
        }
        return added;
    }

    private static float Along(float a, float b, float s) => s == 0f ? a : s == 1f ? b : a + (b - a) * s;

    /// <summary>The piece of the quad between fractions sa..sb of its top edge and ta..tb of its left edge.</summary>
    private static QuadPiece Piece(in DrawQuad q, float sa, float sb, float ta, float tb, bool opaque)
    {
        float xa = Along(q.P0.X, q.P1.X, sa), xb = Along(q.P0.X, q.P1.X, sb);
        float ya = Along(q.P0.Y, q.P3.Y, ta), yb = Along(q.P0.Y, q.P3.Y, tb);
        float ua = Along(q.T0.X, q.T1.X, sa), ub = Along(q.T0.X, q.T1.X, sb);
        float va = Along(q.T0.Y, q.T3.Y, ta), vb = Along(q.T0.Y, q.T3.Y, tb);
        return new QuadPiece
        {
            P0 = new Vector2(xa, ya), P1 = new Vector2(xb, ya), P2 = new Vector2(xb, yb), P3 = new Vector2(xa, yb),
            T0 = new Vector2(ua, va), T1 = new Vector2(ub, va), T2 = new Vector2(ub, vb), T3 = new Vector2(ua, vb),
            Opaque = opaque,
        };
    }

    private static QuadPiece Whole(in DrawQuad q, bool opaque) => new()
    {
        P0 = q.P0, P1 = q.P1, P2 = q.P2, P3 = q.P3, T0 = q.T0, T1 = q.T1, T2 = q.T2, T3 = q.T3, Opaque = opaque,
    };
}
