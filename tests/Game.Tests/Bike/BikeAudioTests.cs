/*
 * Checks which bike sounds may play together and how the engine sound follows the gas. The
 * constructor builds a BikeAudioControl with four child sources and silent clips, and the tests
 * call its play methods and read the sources' state. No frames are run, so what is observed comes
 * straight from those calls.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Bike;

public sealed class BikeAudioTests : GameTestBase
{
    private readonly BikeAudioControl _audio;
    /// <summary>
    /// Two clips, so that a fresh draw could be seen as a change of clip.
    /// </summary>
    private readonly AudioClip[] _fly = { new("fly a", new float[44100]), new("fly b", new float[44100]) };

    public BikeAudioTests()
    {
        var root = new SceneObject("audio");
        _audio = root.AddComponent<BikeAudioControl>();
        AudioSource Source(string n)
        {
            var o = new SceneObject(n);
            o.transform.SetParent(root.transform, false);
            var s = o.AddComponent<AudioSource>();
            // Off, so that a source found playing was started by the control and not by its own
            // creation.
            s.playOnAwake = false;
            return s;
        }
        _audio.startEngine = Source("engine");
        _audio.startEngine.clip = new AudioClip("engine", new float[4410]);
        _audio.startEngine.loop = true;
        _audio.audioPlayer = Source("fly");
        _audio.audioPlayerFlip = Source("flip");
        _audio.audioPlayerDie = Source("die");
        _audio.flyAudio = _fly;
        _audio.flipAudio = new[] { new AudioClip("flip", new float[44100]) };
        _audio.dieAudio = new[] { new AudioClip("crash", new float[44100]) };
    }

    [Fact]
    public void A_second_flight_sound_waits_for_the_first_and_a_crash_cuts_the_flip()
    {
        _audio.PlayFlyAudio();
        var first = _audio.audioPlayer!.clip;
        Assert.True(_audio.audioPlayer.isPlaying);
        // One repeat could draw the same clip by chance; ten make that unlikely to hide a restart.
        for (var i = 0; i < 10; i++)
        {
            _audio.PlayFlyAudio();
            Assert.Same(first, _audio.audioPlayer.clip); // not restarted with another draw
        }
        _audio.PlayFlipAudio();
        Assert.False(_audio.audioPlayer.isPlaying);
        Assert.True(_audio.audioPlayerFlip!.isPlaying);
        _audio.PlayDieAudio();
        Assert.False(_audio.audioPlayerFlip.isPlaying);
        Assert.True(_audio.audioPlayerDie!.isPlaying);
    }

    [Fact]
    public void The_engine_does_not_start_while_its_object_is_hidden_and_its_volume_is_the_gas()
    {
        _audio.startEngine!.gameObject.SetActive(false);
        _audio.PlayStartEngine();
        Assert.False(_audio.startEngine.isPlaying);
        _audio.startEngine.gameObject.SetActive(true);
        // The call made while hidden is not relied on to take effect later, so the engine is
        // started again once its object is active.
        _audio.PlayStartEngine();
        Assert.True(_audio.startEngine.isPlaying);
        _audio.SetVolumeStartEngine(0.4f);
        Assert.Equal(0.4f, _audio.startEngine.volume);
        // A gas of 0.4 lies inside the range, so the pitch must be strictly between its two ends.
        Assert.True(_audio.startEngine.pitch > _audio.enginePitch.X && _audio.startEngine.pitch < _audio.enginePitch.Y);
    }
}
