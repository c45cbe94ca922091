using Microsoft.Xna.Framework;
using MotoKestrel.Engine.Animation;
using Xunit;

namespace MotoKestrel.Engine.Tests.Animation;

public sealed class SkeletonPoseTests
{
    private static SkeletonData Arm() => SkeletonJson.ReadText(SkeletonFixtures.Arm, "arm.skeleton.json");

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    [Fact]
    public void A_bone_chain_composes_parent_times_local_whatever_order_the_file_lists_it_in()
    {
        var data = Arm();
        Assert.Equal(new[] { "root", "upper", "lower", "hand" }, data.Bones.Select(b => b.Name));
        var s = new Skeleton(data);
        Near(new Vector2(1, 0), s.FindBone("upper")!.WorldPosition);
        Assert.Equal(90f, s.FindBone("upper")!.WorldRotation, 3);
        // 2 along the upper bone (which points up), then turned back to level.
        Near(new Vector2(1, 2), s.FindBone("lower")!.WorldPosition);
        Assert.Equal(0f, s.FindBone("lower")!.WorldRotation, 3);
        // 1 along the lower bone, stretched twice by its scale.
        Near(new Vector2(3, 2), s.FindBone("hand")!.WorldPosition);

        // Changing a parent moves the children once the world transforms are updated.
        s.FindBone("root")!.Rotation = 90;
        s.UpdateWorldTransform();
        Near(new Vector2(0, 1), s.FindBone("upper")!.WorldPosition);
        Near(new Vector2(-2, 1), s.FindBone("lower")!.WorldPosition);
        Near(new Vector2(-2, 3), s.FindBone("hand")!.WorldPosition);
        Assert.Equal(90f, s.FindBone("hand")!.WorldRotation, 3);
    }

    [Theory]
    // time, upper rotation (setup 90 + keyed), lower x (setup 2 + keyed), keyed scale factor (times the setup 2)
    [InlineData(0.0, 90.0, 2.0, 1.0)]
    [InlineData(0.5, 112.5, 2.25, 2.75)] // InQuad: a quarter of the way; scale on [0,1,0,1] at 0.5 → y(s) where s³ = 0.5
    [InlineData(1.0, 180.0, 2.5, 3.0)]
    [InlineData(1.75, 180.0, 2.875, 3.0)] // stepped: holds the key at 1 s until 2 s
    [InlineData(2.5, 180.0, 3.0, 3.0)] // linear from 180 down to 0 between 2 and 3 s: halfway
    [InlineData(9.0, 90.0, 3.0, 3.0)] // after the last key (not looping): the last values
    public void Keys_and_their_easing_give_the_pose_at_a_time(double time, double upperRotation, double lowerX, double lowerScaleX)
    {
        var data = Arm();
        var s = new Skeleton(data);
        data.FindAnimation("wave")!.Apply(s, (float)time, loop: false);
        Assert.Equal((float)upperRotation, s.FindBone("upper")!.Rotation, 3);
        Assert.Equal((float)lowerX, s.FindBone("lower")!.X, 3);
        if (time == 0.5)
        {
            // Bézier (0, 1) (0, 1): x(u) = u³, y(u) = 1 − (1 − u)³; at x = 0.5, u = ∛0.5.
            var u = MathF.Cbrt(0.5f);
            var f = 1 - MathF.Pow(1 - u, 3);
            Assert.Equal(2 * (1 + 2 * f), s.FindBone("lower")!.ScaleX, 3);
        }
        else Assert.Equal(2 * (float)lowerScaleX, s.FindBone("lower")!.ScaleX, 3);
    }

    [Fact]
    public void Bezier_and_eased_curves_match_their_formulas()
    {
        // x(u) = u³ and y(u) = 3u(1−u)² + 3u²(1−u) + u³: at x = 1/8, u = 1/2 and y = 7/8.
        Assert.Equal(0.875f, KeyCurve.Bezier(0, 1, 0, 1).Evaluate(0.125f), 4);
        Assert.Equal(0.5f, KeyCurve.Bezier(0.42f, 0, 0.58f, 1).Evaluate(0.5f), 4);
        Assert.Equal(Easing.Evaluate(Ease.OutBack, 0.3f), KeyCurve.Eased(Ease.OutBack).Evaluate(0.3f), 5);
        Assert.Equal(0f, KeyCurve.Stepped.Evaluate(0.99f));
    }

    [Fact]
    public void Slot_colour_and_attachment_follow_their_keys_and_a_loop_wraps_the_time()
    {
        var data = Arm();
        var s = new Skeleton(data);
        var hand = s.FindSlot("handPart")!;
        Assert.Equal("open", hand.Attachment!.Name);
        var wave = data.FindAnimation("wave")!;
        Assert.Equal(3f, wave.Duration);

        wave.Apply(s, 1f, loop: false);
        Assert.Equal(new Vector4(0.5f), hand.Color);
        Assert.Equal("open", hand.Attachment!.Name);
        wave.Apply(s, 1.5f, loop: false);
        Assert.Equal("fist", hand.Attachment!.Name);
        wave.Apply(s, 2.6f, loop: false);
        Assert.Null(hand.Attachment);

        // Looping, 3.5 s is 0.5 s into the second pass.
        s.SetToSetupPose();
        wave.Apply(s, 3.5f, loop: true);
        Assert.Equal(112.5f, s.FindBone("upper")!.Rotation, 3);
        Assert.Equal("open", hand.Attachment!.Name);

        // Half strength mixes halfway between the current pose and the keyed one.
        s.SetToSetupPose();
        wave.Apply(s, 1f, loop: false, alpha: 0.5f);
        Assert.Equal(135f, s.FindBone("upper")!.Rotation, 3);
    }
}
