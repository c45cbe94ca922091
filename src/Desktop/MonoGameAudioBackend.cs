using Microsoft.Xna.Framework.Audio;
using MotoKestrel.Engine;

namespace MotoKestrel.Desktop;

/// <summary>
/// Plays the engine's voices through MonoGame's sound effects (OpenAL). A clip is converted to
/// 16-bit PCM once and kept on the clip. Gains above 1 are clipped to 1; pitch ratios are turned
/// into MonoGame's octaves (-1..1, so 0.5 to 2 times the speed).
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public SoundEffectInstance Instance = null!;
        /// <summary>A cut of the clip made to start part-way in; disposed with the voice.</summary>
        public SoundEffect? Partial;
        public bool Paused;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<SoundEffect> _effects = new();
    private int _next;

    public string Name => "OpenAL";
    public bool IsSilent => false;

    private MonoGameAudioBackend() { }

    /// <summary>Opens the sound device; null (after one log line) when there is none or it fails.</summary>
    public static IAudioBackend? TryCreate()
    {
        try
        {
            // The first sound effect opens the device: this is where a machine without one says so.
            using var probe = new SoundEffect(new byte[64], 8000, AudioChannels.Mono);
            using var inst = probe.CreateInstance();
            inst.Volume = 0;
            return new MonoGameAudioBackend();
        }
        catch (NoAudioHardwareException e)
        {
            Log.Warning("No sound device found; playing silently.");
            Log.Info($"The sound library said: {e.Message}");
        }
        catch (Exception e)
        {
            Log.Warning($"The sound device could not be opened ({e.GetType().Name}: {e.Message}); playing silently.");
        }
        return null;
    }

    private static byte[] ToPcm16(AudioClip clip)
    {
        var data = clip.Data;
        var bytes = new byte[data.Length * 2];
        for (var i = 0; i < data.Length; i++)
        {
            var v = float.IsNaN(data[i]) ? 0 : Math.Clamp(data[i], -1f, 1f);
            var s = (short)MathF.Round(v * 32767f);
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }
        return bytes;
    }

    private sealed class Converted(SoundEffect effect, byte[] pcm)
    {
        public readonly SoundEffect Effect = effect;
        public readonly byte[] Pcm = pcm;
    }

    private Converted Convert(AudioClip clip)
    {
        if (clip.HostHandle is Converted c && clip.HostVersion == clip.Version && !c.Effect.IsDisposed) return c;
        var pcm = ToPcm16(clip);
        var effect = new SoundEffect(pcm, clip.frequency, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        _effects.Add(effect);
        c = new Converted(effect, pcm);
        clip.HostHandle = c;
        clip.HostVersion = clip.Version;
        return c;
    }

    private static float Octaves(float pitch) => pitch <= 0 ? -1f : Math.Clamp(MathF.Log2(pitch), -1f, 1f);

    public int Start(AudioClip clip, float gain, float pitch, bool loop, float offsetSeconds)
    {
        if (clip.samples == 0) return -1;
        var conv = Convert(clip);
        var v = new Voice();
        var frameBytes = 2 * clip.channels;
        var startFrame = (int)(offsetSeconds * clip.frequency);
        if (!loop && startFrame > 0 && startFrame < clip.samples - 1)
        {
            // Starting part-way: play a cut of the clip (looping voices always start from the top).
            var offset = startFrame * frameBytes;
            v.Partial = new SoundEffect(conv.Pcm, offset, conv.Pcm.Length - offset, clip.frequency,
                clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono, 0, clip.samples - startFrame);
            v.Instance = v.Partial.CreateInstance();
        }
        else v.Instance = conv.Effect.CreateInstance();
        v.Instance.IsLooped = loop;
        v.Instance.Volume = Math.Clamp(gain, 0f, 1f);
        v.Instance.Pitch = Octaves(pitch);
        v.Instance.Play();
        var id = ++_next;
        _voices[id] = v;
        return id;
    }

    public void Update(int voice, float gain, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        var g = Math.Clamp(gain, 0f, 1f);
        if (v.Instance.Volume != g) v.Instance.Volume = g;
        var p = Octaves(pitch);
        if (v.Instance.Pitch != p) v.Instance.Pitch = p;
    }

    public void Pause(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) v.Instance.Pause(); else v.Instance.Resume();
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    private static void Release(Voice v)
    {
        v.Instance.Stop(true);
        v.Instance.Dispose();
        v.Partial?.Dispose();
    }

    public void EndFrame()
    {
        // Voices that played to their end on the device are given back.
        foreach (var (id, v) in _voices)
        {
            if (v.Paused || v.Instance.State != SoundState.Stopped) continue;
            Release(v);
            _voices.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var e in _effects) e.Dispose();
        _effects.Clear();
    }
}
