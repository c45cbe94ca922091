/*
 * Exercises the bike's calculation helpers by calling them directly and comparing plain numbers:
 * flip counting from frame angles, generated sound buffers, landing prediction, angle wrapping and
 * the sandbox track's shape. No race or bike is built here. The sound path test is the one that
 * needs a Runtime, because it loads clips through the asset registry and compares them with the
 * arrays the generators return. The landing test supplies its own flat ground, so the predicted
 * time can be checked against the closed formula for a thrown body.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Game;
using Xunit;

namespace MotoKestrel.Game.Tests.Bike;

public sealed class FlipCounterTests
{
    /// <summary>
    /// Whole turns are added or removed until the angle fits: -90 + 360 = 270, and -3590 + 10 × 360
    /// = 10, so an angle many turns away needs the same care as a near one.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(370f, 10f)]
    [InlineData(-3590f, 10f)]
    [InlineData(0f, 0f)]
    public void Frame_angle_is_kept_in_0_to_360(float z, float expected) =>
        Assert.Equal(expected, FlipCounter.FrameAngle(z), 3);

    /// <summary>
    /// A falling angle through 180 counts +1 and a rising one -1. Starting exactly on 180 still
    /// counts, with the sign given by the side the frame leaves to. The cases through 0 differ by
    /// 340 as raw numbers although the frame turned just 20 degrees.
    /// </summary>
    [Theory]
    [InlineData(185f, 175f, 1)]    // clockwise through upside down
    [InlineData(175f, 185f, -1)]   // counter-clockwise through it
    [InlineData(180f, 179f, 1)]
    [InlineData(180f, 181f, -1)]
    [InlineData(200f, 100f, 0)]    // 100 degrees in one step: not a rotation
    [InlineData(350f, 10f, 0)]     // through 0, not through 180
    [InlineData(10f, 350f, 0)]
    [InlineData(170f, 175f, 0)]
    public void Passages_through_180_are_signed_and_big_jumps_ignored(float l, float c, int expected) =>
        Assert.Equal(expected, FlipCounter.Passage(l, c));

    [Fact]
    public void Turning_to_upside_down_and_back_cancels()
    {
        var f = 0;
        // Two pairs cross 180: 170 to 190 gives -1 and 185 to 170 gives +1. The other pairs stay
        // on one side and give 0, so the sum returns to 0.
        float[] angles = { 150, 170, 190, 200, 185, 170, 150 };
        for (var i = 1; i < angles.Length; i++) f += FlipCounter.Passage(angles[i - 1], angles[i]);
        Assert.Equal(0, f);
    }
}

public sealed class BikeSoundTests
{
    /// <summary>
    /// The clip is built on demand: IsMade has to be false straight after loading, and the length
    /// is compared before Data is read. Moving the Data read up would lose the check that the
    /// length is known in advance.
    /// </summary>
    [Theory]
    [InlineData("engine", 0)]
    [InlineData("idle", 0)]
    [InlineData("finish", 0)]
    [InlineData("fly", 0)]
    [InlineData("fly", 1)]
    [InlineData("fly", 2)]
    [InlineData("flip", 1)]
    [InlineData("crash", 2)]
    public void A_sound_asked_for_by_path_has_its_length_before_it_is_made_and_the_same_samples_after(string name, int variant)
    {
        using var rt = new Runtime(dataRoot: Path.GetTempPath());
        BikeSoundAssets.Register(rt.Assets);
        // Engine, idle and finish have one form and a bare path, so their variant is ignored. The
        // others carry the number after a space, as in "BikeSound/fly 1".
        var clip = rt.Assets.Load<AudioClip>(name is "engine" or "idle" or "finish" ? "BikeSound/" + name : $"BikeSound/{name} {variant}")!;
        Assert.False(clip.IsMade);
        float[] direct = name switch
        {
            "engine" => BikeSounds.EngineLoop(),
            "idle" => BikeSounds.EngineIdle(),
            "finish" => BikeSounds.Finish(),
            "fly" => BikeSounds.Fly(variant),
            "flip" => BikeSounds.Flip(variant),
            _ => BikeSounds.Crash(variant),
        };
        Assert.Equal(direct.Length, clip.samples);
        Assert.Equal(direct, clip.Data);
    }

    [Fact]
    public void Every_clip_is_audible_and_never_clips()
    {
        var clips = new List<float[]> { BikeSounds.EngineLoop(), BikeSounds.EngineIdle(), BikeSounds.Finish() };
        for (var v = 0; v < 3; v++)
        {
            clips.Add(BikeSounds.Fly(v));
            clips.Add(BikeSounds.Flip(v));
            clips.Add(BikeSounds.Crash(v));
        }
        foreach (var c in clips)
        {
            // SampleRate / 4 samples is a quarter of a second for one channel.
            Assert.True(c.Length > BikeSounds.SampleRate / 4);
            var peak = c.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
            // This needs its own check: LINQ's Max ranks NaN below other numbers, so a few NaN
            // samples would not show in the peak.
            Assert.DoesNotContain(c, float.IsNaN);
        }
    }

    [Fact]
    public void Variants_differ_and_the_engine_loop_joins_without_a_click()
    {
        // xUnit compares arrays by content, so two separate arrays with equal samples would fail
        // here.
        Assert.NotEqual(BikeSounds.Crash(0), BikeSounds.Crash(1));
        var e = BikeSounds.EngineLoop();
        // The step from the last sample back to the first is no bigger than the steps inside the loop
        // (the firing pulses make the biggest ones).
        var largest = 0f;
        for (var i = 1; i < e.Length; i++) largest = MathF.Max(largest, MathF.Abs(e[i] - e[i - 1]));
        Assert.True(MathF.Abs(e[0] - e[^1]) <= largest, $"seam {MathF.Abs(e[0] - e[^1])} vs {largest}");
    }
}

public sealed class AutopilotPredictionTests
{
    private sealed class FlatGround(float height) : IGroundProbe
    {
        /// <summary>
        /// Both ends strictly on one side of the ground give a positive product and no hit; an end
        /// exactly on the ground counts as a hit. Level segments are refused separately, since they
        /// would divide by zero below. From Y 2 to Y -2 over ground at 0, u is 2 / 4 = 0.5, the
        /// middle of the segment.
        /// </summary>
        public bool Cast(Vector2 from, Vector2 to, out Vector2 point, out Vector2 normal)
        {
            normal = Vector2.UnitY;
            point = default;
            if ((from.Y - height) * (to.Y - height) > 0 || from.Y == to.Y) return false;
            var u = (from.Y - height) / (from.Y - to.Y);
            point = Vector2.Lerp(from, to, u);
            return true;
        }
    }

    [Fact]
    public void Landing_time_on_flat_ground_matches_the_ballistic_flight()
    {
        var b = new BikeReading
        {
            Position = new Vector2(0, 5),
            Velocity = new Vector2(10, 6),
            Gravity = new Vector2(0, -9.81f),
            RearAxle = BikeRig.RearAxle,
            FrontAxle = BikeRig.FrontAxle,
        };
        Assert.True(AutopilotBrain.PredictLanding(b, new FlatGround(0), out var t, out var point, out _));
        // The wheels' bottom starts (radius - axle offset) below the frame centre.
        var h = 5f - (BikeRig.WheelRadius - BikeRig.RearAxle.Y);
        // The positive root of h + 6t - 9.81t²/2 = 0, with h the height of the wheels' bottom at
        // the start. X starts at 0 with speed 10 and no sideways gravity, so the landing point is
        // 10 times this time.
        var expected = (6f + MathF.Sqrt(36f + 2 * 9.81f * h)) / 9.81f;
        Assert.Equal(expected, t, 2);
        Assert.Equal(10f * expected, point.X, 1);
    }

    /// <summary>
    /// One full turn is taken off or added: 190 - 360 = -170. 540 comes out as +180, so the half
    /// turn itself keeps its positive sign there.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    public void Wrap_keeps_angles_within_half_a_turn(float a, float expected) =>
        Assert.Equal(expected, AutopilotBrain.Wrap(a), 3);

    [Fact]
    public void Sandbox_track_climb_is_thirty_degrees_and_the_line_runs_left_to_right()
    {
        var t = SandboxTrack.Create();
        var slope = MathHelper.ToDegrees(MathF.Atan2(t.ClimbTop.Y - t.ClimbFoot.Y, t.ClimbTop.X - t.ClimbFoot.X));
        Assert.Equal(30f, slope, 1);
        // Equal X values pass, so a vertical face is allowed; a point further left than the one
        // before it is not.
        for (var i = 1; i < t.Ground.Count; i++) Assert.True(t.Ground[i].X >= t.Ground[i - 1].X, $"point {i} goes back");
        Assert.True(t.FinishX > t.BigRampLip.X && t.BigRampLip.X > t.ClimbTop.X && t.ClimbTop.X > t.KickerLip.X);
    }
}
