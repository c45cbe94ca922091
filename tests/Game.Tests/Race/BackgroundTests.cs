/*
 * Tests race backgrounds from two sides. The first two tests go through BackGroundManager and the
 * asset store, checking which background is current and what each one contains. The last two build
 * a bare layer or cloud under a stand-alone camera transform and call Begin once, then Tick by
 * hand, so that every step can be computed exactly.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

public sealed class BackgroundTests : GameTestBase
{
    private Camera MainCamera()
    {
        var o = new SceneObject("Main Camera") { tag = "MainCamera" };
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void The_same_background_stays_and_another_replaces_it()
    {
        MainCamera();
        var bg = BackGroundManager.Instance!;
        bg.LoadBackGround(1);
        var first = bg.currentBg;
        Assert.NotNull(first);
        bg.LoadBackGround(1);
        Assert.Same(first, bg.currentBg);
        bg.LoadBackGround(3);
        // The old background is checked only after a frame has run, so its removal need not be
        // complete when LoadBackGround returns.
        Rt.Frame(1.0 / 60);
        Assert.False(first.Alive());
        Assert.Equal(3, bg.currentBackGroundId);
        Assert.Equal("Background 3(Clone)", bg.currentBg!.name);
        // Every layer follows the manager, which sits on the camera.
        Assert.All(bg.currentBg.GetComponentsInChildren<BackgroundMove>(), l => Assert.Same(bg.transform, l.cameraPos));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_background_has_a_sky_parallax_layers_and_clouds(int id)
    {
        BackgroundArt.Register(Rt.Assets);
        var t = Rt.Assets.Load<SceneObject>(BackGroundManager.PathOf(id))!;
        var layers = t.GetComponentsInChildren<BackgroundMove>(includeInactive: true);
        Assert.True(layers.Length >= 3);
        // As many distinct speeds as layers means that no two layers share one; layers with equal
        // speeds would move as one and lose the depth between them.
        Assert.Equal(layers.Length, layers.Select(l => l.speed).Distinct().Count());
        Assert.All(layers, l => Assert.Equal(3, l.child.Length));
        Assert.True(t.GetComponentsInChildren<CloudMove>(includeInactive: true).Length >= 3);
        Assert.All(t.GetComponentsInChildren<SpriteRenderer>(includeInactive: true), r => Assert.NotNull(r.sprite));
    }

    [Fact]
    public void Parallax_tiles_wrap_around_the_camera_one_step_per_frame()
    {
        var cam = new SceneObject("camera pos").transform;
        var layer = new SceneObject("layer");
        layer.transform.SetParent(cam, false);
        var move = layer.AddComponent<BackgroundMove>();
        move.distance = 10;
        move.speed = -0.5f;
        move.cameraPos = cam;
        move.child = Enumerable.Range(0, 3).Select(i =>
        {
            var t = new SceneObject("tile" + i).transform;
            t.SetParent(layer.transform, false);
            return t;
        }).ToArray();
        move.Begin();
        // The tiles all start at 0, and Begin lays them out one distance apart by index, with the
        // middle one on the layer's origin.
        Assert.Equal(new[] { -10f, 0f, 10f }, move.child.Select(c => c.position.X));

        cam.position = new Vector2(4, 0);
        move.Tick();
        // The layer kept half of the camera's travel: it moved 2 m in the world.
        Assert.Equal(-2f, layer.transform.localPosition.X, 3);
        // The camera's move of 4 times the speed of -0.5 gives the local offset of -2, so the
        // layer is at 4 - 2 = 2 in the world. The tiles at -10, 0 and 10 shift by that 2, and none
        // is far enough out to wrap.
        Assert.Equal(new[] { -8f, 2f, 12f }, move.child.Select(c => c.position.X));

        // A jump of 100 m: each tile moves by at most one row length per frame, so it takes several.
        cam.position = new Vector2(104, 0);
        move.Tick();
        // The layer now stands at 104 - 52 = 52, with tiles at 42, 52 and 62. One row length is 3
        // × 10 = 30, so even after a full step the farthest tile is 32 m behind the camera.
        Assert.Contains(move.child, c => MathF.Abs(c.position.X - 104) > 15);
        for (var i = 0; i < 6; i++) move.Tick();
        Assert.All(move.child, c => Assert.InRange(c.position.X - 104, -15f, 15f));
    }

    [Fact]
    public void Clouds_drift_and_jump_to_the_other_side()
    {
        var cam = new SceneObject("camera pos").transform;
        var cloud = new SceneObject("cloud");
        cloud.transform.SetParent(cam, false);
        var c = cloud.AddComponent<CloudMove>();
        c.cameraPos = cam;
        c.distance = 20;
        c.speed = -2f;
        // With no camera following and a camera that stays still, the cloud's movement is its
        // speed times the tick length alone.
        c.speedfollowCamera = 0f;
        c.Begin();
        c.Tick(1f);
        Assert.Equal(-2f, cloud.transform.position.X, 3);
        // The cloud goes from -2 to -20 in nine of these ticks, which is not yet past the limit;
        // the tenth takes it to -22 and it returns at 20. Wrapping at exactly -20 would leave it
        // at 18.
        for (var i = 0; i < 10; i++) c.Tick(1f);
        // Past 20 m to the left it comes back in on the right.
        Assert.Equal(20f, cloud.transform.position.X, 3);
    }
}
