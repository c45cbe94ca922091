/*
 * Checks the game's pictures by reading their raw pixels, without a graphics device of its own.
 * Most tests fetch sprites from ArtLibrary and examine alpha, colour, borders or the shift between
 * normal and pressed buttons. The last two check that named paths reach a runtime's asset store
 * and that the contact sheet has a visible cell for each sprite.
 */
using System.Reflection;
using MotoKestrel.Engine;
using MotoKestrel.Game.Art;
using Xunit;

namespace MotoKestrel.Game.Tests.Art;

public sealed class ArtLibraryTests
{
    /// <summary>
    /// Has to equal the column width ContactSheet lays out, because the background sample below is
    /// found with it.
    /// </summary>
    private const int ContactSheetCell = 220;

    /// <summary>
    /// Four bytes per pixel, row after row, alpha last. In a texture 4 wide, x 1 and y 2 give (2 *
    /// 4 + 1) * 4 + 3 = 39.
    /// </summary>
    private static byte Alpha(Texture t, int x, int y) => t.Pixels[(y * t.Width + x) * 4 + 3];

    public static IEnumerable<object[]> Icons() =>
        ArtLibrary.Sprites.Keys.Where(k => k.StartsWith("UI/icon_", StringComparison.Ordinal)).Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Icons))]
    public void Icons_are_drawn_and_nothing_is_cut_off_at_the_edges(string path)
    {
        var t = ArtLibrary.Get(path).Texture;
        // Collects the strongest alpha on the four outer lines. Anything under 10 of 255 passes,
        // which leaves room for a faint trace of anti-aliasing.
        var maxEdge = 0;
        for (var x = 0; x < t.Width; x++) maxEdge = Math.Max(maxEdge, Math.Max(Alpha(t, x, 0), Alpha(t, x, t.Height - 1)));
        for (var y = 0; y < t.Height; y++) maxEdge = Math.Max(maxEdge, Math.Max(Alpha(t, 0, y), Alpha(t, t.Width - 1, y)));
        Assert.True(maxEdge < 10, $"{path} reaches its edge (alpha {maxEdge})");
        var solid = 0;
        for (var i = 3; i < t.Pixels.Length; i += 4) if (t.Pixels[i] > 200) solid++;
        // Over a tenth of the pixels must be nearly opaque: a 100 by 100 icon needs more than
        // 1000.
        Assert.True(solid > t.Width * t.Height / 10, $"{path} is nearly empty ({solid} solid pixels)");
    }

    [Fact]
    public void Pixels_are_straight_alpha_so_soft_edges_keep_their_colour()
    {
        // A white disc: every pixel that shows at all must be pure white, however transparent.
        var t = ArtLibrary.Get(ArtPaths.CircleWhite).Texture;
        var partial = 0;
        for (var i = 0; i < t.Pixels.Length; i += 4)
        {
            var a = t.Pixels[i + 3];
            // The colour of a fully transparent pixel is never seen, so it is not checked.
            if (a == 0) continue;
            if (a < 255) partial++;
            // With premultiplied alpha, white at alpha 128 would be stored as about 128,128,128
            // and fail here.
            Assert.True(t.Pixels[i] >= 250 && t.Pixels[i + 1] >= 250 && t.Pixels[i + 2] >= 250, $"pixel {i / 4} is {t.Pixels[i]},{t.Pixels[i + 1]},{t.Pixels[i + 2]} at alpha {a}");
        }
        Assert.True(partial > 50, "the disc has no anti-aliased rim");
    }

    [Fact]
    public void Nine_sliced_pictures_leave_a_middle_to_stretch_and_buttons_swap_without_moving()
    {
        foreach (var (path, s) in ArtLibrary.Sprites)
        {
            // A sprite without a border is not sliced. For the others the sums must stay strictly
            // below the size, since borders of 20 and 20 on a width of 40 would leave no middle.
            if (s.Border == default) continue;
            Assert.True(s.Border.X + s.Border.Z < s.Rect.Width, $"{path}: left + right border fill the width");
            Assert.True(s.Border.Y + s.Border.W < s.Rect.Height, $"{path}: top + bottom border fill the height");
        }
        foreach (var c in Enum.GetValues<KitColor>())
        {
            var normal = ArtLibrary.Get(ArtPaths.Button(c));
            var pressed = ArtLibrary.Get(ArtPaths.ButtonPressed(c));
            // Equal rects and borders keep the layout still when the sprites are swapped; the
            // pixels must differ or the press would not show.
            Assert.Equal(normal.Rect, pressed.Rect);
            Assert.Equal(normal.Border, pressed.Border);
            Assert.NotEqual(normal.Texture.Pixels, pressed.Texture.Pixels);
        }
    }

    [Fact]
    public void Pressed_button_face_is_lower_and_darker()
    {
        var n = ArtLibrary.Get(ArtPaths.Button(KitColor.Orange)).Texture;
        var p = ArtLibrary.Get(ArtPaths.ButtonPressed(KitColor.Orange)).Texture;
        // Walks down the middle column to the first nearly opaque row, or gives -1 if there is
        // none.
        int FirstSolidRow(Texture t) { var x = t.Width / 2; for (var y = 0; y < t.Height; y++) if (Alpha(t, x, y) > 200) return y; return -1; }
        // The shift is in UI units, so it is multiplied by Raster.Scale to get texture rows.
        Assert.Equal(FirstSolidRow(n) + (int)(UiArt.ButtonPressShift * Raster.Scale), FirstSolidRow(p));
        int Brightness(Texture t, int y) { var i = (y * t.Width + t.Width / 2) * 4; return t.Pixels[i] + t.Pixels[i + 1] + t.Pixels[i + 2]; }
        var mid = n.Height / 2;
        Assert.True(Brightness(p, mid) < Brightness(n, mid));
    }

    [Fact]
    public void Register_puts_every_named_path_into_the_asset_store()
    {
        using var rt = new Runtime(dataRoot: Path.GetTempPath());
        ArtLibrary.Register(rt);
        // Constants are found by reflection, so a new path constant is covered without touching
        // this test. Paths made by methods are not fields and are added for each KitColor below.
        var names = typeof(ArtPaths).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetValue(null)!).ToList();
        foreach (var c in Enum.GetValues<KitColor>())
            names.AddRange(new[] { ArtPaths.Button(c), ArtPaths.ButtonPressed(c), ArtPaths.BarFill(c), ArtPaths.Badge(c) });
        Assert.True(names.Count > 30);
        foreach (var n in names) Assert.NotNull(rt.Assets.Load<Sprite>(n));
    }

    [Fact]
    public void Contact_sheet_shows_every_picture()
    {
        var (sheet, _, cells) = ContactSheet.Render();
        Assert.Equal(ArtLibrary.Sprites.Count, cells.Count);
        var dir = Environment.GetEnvironmentVariable("MK_ART_SHEET");
        if (!string.IsNullOrEmpty(dir))
        {
            ContactSheet.Save(dir);
            // Files are written only when the variable names a directory; a normal run leaves the
            // disk alone.
            ContactSheet.SaveEach(Path.Combine(dir, "each"));
        }
        // Each cell differs from the plain background somewhere: the picture really was drawn there.
        int Distance(int i, int j) => Math.Abs(sheet.Pixels[i] - sheet.Pixels[j]) + Math.Abs(sheet.Pixels[i + 1] - sheet.Pixels[j + 1]) + Math.Abs(sheet.Pixels[i + 2] - sheet.Pixels[j + 2]);
        foreach (var (path, r) in cells)
        {
            var differs = false;
            for (var y = r.Top; y < r.Bottom && !differs; y += 2)
            {
                // Takes the background from the same row, 2 pixels into the cell's column, so a
                // background that changes from row to row does no harm. For r.Left 450 that is 450
                // / 220 * 220 + 2 = 442.
                var background = (y * sheet.Width + r.Left / ContactSheetCell * ContactSheetCell + 2) * 4;
                for (var x = r.Left; x < r.Right && !differs; x += 2)
                    differs = Distance((y * sheet.Width + x) * 4, background) > 90;
            }
            Assert.True(differs, $"{path} does not show on the sheet");
        }
    }
}
