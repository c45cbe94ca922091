/*
 * Checks audio sources and the mixer against a silent device that counts voices. Each test gets
 * its own runtime, and the frame lengths passed to Frame move playback and snapshot blends on by
 * known amounts. Play notes what to start and the next frame hands it to the device, so device
 * counts are read after a frame while isPlaying changes at once. Mixers come from JSON text,
 * either directly or through the asset store and a template.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly Runtime _rt = new(Path.GetTempPath());
    private readonly SilentAudioBackend _device = new();

    public AudioTests() => AudioSystem.For(_rt)!.Backend = _device;
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Engine sits under Sound, so its gain is multiplied by its parent's; -6.0206 dB is a factor
    /// of 0.5. An exposed name is the key for SetFloat and GetFloat and maps to a group. Home lists
    /// Music alone, while Pause lowers both.
    /// </summary>
    private const string MixerJson = """
        {
          "name": "Main",
          "groups": [ {"name": "Music"}, {"name": "Sound"}, {"name": "Engine", "parent": "Sound", "volume": -6.0206} ],
          "exposed": { "MusicVolum": "Music", "SoundVolum": "Sound" },
          "snapshots": [
            {"name": "Home", "volumes": {"Music": 0}},
            {"name": "Pause", "volumes": {"Music": -20, "Sound": -40}}
          ],
          "start": "Home"
        }
        """;

    /// <summary>
    /// At 1000 samples a second, 0.5 s becomes 500 samples, all zero, as the tests here look at
    /// timing and routing rather than sound.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The object is hidden while the source is set up, so the component first wakes with its clip
    /// and flags in place. The setup callback runs after playOnAwake is cleared and can turn it
    /// back on.
    /// </summary>
    private AudioSource Source(AudioClip? clip, Action<AudioSource>? setup = null)
    {
        var o = new SceneObject("src");
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = false;
        setup?.Invoke(s);
        o.SetActive(true);
        return s;
    }

    /// <summary>
    /// The gain is 10^(dB / 20), so -20 dB gives 0.1. At -80 dB the formula would give 0.0001, but
    /// the result must be 0: that level counts as silence. The way back is skipped there, as zero
    /// has no finite decibel value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-60f, 0.001f)]
    [InlineData(-80f, 0f)]
    [InlineData(6.0206f, 2f)]
    public void Decibels_convert_to_linear_gain(float db, float linear)
    {
        Assert.Equal(linear, AudioMixer.DecibelsToLinear(db), 4);
        if (linear > 0) Assert.Equal(db, AudioMixer.LinearToDecibels(linear), 3);
    }

    [Fact]
    public void Source_gain_multiplies_its_volume_the_group_chain_and_the_master()
    {
        var mixer = AudioMixer.FromJson(MixerJson, "main.mixer.json");
        var engine = mixer.FindGroup("Engine")!;
        var s = Source(Clip("c", 1), x => { x.outputAudioMixerGroup = engine; x.volume = 0.8f; });
        Assert.Equal(0.8f * 0.5f, s.EffectiveGain(1f), 3);           // Engine -6 dB under Sound 0 dB
        Assert.True(mixer.SetFloat("SoundVolum", -20f));
        // Sound at -20 dB adds a factor of 0.1 to the chain: 0.8 × 0.5 × 0.1 = 0.04.
        Assert.Equal(0.8f * 0.5f * 0.1f, s.EffectiveGain(1f), 4);
        Assert.True(mixer.GetFloat("SoundVolum", out var db));
        Assert.Equal(-20f, db);
        Assert.False(mixer.SetFloat("NoSuchVolum", 0));
        Assert.False(mixer.GetFloat("NoSuchVolum", out _));
        AudioListener.volume = 0; // full-screen ad
        Assert.Equal(0f, s.EffectiveGain(AudioSystem.For(_rt)!.MasterVolume));
        s.mute = true;
        // The master goes back to 1 so that the zero below can come only from the mute.
        AudioListener.volume = 1;
        Assert.Equal(0f, s.EffectiveGain(1));
    }

    /// <summary>
    /// Blends run in decibels over unscaled time: 30 frames of 1/60 s are half of the 1 s
    /// transition, so Music is halfway from 0 to -20 dB.
    /// </summary>
    [Fact]
    public void Snapshot_blends_over_real_time_even_when_the_game_is_frozen()
    {
        var mixer = AudioMixer.FromJson(MixerJson, "main.mixer.json");
        var music = mixer.FindGroup("Music")!;
        Assert.Equal(0f, mixer.VolumeOf(music));
        Time.timeScale = 0;
        mixer.FindSnapshot("Pause")!.TransitionTo(1f);
        for (var i = 0; i < 30; i++) _rt.Frame(1 / 60.0);
        Assert.Equal(-10f, mixer.VolumeOf(music), 1);
        // Halfway a new transition starts from the blended mix, not from the old snapshot.
        mixer.FindSnapshot("Home")!.TransitionTo(0.5f);
        Assert.Equal(-10f, mixer.VolumeOf(music), 1);
        // A quarter second is half of the new 0.5 s transition, so Music goes from -10 to -5 dB.
        // The 30 frames after that run past its end and must stop at 0.
        for (var i = 0; i < 15; i++) _rt.Frame(1 / 60.0);
        Assert.Equal(-5f, mixer.VolumeOf(music), 1);
        for (var i = 0; i < 30; i++) _rt.Frame(1 / 60.0);
        Assert.Equal(0f, mixer.VolumeOf(music), 3);
        // An exposed parameter that was set wins over the snapshots until it is cleared.
        mixer.SetFloat("MusicVolum", -60);
        mixer.FindSnapshot("Pause")!.TransitionTo(0);
        Assert.Equal(-60f, mixer.VolumeOf(music));
        // The zero-length transition already took effect beneath the override, so -20 dB shows as
        // soon as the override is cleared, without a frame.
        mixer.ClearFloat("MusicVolum");
        Assert.Equal(-20f, mixer.VolumeOf(music));
    }

    /// <summary>
    /// 20 frames of 0.02 s make 0.4 s, short of the 0.5 s clip; 7 more bring it to 0.54 s, past the
    /// end. The finished source gives up its voice and goes back to time 0, while the looping one
    /// keeps its voice.
    /// </summary>
    [Fact]
    public void Non_looping_source_stops_after_its_length_and_looping_one_goes_on()
    {
        var once = Source(Clip("once", 0.5f));
        var looped = Source(Clip("loop", 0.5f), x => x.loop = true);
        once.Play();
        looped.Play();
        Assert.True(once.isPlaying);
        for (var i = 0; i < 20; i++) _rt.Frame(0.02);
        Assert.True(once.isPlaying);
        Assert.Equal(2, _device.LiveVoices);
        for (var i = 0; i < 7; i++) _rt.Frame(0.02);
        Assert.False(once.isPlaying);
        Assert.Equal(0f, once.time);
        Assert.True(looped.isPlaying);
        Assert.InRange(looped.time, 0.0f, 0.1f); // wrapped once
        Assert.Equal(1, _device.LiveVoices);
    }

    /// <summary>
    /// Play takes the clip at the moment of the call, so the swap does not reach the pending start
    /// even though no frame has run yet. Twelve frames, 0.24 s, outlast the 0.2 s clip.
    /// </summary>
    [Fact]
    public void A_clip_swapped_in_while_playing_waits_for_the_next_play()
    {
        var s = Source(Clip("short", 0.2f));
        s.Play();
        s.clip = Clip("long", 5f);
        for (var i = 0; i < 12; i++) _rt.Frame(0.02);
        Assert.False(s.isPlaying); // the short clip ended; the long one was never started
        Assert.Equal(1, _device.Started);
        s.Play();
        for (var i = 0; i < 12; i++) _rt.Frame(0.02);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Pitch_speeds_up_the_clip_and_pause_holds_the_position()
    {
        var s = Source(Clip("c", 1f), x => x.pitch = 2f);
        s.Play();
        // This frame hands the voice to the device without moving the position. The ten after it
        // advance 10 × 0.02 s × pitch 2 = 0.4 s.
        _rt.Frame(0.02);
        for (var i = 0; i < 10; i++) _rt.Frame(0.02);
        Assert.Equal(0.4f, s.time, 3);
        s.Pause();
        Assert.False(s.isPlaying);
        for (var i = 0; i < 10; i++) _rt.Frame(0.02);
        Assert.Equal(0.4f, s.time, 3);
        s.UnPause();
        // The remaining 0.6 s of the clip last 15 frames at 0.04 s each, so 20 are enough to reach
        // the end.
        for (var i = 0; i < 20; i++) _rt.Frame(0.02);
        Assert.False(s.isPlaying);
    }

    /// <summary>
    /// A start waits for the frame, so the second Play replaces the first before the device hears
    /// of it. Once a voice is live, another Play costs a new start but must release the old voice.
    /// </summary>
    [Fact]
    public void Two_plays_in_one_frame_reach_the_device_once_with_the_second_clip()
    {
        var first = Clip("first", 1);
        var second = Clip("second", 1);
        var s = Source(first);
        s.Play();
        s.clip = second;
        s.Play();
        _rt.Frame();
        Assert.Equal(1, _device.Started);
        Assert.Same(second, _device.LastStarted);
        // A play while playing cuts the clip off and starts it again.
        s.Play();
        _rt.Frame();
        Assert.Equal(2, _device.Started);
        Assert.Equal(1, _device.LiveVoices);
    }

    /// <summary>
    /// One-shots need no clip on the source, and isPlaying stays true until the last of them ends.
    /// After the first frame, 8 more of 0.02 s pass the end of the 0.1 s clip, and 12 more pass
    /// that of the 0.3 s one.
    /// </summary>
    [Fact]
    public void One_shots_overlap_each_other_and_end_on_their_own()
    {
        var s = Source(null);
        s.PlayOneShot(Clip("a", 0.1f));
        s.PlayOneShot(Clip("b", 0.3f), 0.5f);
        Assert.True(s.isPlaying);
        _rt.Frame(0.02);
        Assert.Equal(2, _device.LiveVoices);
        for (var i = 0; i < 8; i++) _rt.Frame(0.02);
        Assert.Equal(1, _device.LiveVoices);
        Assert.True(s.isPlaying);
        for (var i = 0; i < 12; i++) _rt.Frame(0.02);
        Assert.False(s.isPlaying);
        Assert.Equal(0, _device.LiveVoices);
    }

    /// <summary>
    /// Hiding frees the voice at once, without waiting for a frame, and Play on a hidden source is
    /// ignored. Showing it again starts playback because of playOnAwake, not because of the ignored
    /// Play.
    /// </summary>
    [Fact]
    public void Hidden_source_stops_does_not_play_and_play_on_awake_starts_it_when_shown()
    {
        var s = Source(Clip("c", 1), x => x.playOnAwake = true);
        Assert.True(s.isPlaying);
        _rt.Frame();
        s.gameObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0, _device.LiveVoices);
        s.Play();
        Assert.False(s.isPlaying);
        s.gameObject.SetActive(true);
        Assert.True(s.isPlaying);
    }

    /// <summary>
    /// Each text refers to a group or snapshot that it does not define. The message must carry both
    /// the file name and the missing name.
    /// </summary>
    [Theory]
    [InlineData("""{"groups":[{"name":"A","parent":"B"}]}""", "'B'")]
    [InlineData("""{"exposed":{"X":"Nope"}}""", "'Nope'")]
    [InlineData("""{"snapshots":[{"name":"S","volumes":{"Nope":0}}]}""", "'Nope'")]
    [InlineData("""{"snapshots":[{"name":"S"}],"start":"T"}""", "'T'")]
    public void Bad_mixer_files_name_the_fault(string json, string expected)
    {
        var e = Assert.Throws<DataException>(() => AudioMixer.FromJson(json, "bad.mixer.json"));
        Assert.Contains("bad.mixer.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The part after # picks a group inside the mixer asset, whose path leaves out .mixer.json.
    /// The clip is put in the store from memory, so no sound file is needed.
    /// </summary>
    [Fact]
    public void Templates_route_sources_to_groups_of_a_mixer_file()
    {
        var dir = Directory.CreateTempSubdirectory("mk-audio");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Audio"));
            File.WriteAllText(Path.Combine(dir.FullName, "Audio", "Main.mixer.json"), MixerJson);
            _rt.Assets.Root = dir.FullName;
            var clip = Clip("coin", 0.2f);
            _rt.Assets.Add("Sound/coin", clip);
            var o = TemplateReader.BuildFromText("""
                {"name":"t","components":[{"type":"AudioSource","clip":"asset:Sound/coin","outputAudioMixerGroup":"asset:Audio/Main#Sound"}]}
                """, "t.json", _rt.Assets);
            var s = o.GetComponent<AudioSource>()!;
            Assert.Same(clip, s.clip);
            Assert.Equal("Sound", s.outputAudioMixerGroup!.name);
            // The mixer behind the group must be the store's cached one, or volume changes made
            // through a loaded mixer would not reach this source.
            Assert.Same(_rt.Assets.Load("Audio/Main"), s.outputAudioMixerGroup.audioMixer);
            var err = Assert.Throws<DataException>(() => TemplateReader.BuildFromText("""
                {"name":"t","components":[{"type":"AudioSource","outputAudioMixerGroup":"asset:Audio/Main#Drums"}]}
                """, "t.json", _rt.Assets));
            Assert.Contains("'Drums'", err.Message);
        }
        finally { dir.Delete(true); }
    }
}
