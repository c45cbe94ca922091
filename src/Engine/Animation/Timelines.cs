using Microsoft.Xna.Framework;

namespace MotoKestrel.Engine.Animation;

/// <summary>
/// Keys of one property over time. Key times rise (equal times allowed, the later key wins at that
/// instant); before the first key the first value holds, after the last key the last value holds.
/// The curve of key i shapes the way from key i to key i + 1.
/// </summary>
public abstract class Timeline
{
    public readonly float[] Times;
    public readonly KeyCurve[] Curves;

    protected Timeline(float[] times, KeyCurve[] curves)
    {
        Times = times;
        Curves = curves;
    }

    /// <summary>Time of the last key.</summary>
    public float Duration => Times.Length == 0 ? 0f : Times[^1];

    /// <summary>Sets the skeleton's property from the keys at <paramref name="time"/>, mixed in by <paramref name="alpha"/> (1 = replace).</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);

    /// <summary>The key at or before <paramref name="time"/> (−1 before the first) and the eased fraction towards the next.</summary>
    protected int Locate(float time, out float fraction)
    {
        fraction = 0f;
        var times = Times;
        if (time < times[0]) return -1;
        var n = times.Length;
        if (time >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        var span = times[lo + 1] - times[lo];
        fraction = span <= 0f ? 1f : Curves[lo].Evaluate((time - times[lo]) / span);
        return lo;
    }

    /// <summary>The keyed value at <paramref name="time"/> of a single-number series.</summary>
    protected float Value(float[] values, float time)
    {
        var i = Locate(time, out var f);
        if (i < 0) return values[0];
        if (i >= values.Length - 1) return values[^1];
        return values[i] + (values[i + 1] - values[i]) * f;
    }
}

/// <summary>Bone rotation: degrees added to the setup rotation. Values are not wrapped: 0 → 360 is one whole turn.</summary>
public sealed class RotateTimeline : Timeline
{
    public readonly int BoneIndex;
    public readonly float[] Angles;

    public RotateTimeline(int bone, float[] times, KeyCurve[] curves, float[] angles) : base(times, curves)
    {
        BoneIndex = bone;
        Angles = angles;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var b = skeleton.Bones[BoneIndex];
        var target = b.Data.Rotation + Value(Angles, time);
        b.Rotation += (target - b.Rotation) * alpha;
    }
}

/// <summary>A bone property keyed as an x and a y value together.</summary>
public abstract class BoneXYTimeline : Timeline
{
    public readonly int BoneIndex;
    public readonly float[] Xs, Ys;

    protected BoneXYTimeline(int bone, float[] times, KeyCurve[] curves, float[] xs, float[] ys) : base(times, curves)
    {
        BoneIndex = bone;
        Xs = xs;
        Ys = ys;
    }
}

/// <summary>Bone position: an offset added to the setup position.</summary>
public sealed class TranslateTimeline : BoneXYTimeline
{
    public TranslateTimeline(int bone, float[] times, KeyCurve[] curves, float[] xs, float[] ys) : base(bone, times, curves, xs, ys) { }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var b = skeleton.Bones[BoneIndex];
        var x = b.Data.X + Value(Xs, time);
        var y = b.Data.Y + Value(Ys, time);
        b.X += (x - b.X) * alpha;
        b.Y += (y - b.Y) * alpha;
    }
}

/// <summary>Bone scale: factors multiplied with the setup scale.</summary>
public sealed class ScaleTimeline : BoneXYTimeline
{
    public ScaleTimeline(int bone, float[] times, KeyCurve[] curves, float[] xs, float[] ys) : base(bone, times, curves, xs, ys) { }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var b = skeleton.Bones[BoneIndex];
        var x = b.Data.ScaleX * Value(Xs, time);
        var y = b.Data.ScaleY * Value(Ys, time);
        b.ScaleX += (x - b.ScaleX) * alpha;
        b.ScaleY += (y - b.ScaleY) * alpha;
    }
}

/// <summary>Slot colour (red, green, blue, alpha in 0..1), replacing the setup colour.</summary>
public sealed class ColorTimeline : Timeline
{
    public readonly int SlotIndex;
    public readonly Vector4[] Colors;

    public ColorTimeline(int slot, float[] times, KeyCurve[] curves, Vector4[] colors) : base(times, curves)
    {
        SlotIndex = slot;
        Colors = colors;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var s = skeleton.Slots[SlotIndex];
        var i = Locate(time, out var f);
        Vector4 c;
        if (i < 0) c = Colors[0];
        else if (i >= Colors.Length - 1) c = Colors[^1];
        else c = Vector4.Lerp(Colors[i], Colors[i + 1], f);
        s.Color = Vector4.Lerp(s.Color, c, alpha);
    }
}

/// <summary>Which attachment a slot shows (null hides it); always stepped, and applied whenever alpha is above one half.</summary>
public sealed class AttachmentTimeline : Timeline
{
    public readonly int SlotIndex;
    public readonly string?[] Names;

    public AttachmentTimeline(int slot, float[] times, string?[] names) : base(times, SteppedCurves(times.Length))
    {
        SlotIndex = slot;
        Names = names;
    }

    private static KeyCurve[] SteppedCurves(int n)
    {
        var c = new KeyCurve[n];
        Array.Fill(c, KeyCurve.Stepped);
        return c;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        if (alpha <= 0.5f) return;
        var i = Math.Max(0, Locate(time, out _));
        var s = skeleton.Slots[SlotIndex];
        s.Attachment = s.Data.GetAttachment(Names[i]);
    }
}
