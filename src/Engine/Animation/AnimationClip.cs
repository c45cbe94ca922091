namespace MotoKestrel.Engine.Animation;

/// <summary>A named animation of a skeleton: timelines of bone and slot properties, <see cref="Duration"/> seconds long.</summary>
public sealed class AnimationClip
{
    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<Timeline> Timelines => _timelines;
    private readonly Timeline[] _timelines;

    public AnimationClip(string name, Timeline[] timelines, float duration)
    {
        Name = name;
        _timelines = timelines;
        Duration = duration;
    }

    /// <summary>
    /// Poses the skeleton's bones and slots at <paramref name="time"/> seconds: wrapped into one pass
    /// when <paramref name="loop"/>, else held at the end. <paramref name="alpha"/> mixes the keyed
    /// values into the current pose (1 replaces it). World transforms are not updated here.
    /// </summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha = 1f)
    {
        var t = LocalTime(time, loop);
        var tl = _timelines;
        for (var i = 0; i < tl.Length; i++) tl[i].Apply(skeleton, t, alpha);
    }

    /// <summary>Time within one pass: wrapped when looping, clamped to 0..<see cref="Duration"/> otherwise.</summary>
    public float LocalTime(float time, bool loop)
    {
        if (time <= 0f || Duration <= 0f) return 0f;
        if (!loop) return Math.Min(time, Duration);
        var t = time % Duration;
        return t;
    }

    public override string ToString() => Name;
}
