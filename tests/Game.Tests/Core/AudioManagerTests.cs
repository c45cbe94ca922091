/*
 * Checks the audio manager against a silent device: the volume curve, the stored on/off switches,
 * and the effects and clicks that reach the effects player through the RxManager hub. The device
 * has to be in place before the manager is built, and one frame then runs before a test begins.
 * From there a test flips a switch and reads the mixer's decibels back, or publishes a clip, runs
 * a frame and looks at what the device last started and how many starts it has counted.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Core;

public sealed class AudioManagerTests : GameTestBase
{
    private readonly AudioManager _am;
    private readonly SilentAudioBackend _device = new();

    public AudioManagerTests()
    {
        AudioSystem.For(Rt)!.Backend = _device;
        _am = AudioManager.Build(null);
        Rt.Frame();
    }

    private float Db(string p) { Assert.True(_am.audioMixed!.GetFloat(p, out var v)); return v; }

    /// <summary>
    /// The curve is 20 * log10(v): 0.5 gives -6.0206 dB. Zero has no logarithm, so it lands on the
    /// -60 floor, and 7 is held to full volume, 0 dB.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -60f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(7f, 0f)]
    public void Volumes_are_decibels_with_a_floor(float v, float db) => Assert.Equal(db, AudioManager.VolumeToDecibels(v), 3);

    /// <summary>
    /// A preference key exists only while its switch is off: the first music toggle writes MUSIC,
    /// the second deletes it, so a fresh install with no keys has everything on.
    /// </summary>
    [Fact]
    public void Fresh_install_is_at_full_volume_and_toggling_twice_returns_there()
    {
        Assert.Equal(0f, Db("MusicVolum"), 3);
        Assert.Equal(0f, Db("SoundVolum"), 3);
        _am.SetMusicOnorOff();
        Assert.Equal(-60f, Db("MusicVolum"), 3);
        Assert.True(PlayerPrefs.HasKey("MUSIC"));
        _am.SetMusicOnorOff();
        Assert.Equal(0f, Db("MusicVolum"), 3);
        Assert.False(PlayerPrefs.HasKey("MUSIC"));
        _am.SetVibrationOnorOff();
        Assert.True(PlayerPrefs.HasKey("VIBRATION"));
    }

    [Fact]
    public void Stored_switches_apply_at_start()
    {
        PlayerPrefs.SetInt("SOUND", 1);
        SceneObject.DestroyImmediate(_am.gameObject);
        Rt.Dispose();
        using var rt = new Runtime(FindContent()) { Prefs = Preferences.InMemory() };
        // The second runtime is given in-memory preferences of its own, so the switch is written
        // again here, before the manager that has to apply it is built.
        rt.Prefs.SetInt("SOUND", 1);
        var am = AudioManager.Build(null);
        rt.Frame();
        Assert.True(am.audioMixed!.GetFloat("SoundVolum", out var s));
        Assert.Equal(-60f, s, 3);
        Assert.True(am.audioMixed.GetFloat("MusicVolum", out var m));
        Assert.Equal(0f, m, 3);
    }

    [Fact]
    public void Two_effects_in_one_frame_only_the_second_is_heard_and_clicks_come_from_the_hub()
    {
        var a = new AudioClip("a", new float[4410]);
        var b = new AudioClip("b", new float[4410]);
        var started = _device.Started;
        RxManager.playAudioE.OnNext(a);
        RxManager.playAudioE.OnNext(b);
        Rt.Frame();
        // Both clips were published before the frame ran, yet the device counts one start: the
        // second replaced the first before it was ever sent.
        Assert.Equal(started + 1, _device.Started);
        Assert.Same(b, _device.LastStarted);
        RxManager.audioClick.OnNext(true);
        Rt.Frame();
        Assert.Equal("click", _device.LastStarted!.name);
        Assert.True(_am.audioSourceE!.isPlaying);
    }
}

public sealed class AudioClickButtonTests : GameTestBase
{
    [Fact]
    public void A_click_plays_the_click_once_even_while_an_effect_plays()
    {
        var device = new SilentAudioBackend();
        AudioSystem.For(Rt)!.Backend = device;
        var am = AudioManager.Build(null);
        Rt.Frame();
        var button = MotoKestrel.Engine.UI.UI.CreateButton("b", MotoKestrel.Engine.UI.UI.CreateCanvas().transform, "OK");
        button.gameObject.AddComponent<AudioClickButton>();
        RxManager.playAudioE.OnNext(new AudioClip("long", new float[44100 * 3]));
        Rt.Frame();
        // Read after the long effect has started, so the one further start counted below can only
        // be the click.
        var before = device.Started;
        button.onClick.Invoke();
        Rt.Frame();
        Assert.Equal(before + 1, device.Started);
        Assert.Equal("click", device.LastStarted!.name);
        Assert.True(am.audioSourceE!.isPlaying);
    }
}
