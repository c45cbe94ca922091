namespace MotoKestrel.Game.Art;

/// <summary>Writes float PCM (interleaved when stereo) as a 16-bit PCM WAV file, for listening to and measuring the synthesised sounds.</summary>
public static class WavFile
{
    public static void Write(string path, ReadOnlySpan<float> pcm, int sampleRate = Synth.SampleRate, int channels = 1)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "1 or 2 channels");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var f = new BinaryWriter(File.Create(path));
        var dataBytes = pcm.Length * 2;
        f.Write("RIFF"u8);
        f.Write(36 + dataBytes);
        f.Write("WAVE"u8);
        f.Write("fmt "u8);
        f.Write(16);
        f.Write((short)1);                      // PCM
        f.Write((short)channels);
        f.Write(sampleRate);
        f.Write(sampleRate * 2 * channels);     // bytes per second
        f.Write((short)(2 * channels));         // bytes per frame
        f.Write((short)16);                     // bits per sample
        f.Write("data"u8);
        f.Write(dataBytes);
        foreach (var v in pcm) f.Write((short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f));
    }
}
