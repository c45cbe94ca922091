/*
 * Measures the synthesised sound effects against limits on length, peak and loudness, and looks
 * more closely at the engine loop. The theory reads finished samples from SoundLibrary.Pcm; the
 * other tests call Synth directly to check the loop's seam, its harmonics and repeatability. The
 * last one also registers the sounds in a runtime and loads one back as a clip.
 */
using MotoKestrel.Engine;
using MotoKestrel.Game.Art;
using Xunit;

namespace MotoKestrel.Game.Tests.Art;

public sealed class SynthTests
{
    // Path, shortest and longest length in seconds, lowest and highest RMS level in dBFS.
    [Theory]
    [InlineData(SoundPaths.Click, 0.02, 0.08, -26, -10)]
    [InlineData(SoundPaths.Coin, 0.25, 0.6, -24, -8)]
    [InlineData(SoundPaths.Whoosh, 0.3, 0.8, -24, -8)]
    [InlineData(SoundPaths.Crash, 0.5, 1.2, -26, -8)]
    [InlineData(SoundPaths.Success, 0.8, 1.5, -24, -8)]
    [InlineData(SoundPaths.Beep, 0.1, 0.3, -14, -4)]
    [InlineData(SoundPaths.BeepGo, 0.3, 0.6, -14, -4)]
    [InlineData(SoundPaths.EngineLoop, 0.99, 1.01, -16, -5)]
    [InlineData(SoundPaths.Explosion, 1.0, 1.6, -26, -8)]
    [InlineData(SoundPaths.SawWhirr, 0.5, 1.0, -26, -8)]
    [InlineData(SoundPaths.CannonShot, 0.5, 1.2, -28, -8)]
    [InlineData(SoundPaths.WoodCrack, 0.3, 0.8, -30, -8)]
    public void Sounds_have_their_length_stay_below_full_scale_and_are_loud_enough(string path, double minS, double maxS, double minDb, double maxDb)
    {
        var pcm = SoundLibrary.Pcm[path];
        // The samples are mono, so length over rate is the duration; stereo data would come out
        // twice as long.
        var seconds = pcm.Length / (double)Synth.SampleRate;
        Assert.InRange(seconds, minS, maxS);
        Assert.All(pcm, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(Synth.PeakOf(pcm), 0.5f, 0.81f);
        var db = 20 * Math.Log10(Synth.Rms(pcm));
        // For the beeps, -14 to -4 dB means an RMS between about 0.2 and 0.63.
        Assert.InRange(db, minDb, maxDb);
        // One-shots fade out instead of stopping with a click.
        if (path != SoundPaths.EngineLoop) Assert.True(MathF.Abs(pcm[^1]) < 0.02f, $"{path} ends at {pcm[^1]}");
        var dir = Environment.GetEnvironmentVariable("MK_SOUND_DIR");
        // Comes after the checks, so a sound that fails one of them is not written.
        if (!string.IsNullOrEmpty(dir)) WavFile.Write(Path.Combine(dir, path.Replace('/', '_') + ".wav"), pcm);
    }

    [Fact]
    public void The_engine_loop_repeats_without_a_seam_and_is_rich_in_harmonics()
    {
        var pcm = Synth.EngineLoop();
        // The step from the last sample back to the first is no bigger than the loop's usual steps.
        var steps = new List<float>();
        for (var i = 1; i < pcm.Length; i++) steps.Add(MathF.Abs(pcm[i] - pcm[i - 1]));
        steps.Sort();
        // Of 1000 sorted steps this picks index 990. A percentile keeps a few rare jumps from
        // raising the limit, as the maximum would.
        var typical = steps[(int)(steps.Count * 0.99)];
        Assert.True(MathF.Abs(pcm[0] - pcm[^1]) <= typical, $"seam {MathF.Abs(pcm[0] - pcm[^1])} against 99th percentile step {typical}");
        // Harmonic content: energy well above the firing frequency, not a plain hum.
        double Band(double freq)
        {
            // Correlates the loop with a cosine and a sine of one frequency. Combining the two
            // makes the result independent of phase, and dividing by the length makes it
            // independent of duration: a full-scale sine at that frequency gives about 0.5.
            double re = 0, im = 0;
            for (var i = 0; i < pcm.Length; i++)
            {
                var a = 2 * Math.PI * freq * i / Synth.SampleRate;
                re += pcm[i] * Math.Cos(a);
                im += pcm[i] * Math.Sin(a);
            }
            return Math.Sqrt(re * re + im * im) / pcm.Length;
        }
        var low = Band(Synth.EngineFundamental);
        var formant = Band(260) + Band(280) + Band(240);
        var upper = Band(800) + Band(820) + Band(840);
        // Both limits are ratios to the fundamental, so the loop's volume cancels out.
        Assert.True(formant > low * 0.3, $"little energy near 260 Hz ({formant} vs {low})");
        Assert.True(upper > low * 0.1, $"little energy near 820 Hz ({upper} vs {low})");
    }

    [Fact]
    public void Sounds_are_the_same_on_every_run_and_register_as_clips()
    {
        Assert.Equal(Synth.Crash(), Synth.Crash());
        using var rt = new Runtime(dataRoot: Path.GetTempPath());
        SoundLibrary.Register(rt);
        var clip = rt.Assets.Load<AudioClip>(SoundPaths.Coin);
        Assert.NotNull(clip);
        Assert.Equal(Synth.SampleRate, clip!.frequency);
        Assert.Equal(1, clip.channels);
        // With one channel, the clip's sample count equals the length of the raw data.
        Assert.Equal(SoundLibrary.Pcm[SoundPaths.Coin].Length, clip.samples);
    }
}
