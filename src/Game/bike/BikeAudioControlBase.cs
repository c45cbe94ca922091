using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The sounds of one bike: the engine (its volume follows the gas), the finish, and three families
/// of event sounds drawn at random from lists, each on its own source. A flight sound never cuts a
/// flight sound already playing, a flip sound cuts a flight sound, a crash sound cuts both.
/// </summary>
public class BikeAudioControlBase : Component
{
    public AudioClip[] flyAudio = Array.Empty<AudioClip>();
    public AudioClip[] flipAudio = Array.Empty<AudioClip>();
    public AudioClip[] dieAudio = Array.Empty<AudioClip>();
    /// <summary>Engine loop; its volume is the gas fraction.</summary>
    public AudioSource? startEngine;
    public AudioSource? finishEngine;
    /// <summary>Plays the flight sounds.</summary>
    public AudioSource? audioPlayer;
    public AudioSource? audioPlayerFlip;
    public AudioSource? audioPlayerDie;
    /// <summary>An engine effect that plays by itself (the idle); nothing here drives it.</summary>
    public AudioSource? audioMotoEffect;
    /// <summary>Pitch of the engine loop at no gas (x) and at full gas (y): the engine revs with the gas.</summary>
    public Vector2 enginePitch = new(0.7f, 1.25f);

    private Random _random = new(1);
    private static int _seed = 1;

    protected override void OnCreated() => _random = new Random(Interlocked.Increment(ref _seed));

    public void SetVolumeStartEngine(float volume)
    {
        if (startEngine is null) return;
        startEngine.volume = volume;
        startEngine.pitch = enginePitch.X + (enginePitch.Y - enginePitch.X) * Math.Clamp(volume, 0f, 1f);
    }

    public void PlayStartEngine()
    {
        if (startEngine is not null && startEngine.gameObject.activeInHierarchy && !startEngine.isPlaying) startEngine.Play();
    }

    public void PlayFinishEngine()
    {
        if (finishEngine is null || !finishEngine.gameObject.activeInHierarchy || finishEngine.isPlaying) return;
        finishEngine.Play();
        Log.Info("PlayFinishEngine");
    }

    public void PlayFlyAudio()
    {
        if (audioPlayer is null || audioPlayer.isPlaying) return;
        var clip = Pick(flyAudio);
        if (clip is null) return;
        audioPlayer.clip = clip;
        audioPlayer.Play();
    }

    public void PlayFlipAudio()
    {
        if (audioPlayer is not null && audioPlayer.isPlaying) audioPlayer.Stop();
        if (audioPlayerFlip is null) return;
        var clip = Pick(flipAudio);
        if (clip is null) return;
        audioPlayerFlip.clip = clip;
        audioPlayerFlip.Play();
    }

    public void PlayDieAudio()
    {
        if (audioPlayer is not null && audioPlayer.isPlaying) audioPlayer.Stop();
        if (audioPlayerFlip is not null && audioPlayerFlip.isPlaying) audioPlayerFlip.Stop();
        if (audioPlayerDie is null) return;
        var clip = Pick(dieAudio);
        if (clip is null) return;
        audioPlayerDie.clip = clip;
        audioPlayerDie.Play();
    }

    private AudioClip? Pick(AudioClip[] list) => list is { Length: > 0 } ? list[_random.Next(0, list.Length)] : null;
}

/// <summary>The game's bike sound component.</summary>
public class BikeAudioControl : BikeAudioControlBase { }

/// <summary>
/// Puts the synthesised bike sounds into the asset store: "BikeSound/engine", "BikeSound/idle",
/// "BikeSound/finish", "BikeSound/fly {i}", "BikeSound/flip {i}", "BikeSound/crash {i}" (i = 0..2).
/// Each is made when first asked for.
/// </summary>
public static class BikeSoundAssets
{
    public const int Variants = 3;

    public static void Register(AssetStore store) => store.RegisterProvider("BikeSound/", Make);

    private static object? Make(string path)
    {
        var name = path["BikeSound/".Length..];
        var variant = 0;
        var sp = name.LastIndexOf(' ');
        if (sp > 0 && int.TryParse(name.AsSpan(sp + 1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v))
        {
            variant = v;
            name = name[..sp];
        }
        Func<float[]>? make = name switch
        {
            "engine" => () => BikeSounds.EngineLoop(),
            "idle" => BikeSounds.EngineIdle,
            "finish" => BikeSounds.Finish,
            "fly" => () => BikeSounds.Fly(variant),
            "flip" => () => BikeSounds.Flip(variant),
            "crash" => () => BikeSounds.Crash(variant),
            _ => null,
        };
        if (make is null) return null;
        // Synthesised when first played (a silent run never plays one); a run that is heard makes it now on a worker.
        var clip = new AudioClip(path, BikeSounds.Frames(name, variant), make, BikeSounds.SampleRate);
        if (Runtime.Current?.GetService<AudioSystem>()?.Backend.IsSilent == false) _ = Task.Run(clip.Make);
        return clip;
    }
}
