/*
 * Judges rendered music by measurement: length, level, loop seam, frequency balance and
 * repeatability. Finished clips come from MusicLibrary.Clips, while Themes, Mix and Score are also
 * called directly to check rendering and notation. Channel splits a stereo clip and Band measures
 * how much of a signal lies below or above a frequency. The theme and sting tests can also write
 * their clips to disk for listening.
 */
using MotoKestrel.Engine;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.Art.Music;
using Xunit;

namespace MotoKestrel.Game.Tests.Art;

public sealed class MusicTests
{
    private static float[] Channel(AudioClip clip, int c)
    {
        var x = new float[clip.samples];
        // Left and right samples alternate, so this holds for stereo only: sample 3 of the right
        // channel is at index 7.
        for (var i = 0; i < x.Length; i++) x[i] = clip.Data[2 * i + c];
        return x;
    }

    /// <summary>RMS of a signal through a one-pole low-pass (or the remainder above it) at <paramref name="cutoff"/>.</summary>
    private static double Band(float[] x, float cutoff, bool high)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Synth.SampleRate);
        float y = 0, y2 = 0;
        double sum = 0;
        foreach (var v in x)
        {
            // Two equal stages in series cut more steeply than one. The high part is whatever the
            // low part leaves of the input, so one loop serves both cases.
            y += a * (v - y);
            y2 += a * (y - y2);
            var o = high ? v - y2 : y2;
            sum += o * (double)o;
        }
        return Math.Sqrt(sum / x.Length);
    }

    [Theory]
    [InlineData(MusicPaths.Home, 86, 98)]
    [InlineData(MusicPaths.RaceOne, 144, 156)]
    [InlineData(MusicPaths.RaceTwo, 122, 134)]
    public void Themes_last_half_a_minute_stay_below_full_scale_and_loop_without_a_seam(string path, int bpmLow, int bpmHigh)
    {
        var clip = MusicLibrary.Clips[path];
        Assert.Equal(2, clip.channels);
        Assert.Equal(Synth.SampleRate, clip.frequency);
        Assert.InRange(clip.length, 30f, 60f);
        Assert.All(clip.Data, v => Assert.True(float.IsFinite(v)));
        var peak = Synth.PeakOf(clip.Data);
        // The upper bound allows a hair of float rounding over the themes' peak; the lower one
        // catches a nearly silent render.
        Assert.InRange(peak, 0.5f, Themes.Peak + 1e-4f);
        var db = 20 * Math.Log10(Synth.Rms(clip.Data));
        // An RMS of about 0.063 is -24 dB and one of about 0.355 is -9 dB.
        Assert.InRange(db, -24, -9);
        for (var c = 0; c < 2; c++)
        {
            var x = Channel(clip, c);
            // The step from the last sample back to the first is an ordinary step of the music around it.
            var near = 0f;
            // Compares 255 steps at each end of the channel and keeps the largest, so the limit
            // for the seam follows how lively the music is right there.
            for (var i = 1; i < 256; i++) near = MathF.Max(near, MathF.Max(MathF.Abs(x[i] - x[i - 1]), MathF.Abs(x[^i] - x[^(i + 1)])));
            var seam = MathF.Abs(x[0] - x[^1]);
            Assert.True(seam <= 1.5f * near, $"{path} channel {c}: seam {seam} against the largest step near it {near}");
            // The loop is not cut in silence: music sounds on both sides of the seam.
            Assert.True(Synth.Rms(x.AsSpan(0, 2205)) > 0.01f && Synth.Rms(x.AsSpan(x.Length - 2205)) > 0.01f, $"{path} channel {c} is quiet at the seam");
        }
        // A whole number of bars of its tempo: the loop ends on a bar line.
        var beats = clip.length * (bpmLow + bpmHigh) / 2.0 / 60.0;
        // Only the midpoint of the two tempo bounds is used: 86 and 98 give 92 beats a minute, at
        // which 48 beats, or 12 bars of four, last about 31.3 s. The tolerance is 0.15 of a bar.
        Assert.True(Math.Abs(beats / 4 - Math.Round(beats / 4)) < 0.15, $"{path}: {beats:0.00} beats");
        WriteIfAsked(path, clip);
    }

    [Theory]
    [InlineData(MusicPaths.Home)]
    [InlineData(MusicPaths.RaceOne)]
    [InlineData(MusicPaths.RaceTwo)]
    [InlineData(MusicPaths.Sting)]
    public void Every_piece_has_bass_melody_and_drums(string path)
    {
        var mono = Channel(MusicLibrary.Clips[path], 0);
        // The limits below are shares of this overall level, so they do not depend on how loud the
        // piece is.
        var all = Synth.Rms(mono);
        Assert.True(Band(mono, 150f, high: false) > 0.25 * all, $"{path}: little bass");
        Assert.True(Band(mono, 6000f, high: true) > 0.02 * all, $"{path}: no cymbals or hats");
        // The melody's register (roughly 300 Hz to 2 kHz) carries a good share.
        var mid = Band(mono, 300f, high: true) - Band(mono, 2000f, high: true);
        // What sounds above 300 Hz less what sounds above 2 kHz leaves the middle. Both are RMS
        // levels, so this is a rough share and not an exact band level.
        Assert.True(mid > 0.15 * all, $"{path}: little in the melody's register");
    }

    [Fact]
    public void The_sting_is_short_and_rings_out_to_silence()
    {
        var clip = MusicLibrary.Clips[MusicPaths.Sting];
        Assert.InRange(clip.length, 2f, 6f);
        Assert.InRange(Synth.PeakOf(clip.Data), 0.5f, Themes.Peak + 1e-4f);
        // The last two values are the final left and right samples.
        Assert.True(MathF.Abs(clip.Data[^1]) < 1e-3f && MathF.Abs(clip.Data[^2]) < 1e-3f);
        // These 8820 interleaved values are 4410 samples per channel.
        Assert.True(Synth.Rms(clip.Data.AsSpan(clip.Data.Length - 8820)) < 0.02f, "the sting still sounds at its end");
        WriteIfAsked(MusicPaths.Sting, clip);
    }

    [Fact]
    public void Music_is_the_same_every_time_and_the_pieces_differ()
    {
        // The piece is rendered twice and compared by value, so rendering must not depend on
        // unseeded randomness.
        Assert.Equal(Themes.Sting(), Themes.Sting());
        var lengths = MusicPaths.Loops.Select(p => MusicLibrary.Clips[p].samples).ToArray();
        Assert.Equal(lengths.Length, lengths.Distinct().Count());
        // Asking for a render again must hand back the very same collection, not a new one.
        Assert.Same(MusicLibrary.Clips, MusicLibrary.RenderAsync().GetAwaiter().GetResult());
    }

    [Fact]
    public void A_note_held_over_the_end_of_a_loop_goes_on_at_its_start()
    {
        // A chord from half a second before the end, for a second: cut at the end, it would jump.
        var loop = new Mix(Synth.SampleRate * 2, loops: true);
        Instruments.Pad(loop, Synth.SampleRate * 3 / 2, Synth.SampleRate, new[] { 57, 64 }, 1f);
        var x = loop.Left;
        var typical = 0f;
        for (var i = x.Length - 2000; i < x.Length - 1; i++) typical = MathF.Max(typical, MathF.Abs(x[i + 1] - x[i]));
        // The start needs only a tenth of the end's level, which leaves room for the pad to fade
        // after the loop point.
        Assert.True(Synth.Rms(x.AsSpan(0, 4410)) > 0.1f * Synth.Rms(x.AsSpan(x.Length - 4410)), "the held chord stops at the loop point");
        Assert.True(MathF.Abs(x[0] - x[^1]) <= 1.2f * typical);
        // A one-shot drops what falls past its end instead.
        var once = new Mix(1000, loops: false);
        // Wrapped round, index 1005 would land on sample 5. Here it must be dropped without an
        // exception.
        once.Add(1005, 1f, 1f);
        Assert.All(once.Left, v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// Octave n starts at 12 * (n + 1), so F#5 is 72 + 6 = 78 and Bb3 is 48 + 10 = 58.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("Bb3", 58)]
    [InlineData("F#5", 78)]
    [InlineData("B1", 35)]
    public void Note_names_are_midi_numbers(string name, int midi) => Assert.Equal(midi, Score.Note(name));

    [Fact]
    public void A_miscounted_bar_or_chord_is_refused()
    {
        Assert.Throws<FormatException>(() => Score.Melody("C5:2 D5:2 | E5:8", 0.5));
        Assert.Equal(3, Score.Melody("C5:4 D5:2 E5:2 | r:8", 0.5).Count);
        Assert.Throws<FormatException>(() => Score.Chord.Parse("Cdim13"));
        // The lowest E, G and B from 50 upwards are 52, 55 and 59.
        Assert.Equal(new[] { 52, 55, 59 }, Score.Chord.Parse("Em").Voiced(50));
        Assert.Throws<InvalidOperationException>(() => new Score(120, 2, loops: true).SetChords("C G F"));
    }

    private static void WriteIfAsked(string path, AudioClip clip)
    {
        var dir = Environment.GetEnvironmentVariable("MK_SOUND_DIR");
        // Slashes become underscores so that the clips land side by side in one directory.
        if (!string.IsNullOrEmpty(dir)) WavFile.Write(Path.Combine(dir, path.Replace('/', '_') + ".wav"), clip.Data, clip.frequency, clip.channels);
    }
}
