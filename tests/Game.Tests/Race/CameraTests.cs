/*
 * Covers camera sizing and camera movement. CameraSizingTests feeds numbers to static functions
 * and needs no scene. CameraRigTests builds a rig and two possible targets with Setup, then
 * advances it through Rt.Frame in steps of 1/60 s. Setup turns smoothing off, so one frame puts
 * the rig exactly where its targets pull it; the smoothing test turns the horizontal part back on.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

public sealed class CameraSizingTests
{
    /// <summary>
    /// The size is half the visible height. The design gives 5 from its height and 10 / aspect from
    /// its width: 10 / (1080 / 2340) = 21.667 on the tall screen, 10 / (2340 / 1080) = 4.6154 on
    /// the wide one. isMax true takes the smaller of the two, false the larger.
    /// </summary>
    [Theory]
    // Tall screen, design 20 × 10: covering keeps the height, showing whole takes the width.
    [InlineData(1080, 2340, true, 5f)]
    [InlineData(1080, 2340, false, 21.667f)]
    // Wide screen: covering takes the width's share of the height.
    [InlineData(2340, 1080, true, 4.6154f)]
    [InlineData(2340, 1080, false, 5f)]
    // Exactly the design's shape: both agree.
    [InlineData(2000, 1000, true, 5f)]
    [InlineData(2000, 1000, false, 5f)]
    public void Orthographic_size_follows_the_screen_shape(int w, int h, bool isMax, float expected) =>
        Assert.Equal(expected, CameraAutoScale.OrthographicSize(w, h, new Vector2(20, 10), isMax), 2);

    /// <summary>
    /// The larger of the two axis ratios is used for both axes, then enlarged by 0.1 %. For the
    /// first row that is max(1920 / 200, 1080 / 100) = 10.8, giving 2160 × 1080 and, times 1.001,
    /// 2162.16 × 1081.08.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 1920, 1080, 2162.16f, 1081.08f)]   // wider picture than the canvas: height fills
    [InlineData(100, 100, 1920, 1080, 1921.92f, 1921.92f)]  // square picture on a wide canvas: width fills
    public void A_full_screen_picture_covers_the_canvas_with_a_little_to_spare(float sw, float sh, float cw, float ch, float w, float h)
    {
        var s = ScaleBackGroundByDevice.CoverSize(new Vector2(sw, sh), Vector2.One, new Vector2(cw, ch));
        Assert.Equal(w, s.X, 1);
        Assert.Equal(h, s.Y, 1);
        Assert.True(s.X >= cw && s.Y >= ch);
    }
}

public sealed class CameraRigTests : GameTestBase
{
    private (CameraRig rig, Transform a, Transform b) Setup()
    {
        var cam = new SceneObject("cam");
        cam.AddComponent<Camera>().orthographicSize = 5;
        var rig = cam.AddComponent<CameraRig>();
        rig.smoothTimeH = rig.smoothTimeV = 0;
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        return (rig, a, b);
    }

    [Fact]
    public void Targets_pull_by_their_influence_on_each_axis()
    {
        var (rig, a, b) = Setup();
        a.position = new Vector2(0, 0);
        b.position = new Vector2(10, 8);
        rig.AddCameraTarget(a, 1f, 1f);
        rig.AddCameraTarget(b, 3f, 0f);
        Rt.Frame(1.0 / 60);
        // Each axis is an average weighted by influence: x = (0 × 1 + 10 × 3) / (1 + 3) = 7.5. On
        // y the second target weighs 0, so its height of 8 has no effect.
        Assert.Equal(7.5f, rig.transform.position.X, 3);
        Assert.Equal(0f, rig.transform.position.Y, 3);

        rig.RemoveCameraTarget(b);
        a.position = new Vector2(-4, 2);
        Rt.Frame(1.0 / 60);
        Assert.Equal(new Vector2(-4, 2), rig.transform.position);
    }

    [Fact]
    public void Smoothing_approaches_without_overshoot_and_an_instant_move_skips_it()
    {
        var (rig, a, _) = Setup();
        rig.smoothTimeH = 0.3f;
        rig.MoveCameraInstantlyToPosition(Vector2.Zero);
        a.position = new Vector2(20, 0);
        rig.AddCameraTarget(a);
        var last = 0f;
        for (var i = 0; i < 120; i++)
        {
            Rt.Frame(1.0 / 60);
            var x = rig.transform.position.X;
            // The lower bound is the previous position, so over these two seconds the camera may
            // neither step back nor pass the target at 20.
            Assert.InRange(x, last, 20f);
            last = x;
        }
        Assert.Equal(20f, last, 1);
        rig.MoveCameraInstantlyToPosition(new Vector2(-50, 3));
        // Checked without a frame in between, because the target at 20 is still registered and
        // would start pulling the camera back.
        Assert.Equal(new Vector2(-50, 3), rig.transform.position);
    }

    [Fact]
    public void A_crash_message_shakes_with_the_first_preset_and_the_camera_settles_back()
    {
        var (rig, a, _) = Setup();
        rig.shakePresets.Add(new ShakePreset { strength = new Vector2(0.5f, 0.5f), duration = 0.3f, frequency = 20 });
        // A decoy: its strength and its 3 s duration would break both the distance limit and the
        // later check that the shake has ended.
        rig.shakePresets.Add(new ShakePreset { strength = new Vector2(5f, 5f), duration = 3f });
        rig.gameObject.AddComponent<ShakeCamera>();
        a.position = new Vector2(3, 1);
        rig.AddCameraTarget(a);
        Rt.Frame(1.0 / 60);
        RxManager.ShakeCamera.OnNext(true);
        var biggest = 0f;
        for (var i = 0; i < 12; i++)
        {
            Rt.Frame(1.0 / 60);
            // Without smoothing the unshaken camera sits on the target, so this distance is the
            // shake offset alone. Its limit of 0.71 is the diagonal of a 0.5 × 0.5 offset.
            biggest = MathF.Max(biggest, Vector2.Distance(rig.transform.position, a.position));
        }
        Assert.InRange(biggest, 0.05f, 0.71f); // the first preset, not the second
        // The first 12 frames last 0.2 s, inside the 0.3 s shake; these 20 bring the total to
        // about 0.53 s, well after its end.
        for (var i = 0; i < 20; i++) Rt.Frame(1.0 / 60);
        Assert.False(rig.IsShaking);
        Assert.Equal(a.position, rig.transform.position);
    }

    [Fact]
    public void Screen_size_in_world_units_comes_from_the_size_and_the_aspect()
    {
        var (rig, _, _) = Setup();
        rig.CalculateScreenSize();
        var screen = Camera.CurrentScreenSize;
        // An orthographic size of 5 is half the height, hence 10; the width is that height times
        // the screen's aspect.
        Assert.Equal(10f, rig.ScreenSizeInWorldCoordinates.Y, 3);
        Assert.Equal(10f * screen.X / screen.Y, rig.ScreenSizeInWorldCoordinates.X, 3);
    }
}
