using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Desktop.Tests;

/// <summary>
/// The window's fill savings: a texture's alpha cells, the cutting of a large quad into its opaque and
/// see-through pieces with the empty ones left out, and the pixel count of the draw statistics.
/// </summary>
public sealed class QuadSplitTests
{
    /// <summary>A w × h texture whose rows above <paramref name="clearRows"/> are see-through and the rest opaque.</summary>
    private static byte[] Layer(int w, int h, int clearRows, Action<byte[]>? edit = null)
    {
        var px = new byte[w * h * 4];
        for (var y = clearRows; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                px[i] = 200; px[i + 1] = 100; px[i + 2] = 50; px[i + 3] = 255;
            }
        edit?.Invoke(px);
        return px;
    }

    [Fact]
    public void Cells_count_the_texel_that_filtering_reads_beyond_their_edge()
    {
        // 32 × 32 texels, cells of 8: rows 0–15 clear, 16–31 opaque; one half-clear texel at (20, 28).
        var cells = AlphaCells.Build(Layer(32, 32, 16, px => px[(28 * 32 + 20) * 4 + 3] = 128), 32, 32, 8);
        Assert.Equal((4, 4), (cells.Columns, cells.Rows));
        Assert.False(cells.AllOpaque);
        for (var c = 0; c < 4; c++)
        {
            Assert.Equal(AlphaCells.Empty, cells[c, 0]);
            // Row 1 ends at texel 15, but its margin reads row 16, which is visible.
            Assert.Equal(AlphaCells.Mixed, cells[c, 1]);
        }
        // Row 2 starts at texel 16, its margin reads row 15, which is clear.
        Assert.Equal(AlphaCells.Mixed, cells[0, 2]);
        Assert.Equal(AlphaCells.Opaque, cells[0, 3]);
        Assert.Equal(AlphaCells.Opaque, cells[1, 3]);
        // The half-clear texel spoils its own cell and, through the margin, none beyond one texel.
        Assert.Equal(AlphaCells.Mixed, cells[2, 3]);
        Assert.Equal(AlphaCells.Opaque, cells[3, 3]);
        Assert.True(AlphaCells.Build(Layer(8, 8, 0), 8, 8, 4).AllOpaque);
    }

    private static DrawQuad Upright(Vector2 topLeft, Vector2 size, Vector4 uv, Color color) => new()
    {
        P0 = topLeft,
        P1 = topLeft + new Vector2(size.X, 0),
        P2 = topLeft + new Vector2(size.X, -size.Y),
        P3 = topLeft + new Vector2(0, -size.Y),
        T0 = new Vector2(uv.X, uv.Y),
        T1 = new Vector2(uv.X + uv.Z, uv.Y),
        T2 = new Vector2(uv.X + uv.Z, uv.Y + uv.W),
        T3 = new Vector2(uv.X, uv.Y + uv.W),
        Color = color,
    };

    private static double Area(in QuadPiece p) => Math.Abs((p.P1.X - p.P0.X) * (p.P3.Y - p.P0.Y));

    /// <summary>Texture coordinates the whole quad gives a point of its rectangle (it maps linearly).</summary>
    private static Vector2 UvAt(in DrawQuad q, Vector2 p)
    {
        var s = (p.X - q.P0.X) / (q.P1.X - q.P0.X);
        var t = (p.Y - q.P0.Y) / (q.P3.Y - q.P0.Y);
        return new Vector2(q.T0.X + (q.T1.X - q.T0.X) * s, q.T0.Y + (q.T3.Y - q.T0.Y) * t);
    }

    public static TheoryData<string, Vector4, int, int> Cuts => new()
    {
        // Name, texture rectangle, texel rows drawn, of them blended. The texture is 64 × 64 with rows 0–23
        // clear, in cells of 8: cells over rows 0–15 are empty, over 16–31 mixed (they hold or, through the
        // filter's texel, touch the edge), the rest opaque.
        { "whole texture", new Vector4(0, 0, 1, 1), 48, 16 },
        { "flipped left-right", new Vector4(1, 0, -1, 1), 48, 16 },
        { "lower half of an atlas", new Vector4(0, 0.5f, 1, 0.5f), 32, 0 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cut_quad_keeps_the_visible_part_at_the_same_texture_coordinates_and_leaves_out_the_empty_part(string name, Vector4 uv, int drawnRows, int blendedRows)
    {
        const int clearRows = 24;
        var cells = AlphaCells.Build(Layer(64, 64, clearRows), 64, 64, 8);
        var q = Upright(new Vector2(-10, 5), new Vector2(20, 10), uv, Color.White);
        var pieces = new List<QuadPiece>();
        new QuadSplitter().Split(q, cells, cut: true, pieces);

        var metresPerTexelRow = 10.0 / (uv.W * 64);
        Assert.Equal(drawnRows * metresPerTexelRow * 20, pieces.Sum(p => Area(p)), 3);
        Assert.Equal(blendedRows * metresPerTexelRow * 20, pieces.Where(p => !p.Opaque).Sum(p => Area(p)), 3);
        foreach (var p in pieces)
        {
            foreach (var (pos, tex) in new[] { (p.P0, p.T0), (p.P1, p.T1), (p.P2, p.T2), (p.P3, p.T3) })
            {
                var want = UvAt(q, pos);
                Assert.True(Vector2.Distance(want, tex) < 1e-5f, $"{name}: texture coordinate {tex} at {pos}, the quad gives {want}");
            }
            // Opaque pieces lie over opaque texels only (with the filter's texel).
            if (p.Opaque) Assert.True(MathF.Min(p.T0.Y, p.T3.Y) * 64 >= clearRows + 1, $"{name}: opaque piece from texel row {p.T0.Y * 64}");
        }
        // Pieces do not overlap: no two share inner points.
        for (var i = 0; i < pieces.Count; i++)
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var (a, b) = (pieces[i], pieces[j]);
                var ox = MathF.Min(MathF.Max(a.P0.X, a.P1.X), MathF.Max(b.P0.X, b.P1.X)) - MathF.Max(MathF.Min(a.P0.X, a.P1.X), MathF.Min(b.P0.X, b.P1.X));
                var oy = MathF.Min(MathF.Max(a.P0.Y, a.P3.Y), MathF.Max(b.P0.Y, b.P3.Y)) - MathF.Max(MathF.Min(a.P0.Y, a.P3.Y), MathF.Min(b.P0.Y, b.P3.Y));
                Assert.False(ox > 1e-4f && oy > 1e-4f, $"{name}: pieces {i} and {j} overlap");
            }
    }

    [Fact]
    public void Tinted_turned_or_small_quads_are_drawn_whole_and_only_an_opaque_texture_under_a_full_tint_is_opaque()
    {
        var layer = AlphaCells.Build(Layer(64, 64, 24), 64, 64, 8);
        var solid = AlphaCells.Build(Layer(64, 64, 0), 64, 64, 8);
        var splitter = new QuadSplitter();
        var pieces = new List<QuadPiece>();
        var q = Upright(new Vector2(0, 10), new Vector2(10, 10), new Vector4(0, 0, 1, 1), Color.White);

        splitter.Split(q, layer, cut: false, pieces);
        Assert.Equal(new[] { false }, pieces.Select(p => p.Opaque));

        pieces.Clear();
        var faded = q;
        faded.Color = new Color(255, 255, 255, 200);
        splitter.Split(faded, layer, cut: true, pieces);
        Assert.True(pieces.Count > 1);
        Assert.DoesNotContain(pieces, p => p.Opaque);

        pieces.Clear();
        var turned = q;
        turned.P1 += new Vector2(0, 1);
        turned.P2 += new Vector2(0, 1);
        splitter.Split(turned, layer, cut: true, pieces);
        Assert.Single(pieces);
        Assert.Equal(turned.P1, pieces[0].P1);

        pieces.Clear();
        splitter.Split(q, solid, cut: true, pieces);
        splitter.Split(faded, solid, cut: true, pieces);
        Assert.Equal(new[] { true, false }, pieces.Select(p => p.Opaque));
    }

    public static TheoryData<Vector2[], double> Areas => new()
    {
        { new[] { new Vector2(10, 10), new Vector2(30, 10), new Vector2(30, 20), new Vector2(10, 20) }, 200 },
        { new[] { new Vector2(-10, 10), new Vector2(10, 10), new Vector2(10, 20), new Vector2(-10, 20) }, 100 },
        { new[] { new Vector2(-50, -50), new Vector2(150, -50), new Vector2(150, 150), new Vector2(-50, 150) }, 100 * 80 },
        { new[] { new Vector2(200, 10), new Vector2(300, 10), new Vector2(300, 20), new Vector2(200, 20) }, 0 },
        // A diamond around the corner (0, 0): a quarter of its 2 × 20² area.
        { new[] { new Vector2(0, -20), new Vector2(20, 0), new Vector2(0, 20), new Vector2(-20, 0) }, 200 },
    };

    [Theory]
    [MemberData(nameof(Areas))]
    public void Pixels_are_counted_inside_the_screen_only(Vector2[] corners, double pixels)
    {
        Assert.Equal(pixels, DrawStats.ClippedArea(corners[0], corners[1], corners[2], corners[3], new Rectangle(0, 0, 100, 80)), 2);
    }

    [Theory]
    [InlineData("BGArt/3/sky", false, "sky")]
    [InlineData("BGArt/1/cloud2", false, "clouds")]
    [InlineData("BGArt/2/near", false, "near")]
    [InlineData("terrain rock", false, "terrain")]
    [InlineData("white", false, "fills")]
    [InlineData("white", true, "ui")]
    [InlineData("Moto/moto 0", false, "sprites")]
    public void Pictures_are_counted_by_kind(string texture, bool ui, string kind)
    {
        Assert.Equal(kind, DrawStats.Kinds[DrawStats.KindOf(texture, ui)]);
    }
}

/// <summary>The heights below which a far upright piece is hidden by nearer opaque pieces that reach below the view.</summary>
public sealed class OpaqueCoverTests
{
    public static TheoryData<string, (float x0, float x1, float top, float depth)[], float> Cases => new()
    {
        // A piece from x 0 to 10 at depth 0.5, seen over x −100..100.
        { "one nearer cover over the span", new[] { (-5f, 15f, 2f, 0.2f) }, 2f },
        { "two covers side by side: the lower top", new[] { (-5f, 4f, 3f, 0.2f), (4f, 15f, 1f, 0.3f) }, 1f },
        { "where covers overlap the higher top counts", new[] { (-5f, 6f, 3f, 0.2f), (4f, 15f, 1f, 0.3f), (5.5f, 15f, 4f, 0.1f) }, 3f },
        { "a gap between covers hides nothing", new[] { (-5f, 4f, 3f, 0.2f), (4.5f, 15f, 1f, 0.3f) }, float.NegativeInfinity },
        { "a farther cover hides nothing", new[] { (-5f, 15f, 2f, 0.7f) }, float.NegativeInfinity },
        { "a cover at the same depth (the same quad) hides nothing", new[] { (-5f, 15f, 2f, 0.5f) }, float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_piece_is_hidden_below_the_lowest_top_of_the_nearer_covers_over_its_whole_span(string name, (float x0, float x1, float top, float depth)[] covers, float hidden)
    {
        var cover = new OpaqueCover();
        foreach (var c in covers) cover.Add(c.x0, c.x1, c.top, c.depth);
        Assert.True(hidden == cover.HiddenBelow(0, 10, 0.5f, -100, 100), name);
    }

    [Fact]
    public void Only_the_part_of_the_span_inside_the_view_needs_a_cover()
    {
        var cover = new OpaqueCover();
        cover.Add(-5, 4, 2f, 0.1f);
        Assert.Equal(float.NegativeInfinity, cover.HiddenBelow(0, 10, 0.5f, -100, 100));
        Assert.Equal(2f, cover.HiddenBelow(0, 10, 0.5f, -100, 3.5f));
        Assert.Equal(float.NegativeInfinity, cover.HiddenBelow(0, 10, 0.5f, 20, 30)); // out of view altogether
    }
}
