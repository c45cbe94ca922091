using System.Globalization;

namespace MotoKestrel.Engine;

/// <summary>A volume group of a mixer. Sources routed to it are attenuated by it and by every group above it.</summary>
public sealed class AudioMixerGroup : IAssetObject
{
    public string name { get; }
    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }

    /// <summary>Volume in decibels when no snapshot or exposed parameter says otherwise.</summary>
    public float defaultVolume { get; }

    internal readonly int Index;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float defaultVolume, int index)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        this.defaultVolume = defaultVolume;
        Index = index;
    }

    /// <summary>Linear gain of this group and the groups above it.</summary>
    public float Gain
    {
        get
        {
            var g = 1f;
            for (var x = this; x is not null; x = x.parent) g *= AudioMixer.DecibelsToLinear(audioMixer.VolumeOf(x));
            return g;
        }
    }

    public override string ToString() => $"{audioMixer.name}/{name}";
}

/// <summary>A stored mix: a volume in decibels for some groups of one mixer (the others take their default).</summary>
public sealed class AudioMixerSnapshot : IAssetObject
{
    public string name { get; }
    public AudioMixer audioMixer { get; }
    internal float[] Volumes;

    internal AudioMixerSnapshot(AudioMixer mixer, string name, float[] volumes)
    {
        audioMixer = mixer;
        this.name = name;
        Volumes = volumes;
    }

    /// <summary>Blends the mixer from its current mix to this one over <paramref name="seconds"/> of real time.</summary>
    public void TransitionTo(float seconds) => audioMixer.TransitionTo(this, seconds);

    public float VolumeOf(string group)
    {
        var g = audioMixer.FindGroup(group) ?? throw new ArgumentException($"mixer '{audioMixer.name}' has no group '{group}'");
        return Volumes[g.Index];
    }

    public override string ToString() => $"{audioMixer.name}:{name}";
}

/// <summary>
/// A tree of volume groups (Master at the top) with exposed volume parameters in decibels and
/// snapshots that the mix blends between. A group's volume is the exposed parameter's value when
/// one was set with <see cref="SetFloat"/> (until <see cref="ClearFloat"/>), otherwise the
/// snapshot mix. Blends run on real time, read from the engine clock when asked, so a mixer
/// needs no per-frame call and a frozen game (time scale 0) still blends.
/// </summary>
public sealed class AudioMixer : IAssetObject
{
    /// <summary>Volumes at or below this are silence.</summary>
    public const float SilenceDb = -80f;

    public string name { get; }
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly List<AudioMixerSnapshot> _snapshots = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    // The mix: blend from _from to _to, started at _blendStart (real seconds), lasting _blendLength.
    private float[] _from = Array.Empty<float>();
    private float[] _to = Array.Empty<float>();
    private float[] _override = Array.Empty<float>();
    private double _blendStart;
    private float _blendLength;

    /// <summary>The snapshot last transitioned to (null before any).</summary>
    public AudioMixerSnapshot? CurrentSnapshot { get; private set; }

    public AudioMixer(string name = "Mixer")
    {
        this.name = name;
        AddGroup("Master", null, 0);
    }

    public AudioMixerGroup master => _groups[0];
    public IReadOnlyList<AudioMixerGroup> groups => _groups;
    public IReadOnlyList<AudioMixerSnapshot> snapshots => _snapshots;
    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    public static float DecibelsToLinear(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDecibels(float linear) => linear <= 0 ? SilenceDb : MathF.Max(SilenceDb, 20f * MathF.Log10(linear));

    /// <summary>Adds a group under <paramref name="parent"/> (Master when null).</summary>
    public AudioMixerGroup AddGroup(string groupName, AudioMixerGroup? parent, float volumeDb = 0)
    {
        if (_groups.Count > 0 && FindGroup(groupName) is not null) throw new ArgumentException($"mixer '{name}' has a group '{groupName}' already");
        if (parent is not null && parent.audioMixer != this) throw new ArgumentException($"group '{parent}' belongs to another mixer");
        var g = new AudioMixerGroup(this, groupName, _groups.Count == 0 ? null : parent ?? master, volumeDb, _groups.Count);
        _groups.Add(g);
        Array.Resize(ref _from, _groups.Count);
        Array.Resize(ref _to, _groups.Count);
        Array.Resize(ref _override, _groups.Count);
        _from[g.Index] = _to[g.Index] = volumeDb;
        _override[g.Index] = float.NaN;
        foreach (var snap in _snapshots)
        {
            Array.Resize(ref snap.Volumes, _groups.Count);
            snap.Volumes[g.Index] = volumeDb;
        }
        return g;
    }

    /// <summary>Makes a group's volume settable by name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.audioMixer != this) throw new ArgumentException($"group '{group}' belongs to another mixer");
        _exposed[parameter] = group;
    }

    /// <summary>Adds a snapshot with volumes (dB) for the named groups; the rest keep their defaults.</summary>
    public AudioMixerSnapshot AddSnapshot(string snapshotName, IReadOnlyDictionary<string, float>? volumes = null)
    {
        if (FindSnapshot(snapshotName) is not null) throw new ArgumentException($"mixer '{name}' has a snapshot '{snapshotName}' already");
        var v = new float[_groups.Count];
        for (var i = 0; i < v.Length; i++) v[i] = _groups[i].defaultVolume;
        if (volumes is not null)
            foreach (var (g, db) in volumes)
                v[(FindGroup(g) ?? throw new ArgumentException($"mixer '{name}' has no group '{g}'")).Index] = db;
        var s = new AudioMixerSnapshot(this, snapshotName, v);
        _snapshots.Add(s);
        return s;
    }

    public AudioMixerGroup? FindGroup(string groupName)
    {
        foreach (var g in _groups) if (g.name == groupName) return g;
        return null;
    }

    /// <summary>Groups whose name or path ("Master/Music") matches; the engine's usual look-up.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var list = new List<AudioMixerGroup>();
        foreach (var g in _groups)
            if (g.name == subPath || PathOf(g).EndsWith(subPath, StringComparison.Ordinal)) list.Add(g);
        return list.ToArray();
    }

    private static string PathOf(AudioMixerGroup g) => g.parent is null ? g.name : PathOf(g.parent) + "/" + g.name;

    public AudioMixerSnapshot? FindSnapshot(string snapshotName)
    {
        foreach (var s in _snapshots) if (s.name == snapshotName) return s;
        return null;
    }

    /// <summary>Sets an exposed parameter (decibels); false when the mixer exposes no such name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_exposed.TryGetValue(parameter, out var g)) return false;
        _override[g.Index] = float.IsNaN(value) ? SilenceDb : value;
        return true;
    }

    /// <summary>Reads an exposed parameter: the value set, or else the current mix.</summary>
    public bool GetFloat(string parameter, out float value)
    {
        if (!_exposed.TryGetValue(parameter, out var g)) { value = 0; return false; }
        value = VolumeOf(g);
        return true;
    }

    /// <summary>Hands an exposed parameter back to the snapshots.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_exposed.TryGetValue(parameter, out var g)) return false;
        _override[g.Index] = float.NaN;
        return true;
    }

    private static double Now => Runtime.Current?.Time.realtimeSinceStartup ?? 0;

    /// <summary>Current volume of a group in decibels.</summary>
    public float VolumeOf(AudioMixerGroup g)
    {
        var o = _override[g.Index];
        if (!float.IsNaN(o)) return o;
        return BlendedVolume(g.Index, Now);
    }

    private float BlendedVolume(int i, double now)
    {
        if (_blendLength <= 0) return _to[i];
        var k = (float)Math.Clamp((now - _blendStart) / _blendLength, 0, 1);
        return _from[i] + (_to[i] - _from[i]) * k;
    }

    /// <summary>Blends from the mix of this moment to the snapshot over <paramref name="seconds"/> of real time.</summary>
    public void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        if (snapshot.audioMixer != this) throw new ArgumentException($"snapshot '{snapshot}' belongs to another mixer");
        var now = Now;
        for (var i = 0; i < _groups.Count; i++) _from[i] = BlendedVolume(i, now);
        Array.Copy(snapshot.Volumes, _to, _to.Length);
        _blendStart = now;
        _blendLength = Math.Max(0, seconds);
        CurrentSnapshot = snapshot;
    }

    /// <summary>Blends to a weighted mix of snapshots (weights need not sum to 1).</summary>
    public void TransitionToSnapshots(AudioMixerSnapshot[] snaps, float[] weights, float seconds)
    {
        if (snaps.Length != weights.Length || snaps.Length == 0) throw new ArgumentException("one weight per snapshot");
        var now = Now;
        for (var i = 0; i < _groups.Count; i++) _from[i] = BlendedVolume(i, now);
        var total = 0f;
        foreach (var w in weights) total += Math.Max(0, w);
        for (var i = 0; i < _groups.Count; i++)
        {
            var v = 0f;
            for (var s = 0; s < snaps.Length; s++) v += snaps[s].Volumes[i] * (total <= 0 ? 1f / snaps.Length : Math.Max(0, weights[s]) / total);
            _to[i] = v;
        }
        _blendStart = now;
        _blendLength = Math.Max(0, seconds);
    }

    // ---------------- data ----------------

    /// <summary>
    /// Reads a mixer from JSON: {"name", "groups": [{"name", "parent", "volume"}], "exposed":
    /// {"Param": "Group"}, "snapshots": [{"name", "volumes": {"Group": dB}}], "start": "Snapshot"}.
    /// Master exists always; a group without "parent" sits under Master.
    /// </summary>
    public static AudioMixer FromJson(JNode root, string file)
    {
        if (root.Kind != JKind.Object) throw new DataException(file, $"line {root.Line}: a mixer is an object");
        var mixer = new AudioMixer(root["name"]?.AsString(file) ?? Path.GetFileNameWithoutExtension(file));
        if (root["groups"] is { } groups)
        {
            if (groups.Kind != JKind.Array) throw new DataException(file, $"line {groups.Line}: 'groups' is a list");
            foreach (var g in groups.Items!)
            {
                var gname = g["name"]?.AsString(file) ?? throw new DataException(file, $"line {g.Line}: a group needs a name");
                var volume = (float)(g["volume"]?.AsNumber(file) ?? 0);
                if (gname == "Master")
                {
                    if (volume != 0) throw new DataException(file, $"line {g.Line}: set the Master volume through a snapshot");
                    continue;
                }
                AudioMixerGroup? parent = null;
                if (g["parent"] is { } pn)
                    parent = mixer.FindGroup(pn.AsString(file)) ?? throw new DataException(file, $"line {pn.Line}: group '{pn.Text}' is not defined above '{gname}'");
                if (mixer.FindGroup(gname) is not null) throw new DataException(file, $"line {g.Line}: group '{gname}' is defined twice");
                mixer.AddGroup(gname, parent, volume);
            }
        }
        if (root["exposed"] is { } exposed)
        {
            if (exposed.Kind != JKind.Object) throw new DataException(file, $"line {exposed.Line}: 'exposed' maps parameter names to groups");
            foreach (var (param, gn) in exposed.Members!)
            {
                var g = mixer.FindGroup(gn.AsString(file)) ?? throw new DataException(file, $"line {gn.Line}: parameter '{param}' names unknown group '{gn.Text}'");
                mixer.ExposeVolume(param, g);
            }
        }
        if (root["snapshots"] is { } snaps)
        {
            if (snaps.Kind != JKind.Array) throw new DataException(file, $"line {snaps.Line}: 'snapshots' is a list");
            foreach (var s in snaps.Items!)
            {
                var sname = s["name"]?.AsString(file) ?? throw new DataException(file, $"line {s.Line}: a snapshot needs a name");
                if (mixer.FindSnapshot(sname) is not null) throw new DataException(file, $"line {s.Line}: snapshot '{sname}' is defined twice");
                var vols = new Dictionary<string, float>(StringComparer.Ordinal);
                if (s["volumes"] is { Kind: JKind.Object } vn)
                    foreach (var (gname, db) in vn.Members!)
                    {
                        if (mixer.FindGroup(gname) is null) throw new DataException(file, $"line {db.Line}: snapshot '{sname}' names unknown group '{gname}'");
                        vols[gname] = (float)db.AsNumber(file);
                    }
                mixer.AddSnapshot(sname, vols);
            }
        }
        var start = root["start"]?.AsString(file);
        if (start is not null)
            mixer.TransitionTo(mixer.FindSnapshot(start) ?? throw new DataException(file, $"start snapshot '{start}' is not defined"), 0);
        else if (mixer._snapshots.Count > 0) mixer.TransitionTo(mixer._snapshots[0], 0);
        return mixer;
    }

    public static AudioMixer FromJson(string json, string file) => FromJson(JNode.Parse(System.Text.Encoding.UTF8.GetBytes(json), file), file);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{name} ({_groups.Count} groups)");
}
