/*
 * Runs the skeleton components against a real runtime whose asset root is a temporary folder. A
 * test writes skeleton JSON there, spawns a component that names it by path, advances frames if
 * the case needs them, and then reads the quads that the world renderer put into the draw list.
 * Error messages from the log are gathered alongside, so that refusals can be checked for their
 * wording and their number. The UI case uses a fixture with its own runtime and draw list instead.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine.Animation;
using MotoKestrel.Engine.Tests.UI;
using MotoKestrel.Engine.UI;
using Xunit;

namespace MotoKestrel.Engine.Tests.Animation;

/// <summary>The components through the asset store: loading by path, drawing, tint, refusals, steady frames.</summary>
public sealed class SkeletonComponentTests : IDisposable
{
    private const string AssetPath = "CharacterAnimation/Anim 7/bike_00_SkeletonData";
    /// <summary>
    /// The random part keeps tests that run side by side out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mk-skel-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;
    private readonly DrawList _list = new();
    private readonly List<string> _errors = new();
    private readonly IDisposable _listen;

    public SkeletonComponentTests()
    {
        Directory.CreateDirectory(_root);
        _rt = new Runtime(_root);
        // Listening starts before a component exists, so errors raised while its data loads are
        // caught too.
        _listen = Log.Listen(e => { if (e.Level == LogLevel.Error) _errors.Add(e.Message); });
    }

    public void Dispose()
    {
        _listen.Dispose();
        _rt.Dispose();
        // A folder that cannot be removed must not turn a passed test into a failed one.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Takes the asset path as a component would name it, without the extension, and makes the
    /// folders on the way. Call it before Spawn, as tests read IsValid or draw with no frame in
    /// between.
    /// </summary>
    private void Write(string path, string json)
    {
        var file = Path.Combine(_root, path + SkeletonJson.Extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    private SkeletonAnimation Spawn(string path)
    {
        var o = new SceneObject("skel");
        var sa = o.AddComponent<SkeletonAnimation>();
        sa.skeletonDataAsset = path;
        return sa;
    }

    /// <summary>
    /// Clearing first makes the count and the quad indices those of a single drawing. No time
    /// passes here; call Frame beforehand to advance the animation.
    /// </summary>
    private void DrawWorld()
    {
        _list.Clear();
        WorldRenderer.For(_rt)!.Fill(_list, null, new Point(1280, 720));
    }

    [Fact]
    public void Loaded_by_path_it_draws_each_attached_part_on_its_bone_in_slot_order()
    {
        Write(AssetPath, SkeletonFixtures.Arm);
        var sa = Spawn(AssetPath);
        sa.transform.position = new Vector2(10, 0);
        Assert.True(sa.IsValid);
        Assert.Equal(AssetPath, sa.skeletonData!.AssetPath);
        DrawWorld();
        Assert.Equal(2, _list.Count);
        // The upper part: 2 × 0.5 centred 1 along the upper bone (pointing up from (11, 0)).
        var q = _list.Quads[0];
        Assert.Equal(10.75f, q.P0.X, 3); // top left corner in the bone's space is (0, 0.25) → world (11 − 0.25, 0)
        Assert.Equal(0f, q.P0.Y, 3);
        // The opposite corner is (2, −0.25) in the bone's space; turned up by 90° it lands at (11
        // + 0.25, 2).
        Assert.Equal(11.25f, q.P2.X, 3);
        Assert.Equal(2f, q.P2.Y, 3);
        Assert.Same(Texture.White, q.Texture);
        // The hand: 0.4 square, stretched twice along x by the lower bone's scale, centred on (13, 2).
        var h = _list.Quads[1];
        // Stretched, the hand is 0.4 × 2 = 0.8 wide and still 0.4 high, so its top left corner is
        // (13 − 0.4, 2 + 0.2).
        Assert.Equal(12.6f, h.P0.X, 3);
        Assert.Equal(2.2f, h.P0.Y, 3);
        Assert.Equal(new Color(0, 255, 0, 255), h.Color);
    }

    [Fact]
    public void The_tint_multiplies_every_part_and_a_rebuild_brings_back_white()
    {
        Write(AssetPath, SkeletonFixtures.Arm);
        var sa = Spawn(AssetPath);
        sa.color = new Color(0.08f, 0.08f, 0.08f, 1f);
        DrawWorld();
        // The upper part is (255, 128, 64) untinted, so 0.08 of it rounds to (20, 10, 5); the
        // green hand becomes (0, 20, 0).
        var grey = (int)MathF.Round(0.08f * 255);
        Assert.Equal(new Color(grey, (int)MathF.Round(0.08f * 128), (int)MathF.Round(0.08f * 64), 255), _list.Quads[0].Color);
        Assert.Equal(new Color(0, grey, 0, 255), _list.Quads[1].Color);

        // A frame later (the state re-poses the skeleton) the tint still holds.
        _rt.Frame();
        DrawWorld();
        Assert.Equal(new Color(0, grey, 0, 255), _list.Quads[1].Color);

        sa.Initialize(overwrite: true);
        Assert.Equal(Color.White, sa.color);
        _rt.Frame();
        DrawWorld();
        Assert.Equal(new Color(255, 128, 64, 255), _list.Quads[0].Color);
    }

    [Fact]
    public void The_ui_preview_plays_on_real_time_and_its_tint_meets_the_canvas_group()
    {
        Write(AssetPath, SkeletonFixtures.Arm);
        using var f = new UiFixture(1280, 720);
        // The fixture's runtime has its own asset store, which must point at the temporary folder
        // before the component is given its path.
        f.Rt.Assets.Root = _root;
        var o = MotoKestrel.Engine.UI.UI.Create("preview", f.Root);
        o.Rect(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300));
        o.AddComponent<CanvasGroup>().alpha = 0.5f;
        var g = o.AddComponent<SkeletonGraphic>();
        g.skeletonDataAsset = AssetPath;
        g.scale = 50;
        g.AnimationState.SetAnimation(0, "a", true);
        g.color = new Color(255, 255, 255, 255);
        f.Rt.Time.timeScale = 0f; // a frozen game: the preview still moves
        // 30 frames of 1/60 s make the 0.5 s expected below, although game time stands still.
        for (var i = 0; i < 30; i++) f.Rt.Frame(1.0 / 60.0);
        Assert.Equal(0.5f, g.AnimationState.GetCurrent(0)!.TrackTime, 2);
        f.Draw();
        // The hand is the pure green part, so its colour finds it without relying on the drawing
        // order.
        var hand = f.List.Quads.ToArray().Single(q => q.Color.G > 0 && q.Color.R == 0);
        // The group's alpha of 0.5 halves the opaque 255 to 127.5, rounded to 128.
        Assert.Equal(128, hand.Color.A);
    }

    /// <summary>
    /// Each row holds a description shown when the test fails, the JSON, and a piece of the error
    /// it must cause. 1e400 and -1e999 are valid JSON numbers beyond the range of a double, while
    /// "NaN" in quotes is text and fails on its type instead.
    /// </summary>
    public static TheoryData<string, string, string> BadData() => new()
    {
        { "a parent that does not exist", """{ "bones": [ { "name": "root" }, { "name": "arm", "parent": "ghost" } ] }""", "its parent 'ghost' does not exist" },
        { "a cycle of parents", """{ "bones": [ { "name": "root" }, { "name": "a", "parent": "b" }, { "name": "b", "parent": "c" }, { "name": "c", "parent": "a" } ] }""", "form a cycle" },
        { "a bone that is its own parent", """{ "bones": [ { "name": "a", "parent": "a" } ] }""", "form a cycle" },
        { "a key time too large to be finite", Anim("""{ "time": 1e400, "angle": 3 }"""), "is not a finite number" },
        { "a key time written as text", Anim("""{ "time": "NaN", "angle": 3 }"""), "expected a number" },
        { "key times that go back", Anim("""{ "time": 1, "angle": 3 }, { "time": 0.5, "angle": 0 }"""), "comes before the previous key" },
        { "a negative key time", Anim("""{ "time": -1, "angle": 3 }"""), "is negative" },
        { "an angle that is not finite", Anim("""{ "time": 0, "angle": -1e999 }"""), "is not a finite number" },
        { "an unknown curve", Anim("""{ "time": 0, "angle": 3, "curve": "wobbly" }"""), "unknown curve" },
        { "a slot on a bone that does not exist", """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "ghost" } ] }""", "the bone 'ghost' does not exist" },
        { "a setup attachment the slot lacks", """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "x" } ] }""", "has no attachment by that name" },
        { "a sprite path out of the data folder", """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "attachments": { "s": { "x": { "sprite": "../../etc/passwd" } } } }""", "leaves the data folder" },
        { "no bones", """{ "bones": [] }""", "at least one bone" },
    };

    /// <summary>
    /// Puts the keys into the rotate list of a skeleton that is otherwise sound, so that the keys
    /// alone can be refused. With $$ the single braces are literal and {{keys}} is the insertion.
    /// </summary>
    private static string Anim(string keys) =>
        $$"""{ "bones": [ { "name": "root" } ], "animations": { "idle3": { "bones": { "root": { "rotate": [ {{keys}} ] } } } } }""";

    [Theory]
    [MemberData(nameof(BadData))]
    public void Bad_skeleton_data_is_refused_with_the_asset_path_and_the_reason_and_shows_nothing(string what, string json, string reason)
    {
        Write(AssetPath, json);
        var sa = Spawn(AssetPath);
        _rt.Frame();
        Assert.False(sa.IsValid, what);
        // The state exists even when the data was refused, so a caller can ask for an animation
        // without a check and gets null.
        Assert.Null(sa.AnimationState.SetAnimation(0, "idle3", true));
        Assert.Null(sa.AnimationState.AddAnimation(0, "idle3", true, 0f));
        sa.color = Color.Black;
        _rt.Frame();
        DrawWorld();
        Assert.Equal(0, _list.Count);
        // Two frames, two requests and a tint later there is still one error: the refusal is not
        // repeated.
        var line = Assert.Single(_errors);
        Assert.Contains(AssetPath, line);
        Assert.Contains(reason, line);
    }

    [Fact]
    public void An_animation_asked_for_but_missing_is_logged_once_with_the_path_and_the_skeleton_keeps_its_setup_pose()
    {
        Write(AssetPath, SkeletonFixtures.Arm);
        var sa = Spawn(AssetPath);
        Assert.NotNull(sa.AnimationState.SetAnimation(0, "a", true));
        _rt.Frame();
        Assert.Null(sa.AnimationState.SetAnimation(0, "idle3", true));
        // The failed request also cleared the track: a no longer plays, which is why the upper
        // bone is back at its setup angle of 90° after the next frame.
        Assert.Null(sa.AnimationState.GetCurrent(0));
        Assert.Null(sa.AnimationState.AddAnimation(0, "idle3", true, 0));
        Assert.Null(sa.AnimationState.SetAnimation(99, "a", true));
        _rt.Frame();
        Assert.Equal(90f, sa.Skeleton!.FindBone("upper")!.Rotation);
        // Set and Add both asked for the missing name, yet it is logged once.
        var missing = Assert.Single(_errors, e => e.Contains("'idle3'"));
        Assert.Contains(AssetPath, missing);
        Assert.Contains(_errors, e => e.Contains("track 99"));
        DrawWorld();
        Assert.Equal(2, _list.Count);
    }

    [Fact]
    public void A_missing_sprite_is_logged_and_its_part_not_drawn()
    {
        Write(AssetPath, """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "x" }, { "name": "t", "bone": "root", "attachment": "y" } ], "attachments": { "s": { "x": { "sprite": "Nothing/here" } }, "t": { "y": { "width": 1, "height": 1 } } } }""");
        var sa = Spawn(AssetPath);
        DrawWorld();
        Assert.True(sa.IsValid);
        // The part left is the one on slot t, which has a size and no sprite; one missing picture
        // does not make the skeleton invalid.
        Assert.Equal(1, _list.Count);
        Assert.Contains(_errors, e => e.Contains(AssetPath) && e.Contains("Nothing/here"));
    }

    [Fact]
    public void A_sprite_attachment_takes_the_sprite_size_and_its_texture_rectangle()
    {
        var tex = new Texture("atlas", 200, 100);
        _rt.Assets.Add("Art/wheel", new Sprite("wheel", tex, new Rectangle(100, 0, 100, 50), new Vector2(0.5f, 0.5f), 100));
        Write(AssetPath, """{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "w" } ], "attachments": { "s": { "w": { "sprite": "Art/wheel" } } } }""");
        var sa = Spawn(AssetPath);
        DrawWorld();
        var q = _list.Quads[0];
        Assert.Same(tex, q.Texture);
        // 100 × 50 pixels at 100 pixels per unit are 1 × 0.5 units, centred on the root bone at
        // the origin.
        Assert.Equal(new Vector2(-0.5f, 0.25f), q.P0);
        // Texture coordinates are fractions of the 200 × 100 texture: the rectangle starts at 100
        // / 200 = 0.5 and ends at (200 / 200, 50 / 100).
        Assert.Equal(new Vector2(0.5f, 0f), q.T0);
        Assert.Equal(new Vector2(1f, 0.5f), q.T2);
    }

    [Fact]
    public void Advancing_and_drawing_a_steady_animation_allocates_nothing()
    {
        Write(AssetPath, SkeletonFixtures.Arm);
        var sa = Spawn(AssetPath);
        var loops = 0;
        sa.AnimationState.SetAnimation(0, "wave", true)!.Complete += _ => loops++;
        sa.AnimationState.SetAnimation(1, "b", true);
        // The first 60 frames let one-time allocations, such as buffers growing to their size,
        // happen before the count starts.
        for (var i = 0; i < 60; i++) { _rt.Frame(); DrawWorld(); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) { _rt.Frame(); DrawWorld(); }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that the run really crossed loop ends and raised the callback, so the zero is not
        // that of an idle animation.
        Assert.True(loops >= 3, $"{loops} loops");
        Assert.True(_list.Count > 0);
    }
}
