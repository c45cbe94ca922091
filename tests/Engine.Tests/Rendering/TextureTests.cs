/*
 * Checks when a texture's pixels are made: by a callback on the first read, again after a drawing
 * of the wrong size, or not at all when the array is handed over.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void A_drawn_texture_is_drawn_once_when_its_pixels_are_first_read()
    {
        var calls = 0;
        var t = new Texture("t", 2, 3, () =>
        {
            // Atomic, because a faulty texture could run this on several threads at once and a
            // plain increment might hide the extra call.
            Interlocked.Increment(ref calls);
            var p = new byte[2 * 3 * 4];
            p[5] = 77;
            return p;
        });
        Assert.Equal((2, 3), (t.Width, t.Height));
        Assert.False(t.IsDrawn);
        Assert.Equal(0, calls);

        // Readers on several threads at once all get the one drawing.
        var seen = new byte[8][];
        Parallel.For(0, seen.Length, i => seen[i] = t.Pixels);
        t.Draw();
        Assert.True(t.IsDrawn);
        Assert.Equal(1, calls);
        Assert.All(seen, p => Assert.Same(t.Pixels, p));
        Assert.Equal(77, t.Pixels[5]);
    }

    [Fact]
    public void A_drawing_of_the_wrong_size_is_refused_and_tried_again_on_the_next_read()
    {
        var calls = 0;
        // 4 × 4 pixels of four bytes need 64 bytes; the first call returns 10 and the second the
        // right size.
        var t = new Texture("odd", 4, 4, () => ++calls == 1 ? new byte[10] : new byte[64]);
        var e = Assert.Throws<InvalidOperationException>(() => t.Pixels);
        Assert.Contains("'odd'", e.Message);
        Assert.False(t.IsDrawn);
        Assert.Equal(64, t.Pixels.Length);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_texture_given_its_pixels_is_drawn_from_the_start()
    {
        var p = new byte[16];
        var t = new Texture("plain", 2, 2, p);
        Assert.True(t.IsDrawn);
        Assert.Same(p, t.Pixels);
        // A width of zero is refused by the constructor itself, without a read of the pixels.
        Assert.Throws<ArgumentException>(() => new Texture("bad", 0, 2, () => new byte[0]));
    }
}
