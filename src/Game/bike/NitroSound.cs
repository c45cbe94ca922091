using MotoKestrel.Engine;
using MotoKestrel.Game.Art;

namespace MotoKestrel.Game;

/// <summary>
/// The roar of burning nitro, synthesised once per process: a rushing band of noise over a low
/// growl with a slow flutter, 1.2 s that loop without a seam (the end is faded into the start).
/// </summary>
public static class NitroSound
{
    public const string Path = "Audio/nitro";
    private const float Seconds = 1.2f;
    private static readonly Lazy<AudioClip> Made = new(() => new AudioClip(Path, Pcm(), Synth.SampleRate, 1));

    public static AudioClip Clip => Made.Value;

    /// <summary>Mono samples in −1..1, peak 0.7.</summary>
    public static float[] Pcm()
    {
        var rate = Synth.SampleRate;
        var n = (int)(Seconds * rate);
        var fade = n / 6;
        var raw = new float[n + fade];
        uint seed = 0x9E3779B9u;
        float lp1 = 0, lp2 = 0, hp = 0, prev = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            var white = (seed >> 8) / 8388608f - 1f;
            // Band of noise: two low passes, minus what is below the band.
            lp1 += 0.18f * (white - lp1);
            lp2 += 0.18f * (lp1 - lp2);
            hp += 0.02f * (lp2 - hp);
            var rush = lp2 - hp;
            var t = i / (float)rate;
            // Whole cycles over the loop, so the flutter and the growl meet themselves at the seam.
            var flutter = 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 5f / Seconds * t);
            var growlPhase = 2 * MathF.PI * (80f / Seconds) * t;
            var growl = 0.35f * MathF.Sin(growlPhase) + 0.15f * MathF.Sin(2 * growlPhase + 0.7f);
            var v = flutter * (1.6f * rush + growl * 0.5f);
            raw[i] = 0.6f * v + 0.4f * prev;
            prev = v;
        }
        var pcm = new float[n];
        for (var i = 0; i < n; i++) pcm[i] = raw[i];
        // The tail past the loop's end is faded in over its start.
        for (var i = 0; i < fade; i++)
        {
            var k = i / (float)fade;
            pcm[i] = pcm[i] * k + raw[n + i] * (1 - k);
        }
        var peak = 1e-6f;
        foreach (var s in pcm) peak = MathF.Max(peak, MathF.Abs(s));
        for (var i = 0; i < n; i++) pcm[i] *= 0.7f / peak;
        return pcm;
    }
}
