using MotoKestrel.Engine;
using MotoKestrel.Game.Art;

namespace MotoKestrel.Game;

/// <summary>
/// The sound of a lost race: three falling notes, the last one sliding down with a slow wobble,
/// about 1.3 seconds. Synthesised once per process and shared (the clip is never changed).
/// </summary>
internal static class LossSound
{
    private static readonly Lazy<AudioClip> Shared = new(() => new AudioClip("Audio/result_loss", Make(), Synth.SampleRate, 1));

    public static AudioClip Clip => Shared.Value;

    private static float[] Make()
    {
        const float length = 1.3f;
        var rate = Synth.SampleRate;
        var buf = new float[(int)(length * rate)];
        (float start, float freq, float dur, float slide)[] notes = { (0f, 392f, 0.2f, 0f), (0.22f, 370f, 0.2f, 0f), (0.44f, 349.2f, 0.8f, -60f) };
        foreach (var (start, freq, dur, slide) in notes)
        {
            var first = (int)(start * rate);
            var phase = 0.0;
            for (var i = 0; i < (int)(dur * rate) && first + i < buf.Length; i++)
            {
                var t = i / (float)rate;
                var f = freq + slide * (t / dur) + (slide != 0 ? 6f * MathF.Sin(2 * MathF.PI * 5f * t) : 0f);
                phase += 2 * Math.PI * f / rate;
                var env = Math.Min(1f, t / 0.01f) * Math.Min(1f, (dur - t) / 0.08f);
                var s = MathF.Sin((float)phase) + 0.35f * MathF.Sin(2 * (float)phase) + 0.15f * MathF.Sin(3 * (float)phase);
                buf[first + i] += 0.45f * env * s;
            }
        }
        return buf;
    }
}
