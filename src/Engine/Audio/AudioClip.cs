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
    /// <summary>Interleaved samples: <see cref="samples"/> × <see cref="channels"/> values (made now if the clip was given a maker and is not made yet).</summary>
    public float[] Data => _data ?? MakeNow();

    /// <summary>Number of sample frames (per channel); known without making the samples.</summary>
    public int samples { get; }

    /// <summary>False while a clip given a maker has not made its samples.</summary>
    public bool IsMade => _data is not null;

    private volatile float[]? _data;
    private Func<float[]>? _make;
    private readonly object? _makeGate;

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
        _data = data;
        samples = data.Length / channels;
        this.frequency = frequency;
        this.channels = channels;
    }

    /// <summary>
    /// A clip of <paramref name="sampleFrames"/> frames whose samples <paramref name="make"/> gives the first
    /// time they are needed (a silent run may never need them): its length and play positions are known at once.
    /// </summary>
    public AudioClip(string name, int sampleFrames, Func<float[]> make, int frequency = 44100, int channels = 1)
    {
        if (frequency <= 0) throw new ArgumentException($"clip '{name}': sample rate {frequency}");
        if (channels is < 1 or > 2) throw new ArgumentException($"clip '{name}': {channels} channels (1 or 2)");
        if (sampleFrames < 0) throw new ArgumentException($"clip '{name}': {sampleFrames} sample frames");
        this.name = name;
        samples = sampleFrames;
        this.frequency = frequency;
        this.channels = channels;
        _make = make ?? throw new ArgumentNullException(nameof(make));
        _makeGate = new object();
    }

    /// <summary>Makes the samples now if they are not made yet; safe from any thread (a second caller waits for the first).</summary>
    public void Make() => _ = Data;

    private float[] MakeNow()
    {
        lock (_makeGate!)
        {
            if (_data is { } done) return done;
            var d = _make!();
            if (d is null || d.Length != samples * channels)
                throw new InvalidOperationException($"clip '{name}': its maker gave {d?.Length ?? 0} samples for {samples} frames of {channels} channel(s)");
            _data = d;
            _make = null;
            return d;
        }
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
