namespace MotoKestrel.Engine.Animation;

/// <summary>
/// One animation playing, or queued, on a track of an <see cref="AnimationState"/>. Its events are
/// raised on the thread that advances the state (the main thread): <see cref="Start"/> when it
/// begins to play, <see cref="Complete"/> at the end of every pass (each loop of a looping entry,
/// once for one that does not loop), <see cref="End"/> when it is replaced, cleared or followed by
/// the next queued entry.
/// </summary>
public sealed class TrackEntry
{
    public AnimationClip Animation { get; }
    public int TrackIndex { get; }
    public bool Loop { get; set; }
    /// <summary>Seconds to wait after the previous entry's pass (or, on an empty track, after queuing) before playing.</summary>
    public float Delay { get; }
    /// <summary>Speed of this entry, multiplied with the state's.</summary>
    public float TimeScale { get; set; } = 1f;
    /// <summary>How strongly it poses the skeleton over the tracks below it (1 = fully).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Seconds played since it began (not wrapped by loops).</summary>
    public float TrackTime { get; internal set; }
    /// <summary>Number of completed passes.</summary>
    public int CompletedLoops { get; internal set; }
    /// <summary>Whether it has begun to play (its delay has run out).</summary>
    public bool IsPlaying { get; internal set; }

    public float AnimationTime => Animation.LocalTime(TrackTime, Loop);

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;

    /// <summary>The entry queued after this one, if any.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The previous entry's track time at which this one begins (queued entries), or the delay left on an empty track.</summary>
    internal float StartAt;
    internal bool Ended;

    internal TrackEntry(AnimationClip animation, int track, bool loop, float delay)
    {
        Animation = animation;
        TrackIndex = track;
        Loop = loop;
        Delay = delay;
    }

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);

    public override string ToString() => $"{Animation.Name} on track {TrackIndex}{(Loop ? ", looping" : "")}";
}
