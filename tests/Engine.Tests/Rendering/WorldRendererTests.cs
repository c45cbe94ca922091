/*
 * Tests the way from scene objects to quads in a draw list: order, culling, camera mapping, sprite
 * geometry, sprites loaded by templates, and allocations. Most tests build objects in a fresh
 * runtime, call Fill and inspect the quads it left. Fill starts the list anew, so one list serves
 * several calls in a test. In the first class a sprite's red channel carries a number that
 * identifies its quad afterwards.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Rendering;

public sealed class WorldRendererTests : IDisposable
{
    private readonly Runtime _rt = new(Path.GetTempPath());
    private readonly DrawList _list = new();
    private static readonly Texture Tex = new("t", 100, 50);
    /// <summary>
    /// 100 × 50 pixels at 100 pixels per metre make a sprite of 1 × 0.5 m with its pivot in the
    /// middle.
    /// </summary>
    private static readonly Sprite Spr = new("s", Tex, new Rectangle(0, 0, 100, 50), new Vector2(0.5f, 0.5f), 100);

    public void Dispose() => _rt.Dispose();

    private SpriteRenderer Make(string name, int order, Vector2 pos = default)
    {
        var o = new SceneObject(name);
        o.transform.position = pos;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = Spr;
        r.sortingOrder = order;
        // The offset of 10 keeps small negative orders inside the colour's range; DrawnOrders
        // takes it off again. The colour is set once, so a test that changes the order later must
        // change the colour as well.
        r.color = new Color(order + 10, 0, 0);
        return r;
    }

    private Camera MakeCamera(Vector2 pos, float size = 5)
    {
        var c = new SceneObject("cam") { tag = "MainCamera" };
        c.transform.position = pos;
        var cam = c.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    /// <summary>
    /// Returns the numbers coded in the red channels, in drawing order. They equal the sorting
    /// orders unless a test has set a colour of its own, as with red 15, which reads as 5.
    /// </summary>
    private int[] DrawnOrders() => _list.Quads.ToArray().Select(q => q.Color.R - 10).ToArray();

    [Fact]
    public void Draws_back_to_front_by_order_then_creation_and_skips_hidden_ones()
    {
        var a = Make("a", 2);
        Make("b", 0);
        var c = Make("c", 1);
        var d = Make("d", 0);
        d.color = new Color(15, 0, 0); // same order as b, created later: drawn after b
        WorldRenderer.For(_rt)!.Fill(_list, null, new Point(1280, 720));
        Assert.Equal(new[] { 0, 5, 1, 2 }, DrawnOrders());

        c.gameObject.SetActive(false);
        a.sortingOrder = -1;
        // Red 9 decodes to -1, the new order.
        a.color = new Color(9, 0, 0);
        WorldRenderer.For(_rt)!.Fill(_list, null, new Point(1280, 720));
        Assert.Equal(new[] { -1, 0, 5 }, DrawnOrders());
        SceneObject.Destroy(d.gameObject);
        // Destroy takes effect in the course of a frame, so one has to run before the sprite is
        // gone from the drawing.
        _rt.Frame();
        WorldRenderer.For(_rt)!.Fill(_list, null, new Point(1280, 720));
        Assert.Equal(new[] { -1, 0 }, DrawnOrders());
    }

    /// <summary>
    /// Stands in for a component whose drawing fails; the message must reach the log.
    /// </summary>
    private sealed class Broken : Renderer
    {
        public override void Draw(DrawList list, in ViewBounds view) => throw new InvalidOperationException("no art");
    }

    [Fact]
    public void A_renderer_that_throws_is_logged_once_and_the_others_still_draw()
    {
        Make("a", 0);
        var broken = new SceneObject("bad").AddComponent<Broken>();
        // Sorted first, so both good sprites come after the failure and would be missing if it
        // ended the pass.
        broken.sortingOrder = -5;
        Make("b", 1);
        var lines = new List<string>();
        using (Log.Listen(e => { if (e.Level == LogLevel.Error) lines.Add(e.Message); }))
            for (var i = 0; i < 3; i++) WorldRenderer.For(_rt)!.Fill(_list, null, new Point(100, 100));
        Assert.Equal(new[] { 0, 1 }, DrawnOrders());
        var line = Assert.Single(lines);
        Assert.Contains("'bad'", line);
        Assert.Contains("no art", line);
    }

    [Fact]
    public void Sprite_quad_sits_on_the_pivot_turned_and_flipped()
    {
        var r = Make("a", 0, new Vector2(3, 4));
        r.transform.rotation = 90;
        WorldRenderer.For(_rt)!.Fill(_list, null, new Point(100, 100));
        var q = _list.Quads[0];
        // 1 m × 0.5 m centred on (3, 4), turned a quarter counter-clockwise: the top left corner
        // (-0.5, 0.25) goes to (-0.25, -0.5) around the centre.
        Assert.Equal(2.75f, q.P0.X, 4);
        Assert.Equal(3.5f, q.P0.Y, 4);
        Assert.Equal(Vector2.Zero, q.T0);
        Assert.Equal(new Vector2(1, 1), q.T2);

        r.transform.rotation = 0;
        r.flipX = true;
        WorldRenderer.For(_rt)!.Fill(_list, null, new Point(100, 100));
        q = _list.Quads[0];
        // P0 moves from x = 2.5 to 3.5 while its texture coordinate stays at zero: flipping swaps
        // the corners' places and leaves the texture coordinates alone.
        Assert.Equal(3.5f, q.P0.X, 4); // the texture's left edge is now on the right
        Assert.Equal(Vector2.Zero, q.T0);
    }

    [Fact]
    public void Sprites_outside_the_camera_are_not_drawn()
    {
        var cam = MakeCamera(new Vector2(0, 0), 5); // 16:9 -> half width 8.9 m
        // The sprites are 1 m wide, so this one spans 7.5 to 8.5, inside the edge at 8.9, and the
        // next 9.5 to 10.5, wholly outside.
        Make("in", 0, new Vector2(8, 0));
        Make("out", 1, new Vector2(10, 0));
        WorldRenderer.For(_rt)!.Fill(_list, cam, new Point(1280, 720));
        Assert.Equal(new[] { 0 }, DrawnOrders());
    }

    [Fact]
    public void Camera_maps_screen_and_world_both_ways()
    {
        var cam = MakeCamera(new Vector2(10, 2), 5);
        var screen = new Point(1280, 720);
        Assert.Same(cam, Camera.main);
        Assert.Equal(new Vector2(10, 2), cam.ScreenToWorldPoint(new Vector2(640, 360), screen));
        var topLeft = cam.ScreenToWorldPoint(new Vector2(0, 0), screen);
        // The size is half the view's height, and the width follows the screen's shape: 10 - 8.889
        // = 1.111. Screen y runs downwards, so the top row is at 2 + 5 = 7.
        Assert.Equal(10 - 5 * 1280f / 720f, topLeft.X, 3);
        Assert.Equal(7f, topLeft.Y, 4);
        // A turned camera and a point off its centre make a wrong order of rotation and
        // translation show in the round trip.
        cam.transform.rotation = 30;
        var w = new Vector2(12.5f, -1);
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(w, screen), screen);
        Assert.Equal(w.X, back.X, 3);
        Assert.Equal(w.Y, back.Y, 3);
        // The GPU matrix agrees with the screen mapping.
        var clip = Vector2.Transform(w, cam.ViewProjection(screen));
        var px = cam.WorldToScreenPoint(w, screen);
        // Clip space runs from -1 to 1 with y up, pixels from 0 with y down, hence the sign change
        // in the second line.
        Assert.Equal((clip.X + 1) * 0.5f * 1280, px.X, 2);
        Assert.Equal((1 - clip.Y) * 0.5f * 720, px.Y, 2);
    }

    [Fact]
    public void Main_camera_prefers_the_tag_then_the_first_shown()
    {
        var plain = new SceneObject("ui cam").AddComponent<Camera>();
        Assert.Same(plain, Camera.main);
        var tagged = MakeCamera(Vector2.Zero);
        Assert.Same(tagged, Camera.main);
        // A disabled camera is passed over even with the tag, and the choice falls back to the
        // untagged one.
        tagged.enabled = false;
        Assert.Same(plain, Camera.main);
    }

    [Fact]
    public void Tiled_and_sliced_sprites_cover_their_size()
    {
        var r = Make("tiled", 0);
        r.drawMode = SpriteDrawMode.Tiled;
        r.size = new Vector2(2.5f, 0.5f); // tiles of 1 × 0.5: two whole and a half one
        WorldRenderer.For(_rt)!.Fill(_list, null, new Point(100, 100));
        Assert.Equal(3, _list.Count);
        // Centred on 0, the row runs from -1.25 to 1.25. The last tile starts at 0.75 and is cut
        // at 1.25, so it shows the left half of the texture and ends at coordinate 0.5.
        Assert.Equal(0.5f, _list.Quads[2].T1.X, 4);
        Assert.Equal(1.25f, _list.Quads[2].P1.X, 4);

        // Borders of 10 pixels at 100 pixels per metre are 0.1 m wide. They cut the sprite into
        // three columns and three rows, nine quads in all.
        var border = new Sprite("b", Tex, null, null, 100, new Vector4(10, 10, 10, 10));
        r.sprite = border;
        r.drawMode = SpriteDrawMode.Sliced;
        r.size = new Vector2(3, 2);
        WorldRenderer.For(_rt)!.Fill(_list, null, new Point(100, 100));
        Assert.Equal(9, _list.Count);
        // The left bottom corner keeps its 0.1 m border.
        Assert.Equal(-1.4f, _list.Quads[0].P1.X, 4);
    }
}

/// <summary>
/// Checks that asset references in a template end up as sprites, whether the store holds a sprite
/// or a bare texture under that name.
/// </summary>
public sealed class RenderingTemplateTests : IDisposable
{
    private readonly Runtime _rt = new(Path.GetTempPath());
    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Sprite_fields_take_sprites_and_textures_from_the_asset_store()
    {
        var tex = new Texture("bike", 200, 100);
        var sprite = new Sprite("wheel", tex, new Rectangle(0, 0, 50, 50));
        _rt.Assets.Add("Art/wheel", sprite);
        _rt.Assets.Add("Art/bike", tex);
        var o = TemplateReader.BuildFromText("""
            {"name":"b","components":[{"type":"SpriteRenderer","sprite":"asset:Art/wheel","sortingOrder":3,"color":"#FF000080"}],
             "children":[{"name":"body","components":[{"type":"SpriteRenderer","sprite":"asset:Art/bike","flipX":true}]}]}
            """, "b.json", _rt.Assets);
        var r = o.GetComponent<SpriteRenderer>()!;
        Assert.Same(sprite, r.sprite);
        Assert.Equal(3, r.sortingOrder);
        // The last two hex digits are the alpha: 80 is 128.
        Assert.Equal(128, r.color.A);
        var body = o.transform.Find("body")!.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.Same(tex, body.sprite!.Texture);
        // A bare texture is wrapped in a sprite covering all of it: 200 × 100 pixels become 2 × 1
        // m.
        Assert.Equal(new Vector2(2, 1), body.sprite.Size);
        var e = Assert.Throws<DataException>(() => TemplateReader.BuildFromText("""
            {"name":"b","components":[{"type":"SpriteRenderer","sprite":"asset:Art/none"}]}
            """, "b.json", _rt.Assets));
        Assert.Contains("Art/none", e.Message);
    }
}

/// <summary>
/// Guards the frame loop against garbage: after a warm-up, updating, drawing and playing sounds
/// must not allocate a single byte on the calling thread.
/// </summary>
public sealed class SteadyStateAllocationTests : IDisposable
{
    private readonly Runtime _rt = new(Path.GetTempPath());
    public void Dispose() => _rt.Dispose();

    [Fact]
    public void Drawing_particles_and_sound_allocate_nothing_once_running()
    {
        var tex = new Texture("t", 8, 8);
        var spr = new Sprite("s", tex);
        // 300 sprites on a grid of 30 columns and 10 rows, with seven sorting orders and three
        // draw modes mixed, so that sorting and the different ways of building quads are all at
        // work.
        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject("s" + i);
            o.transform.position = new Vector2(i % 30, i / 30);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = spr;
            r.sortingOrder = i % 7;
            r.drawMode = (SpriteDrawMode)(i % 3);
        }
        var fx = new SceneObject("fx").AddComponent<ParticleEmitter>();
        fx.emissionRate = 200;
        var src = new SceneObject("a").AddComponent<AudioSource>();
        src.clip = new AudioClip("c", new float[100], 1000);
        src.loop = true;
        src.Play();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        var list = new DrawList();
        var world = WorldRenderer.For(_rt)!;
        void Frame(int n)
        {
            for (var i = 0; i < n; i++)
            {
                // A new one-shot sound in every frame makes the sound bookkeeping start and retire
                // voices during the measurement too.
                src.PlayOneShot(src.clip);
                _rt.Update(1 / 60.0);
                world.Fill(list, cam, new Point(1280, 720));
                _rt.EndFrame();
            }
        }
        Frame(90); // past the particles' lifetime: every list has reached its size
        // This counter covers the current thread alone, so work done on other threads would not be
        // noticed.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frame(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Makes sure the scene was really drawn, since an empty pass would also allocate nothing.
        Assert.True(list.Count > 100);
    }
}
