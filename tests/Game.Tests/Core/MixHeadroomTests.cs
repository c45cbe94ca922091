using MotoKestrel.Engine;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.Art.Music;
using Xunit;

namespace MotoKestrel.Game.Tests.Core;

/// <summary>
/// A sound device in the test's own memory: it mixes the voices it is given, at the gains and
/// pitches it is sent, into a stereo recording, one frame at a time as the engine sends them.
/// Mono clips go to both sides at full gain, the loudest way a device can play them.
/// </summary>
internal sealed class MixingBackend : IAudioBackend
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public float Gain, Pitch;
        public double Pos;
        public bool Loop, Paused;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private int _next;
    public readonly List<float> Left = new(), Right = new();
    public int FrameSamples = Synth.SampleRate / 60;

    public string Name => "test mix";
    public bool IsSilent => false;

    public int Start(AudioClip clip, float gain, float pitch, bool loop, float offsetSeconds)
    {
        _voices[++_next] = new Voice { Clip = clip, Gain = gain, Pitch = pitch, Loop = loop, Pos = offsetSeconds * clip.frequency };
        return _next;
    }

    public void Update(int voice, float gain, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Gain = gain;
        v.Pitch = pitch;
    }

    public void Pause(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v)) v.Paused = paused;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void EndFrame()
    {
        var l = new float[FrameSamples];
        var r = new float[FrameSamples];
        foreach (var v in _voices.Values)
        {
            if (v.Paused) continue;
            var c = v.Clip;
            var n = c.samples;
            for (var i = 0; i < FrameSamples; i++)
            {
                if (v.Pos >= n - 1)
                {
                    if (!v.Loop) break;
                    v.Pos -= n;
                }
                var k = (int)v.Pos;
                var f = (float)(v.Pos - k);
                var k2 = (k + 1) % n;
                if (c.channels == 1)
                {
                    var x = c.Data[k] + f * (c.Data[k2] - c.Data[k]);
                    l[i] += v.Gain * x;
                    r[i] += v.Gain * x;
                }
                else
                {
                    l[i] += v.Gain * (c.Data[2 * k] + f * (c.Data[2 * k2] - c.Data[2 * k]));
                    r[i] += v.Gain * (c.Data[2 * k + 1] + f * (c.Data[2 * k2 + 1] - c.Data[2 * k + 1]));
                }
                v.Pos += v.Pitch * c.frequency / Synth.SampleRate;
            }
        }
        Left.AddRange(l);
        Right.AddRange(r);
    }

    public float Peak => Math.Max(Left.Max(MathF.Abs), Right.Max(MathF.Abs));

    public void Dispose() => _voices.Clear();
}

public sealed class MixHeadroomTests : GameTestBase
{
    private readonly MixingBackend _device = new();
    private readonly AudioSystem _audio;
    private readonly AudioManager _am;

    public MixHeadroomTests()
    {
        _audio = AudioSystem.For(Rt)!;
        _audio.Backend = _device;
        _am = AudioManager.Build(null);
        Rt.Frame();
    }

    private static AudioSource Source(string name, AudioClip? clip, AudioMixerGroup? group, float volume = 1f, bool loop = false, float pitch = 1f)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = false;
        s.outputAudioMixerGroup = group;
        s.volume = volume;
        s.loop = loop;
        s.pitch = pitch;
        o.SetActive(true);
        return s;
    }

    /// <summary>
    /// A crash at full gas as a race plays it: the race theme under the race mix, the engine loop
    /// flat out, a coin and a whoosh just before, then the bike's crash sound, the crash effect from
    /// the hub, and a second crash of a rival on top. Returns the peak of the mix and of the same
    /// voices at the gains they asked for.
    /// </summary>
    private (float heard, float asked) RideIntoACrash(int crashVariant)
    {
        var mixer = _am.audioMixed!;
        mixer.FindSnapshot("Race")!.TransitionTo(0);
        var clips = SoundLibrary.Clips;
        var music = Source("Music", MusicLibrary.Clips[MusicPaths.RaceOne], mixer.FindGroup("Music"), loop: true);
        var engine = Source("Engine", new AudioClip("engine", BikeSounds.EngineLoop(), BikeSounds.SampleRate), null, loop: true, pitch: 1.6f);
        var die = Source("Die", new AudioClip("crash", BikeSounds.Crash(crashVariant), BikeSounds.SampleRate), null);
        var rival = Source("Rival die", new AudioClip("crash 2", BikeSounds.Crash((crashVariant + 1) % 3), BikeSounds.SampleRate), null);
        var sound = mixer.FindGroup("Sound");
        var coin = Source("Coin", clips[SoundPaths.Coin], sound);
        var whoosh = Source("Whoosh", clips[SoundPaths.Whoosh], sound);
        music.Play();
        engine.Play();
        var asked = new List<float>();
        var worst = 0f;
        for (var frame = 0; frame < 150; frame++)
        {
            if (frame == 20) { coin.Play(); whoosh.Play(); }
            if (frame == 40) { die.Play(); RxManager.playAudioE.Publish(clips[SoundPaths.Crash]); }
            if (frame == 43) rival.Play();
            if (frame == 60) engine.volume = 0.3f;
            Rt.Frame();
            worst = MathF.Max(worst, _audio.Headroom.Load);
        }
        return (_device.Peak, worst);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_crash_at_full_gas_over_the_race_music_never_passes_full_scale(int variant)
    {
        var (heard, load) = RideIntoACrash(variant);
        // The voices as asked for would clip: the fixture is the fault the limiter is for.
        Assert.True(load > 1.5f, $"the crash asked for a worst case of only {load}");
        Assert.True(heard <= AudioHeadroom.Ceiling, $"the mix peaks at {heard}");
        Assert.True(heard > 0.3f, $"the mix is too quiet ({heard})");
        var dir = Environment.GetEnvironmentVariable("MK_SOUND_DIR");
        if (!string.IsNullOrEmpty(dir))
        {
            var pcm = new float[2 * _device.Left.Count];
            for (var i = 0; i < _device.Left.Count; i++) { pcm[2 * i] = _device.Left[i]; pcm[2 * i + 1] = _device.Right[i]; }
            WavFile.Write(Path.Combine(dir, $"crash_mix_{variant}.wav"), pcm, Synth.SampleRate, 2);
        }
    }

    [Fact]
    public void After_the_crash_the_mix_comes_back_to_full_level_without_a_jump()
    {
        RideIntoACrash(0);
        Assert.True(_audio.Headroom.Scale < 1f);
        var scales = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            // The crash sounds have ended; only the music and the idling engine are left.
            Rt.Frame();
            scales.Add(_audio.Headroom.Scale);
        }
        Assert.True(_audio.Headroom.Load <= AudioHeadroom.Ceiling, $"load {_audio.Headroom.Load}");
        Assert.Equal(1f, scales[^1], 3);
        for (var i = 1; i < scales.Count; i++) Assert.True(scales[i] - scales[i - 1] < 0.1f, $"the level jumps by {scales[i] - scales[i - 1]} in one frame");
    }
}
