namespace MotoKestrel.Engine;

/// <summary>
/// A sound held in memory as 32-bit float PCM, interleaved by channel, values in -1..1.
/// Every clip is made by our own code (the synthesiser); the host converts it for the device
/// when first played and keeps its copy in <see cref="HostHandle"/>.
/// </summary>
public sealed class AudioClip : IAssetObject
{
    public string name { get; }
    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Interleaved samples: <see cref="samples"/> × <see cref="channels"/> values.</summary>
    public float[] Data { get; }

    /// <summary>Number of sample frames (per channel).</summary>
    public int samples => Data.Length / channels;

    /// <summary>Duration in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>Bumped by <see cref="MarkChanged"/> so the host converts the data again.</summary>
    public int Version { get; private set; }

    /// <summary>Slot for the host's device copy; engine code never reads it.</summary>
    public object? HostHandle { get; set; }
    public int HostVersion { get; set; } = -1;

    public AudioClip(string name, float[] data, int frequency = 44100, int channels = 1)
    {
        if (frequency <= 0) throw new ArgumentException($"clip '{name}': sample rate {frequency}");
        if (channels is < 1 or > 2) throw new ArgumentException($"clip '{name}': {channels} channels (1 or 2)");
        if (data.Length % channels != 0) throw new ArgumentException($"clip '{name}': {data.Length} samples do not split into {channels} channels");
        this.name = name;
        Data = data;
        this.frequency = frequency;
        this.channels = channels;
    }

    private float _peak;
    private int _peakVersion = -1;

    /// <summary>The loudest sample's magnitude (found once, and again after <see cref="MarkChanged"/>).</summary>
    public float Peak
    {
        get
        {
            if (_peakVersion == Version) return _peak;
            var p = 0f;
            foreach (var v in Data)
                if (float.IsFinite(v)) p = MathF.Max(p, MathF.Abs(v));
            _peak = p;
            _peakVersion = Version;
            return p;
        }
    }

    /// <summary>Tells the host that <see cref="Data"/> was rewritten.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"{name} ({length:0.###} s)";
}
