using System.Globalization;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Owns the sound settings (music, effects and vibration switches, kept as presence keys in the
/// store) and the two shared players: the button click and the short effects asked for on the hub.
/// </summary>
public class AudioManager : SingletonDontDestroy<AudioManager>
{
    public const string KEY_MUSIC = "MUSIC";
    public const string KEY_SOUND = "SOUND";
    public const string KEY_VIBRATION = "VIBRATION";

    /// <summary>Mixer with the exposed volume parameters "MusicVolum" and "SoundVolum".</summary>
    public AudioMixer? audioMixed;
    public AudioSource? audioSourceClick;
    public AudioSource? audioSourceE;
    /// <summary>Plays the music into the Music group: the home theme, the race themes, the results sting.</summary>
    public MusicDirector? musicDirector;

    protected override void OnStarted()
    {
        RxManager.audioClick.SubscribeBound(this, _ => playClickAudio());
        // Never dropped while the game runs: the manager lives for the whole run. It ends with the
        // manager, so a destroyed manager (a finished run, a test's engine) hears no more effects.
        RxManager.playAudioE.SubscribeBound(this, PlayAudioE);
        // "On" is the level of the settings screen's slider (1, that is 0 dB, until the player moves it).
        SetMusic(PlayerPrefs.HasKey(KEY_MUSIC) ? 0 : GameSettings.Current.MusicVolume);
        SetSoundEffect(PlayerPrefs.HasKey(KEY_SOUND) ? 0 : GameSettings.Current.SoundVolume);
        SetAudio("MasterVolum", GameSettings.Current.MasterVolume);
    }

    /// <summary>Volume of the music group, 0..1.</summary>
    public void SetMusic(float volum) => SetAudio("MusicVolum", volum);

    /// <summary>Volume of the effects group, 0..1.</summary>
    public void SetSoundEffect(float volum) => SetAudio("SoundVolum", volum);

    /// <summary>Sets an exposed mixer volume: 1 gives 0 dB, 0 gives the floor of −60 dB.</summary>
    public void SetAudio(string name, float v)
    {
        var db = VolumeToDecibels(v);
        if (audioMixed is null || !audioMixed.SetFloat(name, db))
            Log.Warning($"AudioManager: the mixer has no exposed parameter '{name}'.");
    }

    public static float VolumeToDecibels(float v) => 20f * MathF.Log10(Math.Clamp(v, 0.001f, 1f));

    public void SetMusicOnorOff()
    {
        if (PlayerPrefs.HasKey(KEY_MUSIC)) { SetMusic(GameSettings.Current.MusicVolume); PlayerPrefs.DeleteKey(KEY_MUSIC); }
        else { PlayerPrefs.SetInt(KEY_MUSIC, 1); SetMusic(0); }
        PlayerPrefs.Save();
    }

    public void SetSoundOnorOff()
    {
        if (PlayerPrefs.HasKey(KEY_SOUND)) { SetSoundEffect(GameSettings.Current.SoundVolume); PlayerPrefs.DeleteKey(KEY_SOUND); }
        else { PlayerPrefs.SetInt(KEY_SOUND, 1); SetSoundEffect(0); }
        PlayerPrefs.Save();
    }

    public void SetVibrationOnorOff()
    {
        if (PlayerPrefs.HasKey(KEY_VIBRATION)) PlayerPrefs.DeleteKey(KEY_VIBRATION);
        else PlayerPrefs.SetInt(KEY_VIBRATION, 1);
        PlayerPrefs.Save();
    }

    public void playClickAudio()
    {
        if (audioSourceClick is null) return;
        audioSourceClick.Stop();
        audioSourceClick.Play();
    }

    /// <summary>Plays an effect; one still playing is cut off.</summary>
    public void PlayAudioE(AudioClip clip)
    {
        if (audioSourceE is null) return;
        audioSourceE.clip = clip;
        audioSourceE.Stop();
        audioSourceE.Play();
    }

    /// <summary>
    /// Makes the manager with its mixer (Master → Music, Sound; the screens' snapshots), its two
    /// players and the music director, as the game's start-up does. <paramref name="click"/> is the click sound.
    /// </summary>
    public static AudioManager Build(AudioClip? click)
    {
        var am = Instance!;
        var mixer = new AudioMixer("MainMixer");
        // The music switch sits above the Music group: a set exposed parameter takes its group away
        // from the snapshots, and the screens' snapshots are what bring the music down under a race.
        var musicSwitch = mixer.AddGroup("Music Switch", mixer.master);
        var music = mixer.AddGroup("Music", musicSwitch);
        var sound = mixer.AddGroup("Sound", mixer.master);
        mixer.ExposeVolume("MusicVolum", musicSwitch);
        mixer.ExposeVolume("SoundVolum", sound);
        mixer.ExposeVolume("MasterVolum", mixer.master);
        mixer.AddSnapshot("Menu", new Dictionary<string, float> { ["Music"] = 0f, ["Sound"] = 0f });
        mixer.AddSnapshot("Race", new Dictionary<string, float> { ["Music"] = -8f, ["Sound"] = 0f });
        mixer.AddSnapshot("Paused", new Dictionary<string, float> { ["Music"] = -14f, ["Sound"] = -20f });
        am.audioMixed = mixer;

        am.audioSourceClick = MakeSource(am, "Click", sound, click ?? SynthesizedClick());
        am.audioSourceE = MakeSource(am, "Effects", sound, null);
        if (am.musicDirector.Alive()) SceneObject.DestroyImmediate(am.musicDirector.gameObject);
        am.musicDirector = MusicDirector.Create(am.transform, music);
        return am;
    }

    private static AudioSource MakeSource(AudioManager am, string name, AudioMixerGroup group, AudioClip? clip)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(am.transform, false);
        var s = new AudioSource { playOnAwake = false, clip = clip, outputAudioMixerGroup = group };
        o.AddComponent(s);
        return s;
    }

    /// <summary>A short soft tick, used when the art library has no click sound.</summary>
    internal static AudioClip SynthesizedClick()
    {
        const int rate = 44100;
        var n = rate * 45 / 1000;
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            var env = MathF.Exp(-t * 120f);
            data[i] = 0.45f * env * (MathF.Sin(2 * MathF.PI * 1800 * t) + 0.5f * MathF.Sin(2 * MathF.PI * 3100 * t));
        }
        return new AudioClip("click", data, rate);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"AudioManager music={PlayerPrefs.HasKey(KEY_MUSIC)} sound={PlayerPrefs.HasKey(KEY_SOUND)}");
}

/// <summary>Blends the mixer to a snapshot over one second each time its object is shown (each screen its own mix).</summary>
public class PlayAudioSnapOnActive : Component
{
    public AudioMixerSnapshot? audioSnap;

    protected override void OnShown()
    {
        audioSnap?.TransitionTo(1f);
    }
}

/// <summary>Makes the button on its object click audibly: each click publishes <see cref="RxManager.audioClick"/>.</summary>
public class AudioClickButton : Component
{
    public MotoKestrel.Engine.UI.Button? thisButton;

    protected override void OnCreated()
    {
        thisButton = GetComponent<MotoKestrel.Engine.UI.Button>();
        thisButton?.onClick.AddListener(OnNextAudioClick);
    }

    public void OnNextAudioClick() => RxManager.audioClick.OnNext(true);
}
