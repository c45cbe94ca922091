/*
 * Checks how the audio system turns down the sum of its voices to stay under a ceiling, and how a
 * clip finds its peak and makes its samples. xUnit builds a new instance for each test, so each
 * gets its own runtime, whose audio system is pointed at a recording device. Sources only ask to
 * play; the gains reach the device when a frame runs, so the tests call Frame before they read
 * what was sent.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Audio;

public sealed class AudioHeadroomTests : IDisposable
{
    /// <summary>Remembers the last gain and pitch each voice was sent.</summary>
    private sealed class Device : IAudioBackend
    {
        /// <summary>
        /// Keyed by voice number. Stop removes the entry but Pause leaves it, so a paused voice
        /// still shows the last gain it was sent.
        /// </summary>
        public readonly Dictionary<int, (float gain, float pitch)> Sent = new();
        private int _next;
        public string Name => "record";
        public bool IsSilent => true;
        /// <summary>
        /// Numbers count up from 1, so the first voice started in a test is Sent[1].
        /// </summary>
        public int Start(AudioClip clip, float gain, float pitch, bool loop, float offsetSeconds) { Sent[++_next] = (gain, pitch); return _next; }
        public void Update(int voice, float gain, float pitch) => Sent[voice] = (gain, pitch);
        public void Pause(int voice, bool paused) { }
        public void Stop(int voice) => Sent.Remove(voice);
        public void EndFrame() { }
        public void Dispose() { }
        /// <summary>
        /// Takes every voice to hit its peak at the same instant: three voices at gain 1 and peak
        /// 0.5 give 1.5.
        /// </summary>
        public float WorstCase(float peak) => Sent.Values.Sum(v => v.gain) * peak;
    }

    private readonly Runtime _rt = new(Path.GetTempPath());
    private readonly Device _device = new();
    private readonly AudioSystem _audio;

    public AudioHeadroomTests()
    {
        _audio = AudioSystem.For(_rt)!;
        _audio.Backend = _device;
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>A clip whose loudest sample is 0.5.</summary>
    private static AudioClip Clip() => new("half", Enumerable.Range(0, 2000).Select(i => 0.5f * MathF.Sin(i * 0.1f)).ToArray(), 1000);

    /// <summary>
    /// playOnAwake is turned off so that the explicit Play is the one start, made after the clip
    /// and volume are set.
    /// </summary>
    private AudioSource Playing(float volume, bool loop = true)
    {
        var o = new SceneObject("s");
        var s = o.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = Clip();
        s.loop = loop;
        s.volume = volume;
        s.Play();
        return s;
    }

    /// <summary>
    /// Each voice adds volume times clip peak to the load, so three at volume 1 and peak 0.5 load
    /// 1.5, and the scale drops to the ceiling divided by that. The drop must come in the same
    /// frame as the new voices, while the rise is gradual.
    /// </summary>
    [Fact]
    public void Voices_that_would_sum_past_the_ceiling_are_scaled_the_frame_they_start_and_recover_slowly()
    {
        var a = Playing(1f);
        _rt.Frame();
        Assert.Equal(1f, _audio.Headroom.Scale); // 0.5 worst case: room to spare
        Assert.Equal(1f, _device.Sent.Values.Single().gain);

        var b = Playing(1f);
        var c = Playing(1f);
        _rt.Frame();
        Assert.Equal(1.5f, _audio.Headroom.Load, 3);
        Assert.True(_device.WorstCase(0.5f) <= AudioHeadroom.Ceiling + 1e-4f, $"worst case {_device.WorstCase(0.5f)}");
        Assert.Equal(AudioHeadroom.Ceiling / 1.5f, _audio.Headroom.Scale, 3);

        // A louder voice counts at once; a pitch change passes through untouched.
        a.pitch = 1.5f;
        // The load becomes 2 × 0.5 + 0.5 + 0.5 = 2, so the scale has to fall further within this
        // one frame.
        a.volume = 2f;
        _rt.Frame();
        Assert.True(_device.WorstCase(0.5f) <= AudioHeadroom.Ceiling + 1e-4f);
        Assert.Contains(_device.Sent.Values, v => v.pitch == 1.5f);

        // Paused voices are silent and leave room; the scale comes back over a few tenths of a second.
        b.Pause();
        c.Stop();
        // Only this voice still counts, at a load of 0.5, yet the scale must not jump straight
        // back to 1.
        a.volume = 1f;
        _rt.Frame();
        var after = _audio.Headroom.Scale;
        Assert.True(after < 1f);
        for (var i = 0; i < 120; i++) _rt.Frame();
        Assert.Equal(1f, _audio.Headroom.Scale, 2);
        Assert.Equal(1f, _device.Sent[1].gain, 2);

        // Back from the pause it counts again before it is heard.
        b.UnPause();
        _rt.Frame();
        Assert.True(_device.WorstCase(0.5f) <= AudioHeadroom.Ceiling + 1e-4f);
    }

    /// <summary>
    /// The peak is the largest absolute value, so -0.7 beats 0.3, and the NaN is passed over. It is
    /// cached: writing into Data goes unnoticed until MarkChanged.
    /// </summary>
    [Fact]
    public void The_peak_of_a_clip_is_found_once_and_again_after_a_change()
    {
        var clip = new AudioClip("c", new[] { 0.1f, -0.7f, float.NaN, 0.3f }, 1000);
        Assert.Equal(0.7f, clip.Peak);
        clip.Data[0] = 0.9f;
        Assert.Equal(0.7f, clip.Peak);
        clip.MarkChanged();
        Assert.Equal(0.9f, clip.Peak);
    }

    /// <summary>
    /// The count of 3 is per channel: 3 / 1000 Hz gives 0.003 s, while the maker returns 3 × 2 = 6
    /// values. Eight parallel readers must share one array from a single call of the maker.
    /// </summary>
    [Fact]
    public void A_clip_given_a_maker_knows_its_length_at_once_and_makes_its_samples_once()
    {
        var calls = 0;
        var clip = new AudioClip("made", 3, () => { Interlocked.Increment(ref calls); return new[] { 0.1f, 0.2f, 0.1f, 0.2f, -0.4f, 0.1f }; }, 1000, 2);
        Assert.Equal((3, 0.003f), (clip.samples, clip.length));
        Assert.False(clip.IsMade);
        var seen = new float[8][];
        Parallel.For(0, seen.Length, i => seen[i] = clip.Data);
        Assert.True(clip.IsMade);
        Assert.Equal(1, calls);
        Assert.All(seen, d => Assert.Same(clip.Data, d));
        Assert.Equal(0.4f, clip.Peak);

        // One channel of 4 samples needs 4 values, so a maker giving 3 throws on first access to
        // Data and the clip stays unmade.
        var wrong = new AudioClip("wrong", 4, () => new float[3], 1000);
        Assert.Contains("'wrong'", Assert.Throws<InvalidOperationException>(() => wrong.Data).Message);
        Assert.False(wrong.IsMade);
    }

    /// <summary>
    /// Reading the peak would force the samples to be made, so an unmade clip counts as peak 1. The
    /// load is then 1 + 0.5 = 1.5.
    /// </summary>
    [Fact]
    public void A_silent_device_plays_a_clip_without_making_its_samples_and_counts_it_at_full_scale()
    {
        var clip = new AudioClip("lazy", 2000, () => Clip().Data, 1000);
        var o = new SceneObject("s");
        var a = o.AddComponent<AudioSource>();
        a.clip = clip;
        a.loop = true;
        a.Play();
        var b = Playing(1f);
        _rt.Frame();
        _rt.Frame();
        Assert.True(a.isPlaying && b.isPlaying);
        Assert.Equal(2, _device.Sent.Count);
        Assert.False(clip.IsMade);
        // Full scale for the one not made, 0.5 for the other: the pair is turned down to the ceiling as if it were that loud.
        var sent = _device.Sent.Values.Select(v => v.gain).ToArray();
        Assert.True(sent[0] * 1f + sent[1] * 0.5f <= AudioHeadroom.Ceiling + 1e-4f);
        // With both real peaks at 0.5 the true sum lies below the ceiling, which shows the unmade
        // clip was overcounted on purpose.
        Assert.True(sent.Sum() * 0.5f < AudioHeadroom.Ceiling);
    }
}
