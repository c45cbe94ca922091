namespace MotoKestrel.Engine.Animation;

/// <summary>
/// Plays named animations of one skeleton on numbered tracks; higher tracks pose over lower ones.
/// <see cref="SetAnimation(int, string, bool)"/> replaces a track's animation at once; <see cref="AddAnimation(int, string, bool, float)"/>
/// queues one to follow: it begins <c>delay</c> seconds after the end of the pass in progress of
/// the entry before it (a looping entry goes on looping until then), or after <c>delay</c> seconds on an
/// empty track. <see cref="Update"/> advances time and raises the entries' events;
/// <see cref="Apply"/> poses a skeleton from the setup pose. Advancing a steady animation allocates nothing.
/// </summary>
public sealed class AnimationState
{
    /// <summary>The skeleton data whose animations are played; null when it failed to load (then every call is a no-op).</summary>
    public SkeletonData? Data { get; }

    /// <summary>Speed of every track (0 pauses).</summary>
    public float TimeScale = 1f;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;

    private readonly List<TrackEntry?> _tracks = new();

    /// <summary>Tracks are 0 up to this bound; a higher index is refused so a mistaken number cannot grow the list without end.</summary>
    public const int MaxTracks = 16;

    public AnimationState(SkeletonData? data) => Data = data;

    public int TrackCount => _tracks.Count;

    /// <summary>The entry playing (or waiting for its delay) on a track, null when empty.</summary>
    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>
    /// Plays the animation on the track now, replacing what was there (and dropping what was queued).
    /// Returns null, after logging it with the skeleton's asset path, when the skeleton has no such animation; the track is then cleared.
    /// </summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        if (!CheckTrack(track)) return null;
        var clip = Data?.FindAnimationOrReport(name);
        if (clip is null)
        {
            if (Data is not null) ClearTrack(track);
            return null;
        }
        return SetAnimation(track, clip, loop);
    }

    public TrackEntry SetAnimation(int track, AnimationClip clip, bool loop)
    {
        if (!CheckTrack(track)) throw new ArgumentOutOfRangeException(nameof(track));
        ClearTrack(track);
        var e = new TrackEntry(clip, track, loop, 0f);
        Grow(track);
        _tracks[track] = e;
        Begin(e);
        return e;
    }

    /// <summary>
    /// Queues the animation after the last entry of the track (see the class notes for when it begins).
    /// A negative or non-finite delay counts as 0. Returns null (logged) when the animation is missing.
    /// </summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay)
    {
        if (!CheckTrack(track)) return null;
        var clip = Data?.FindAnimationOrReport(name);
        return clip is null ? null : AddAnimation(track, clip, loop, delay);
    }

    public TrackEntry AddAnimation(int track, AnimationClip clip, bool loop, float delay)
    {
        if (!CheckTrack(track)) throw new ArgumentOutOfRangeException(nameof(track));
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        Grow(track);
        var e = new TrackEntry(clip, track, loop, delay);
        var current = _tracks[track];
        if (current is null)
        {
            _tracks[track] = e;
            e.StartAt = delay;
            if (delay <= 0f) Begin(e);
            return e;
        }
        var last = current;
        while (last.Next is not null) last = last.Next;
        e.StartAt = EndOfPass(last) + delay;
        last.Next = e;
        return e;
    }

    /// <summary>Track time of <paramref name="e"/> at which its pass in progress ends (its first pass if it has not begun).</summary>
    private static float EndOfPass(TrackEntry e)
    {
        var d = e.Animation.Duration;
        if (!e.IsPlaying || d <= 0f) return d;
        if (!e.Loop) return Math.Max(d, e.TrackTime);
        return (MathF.Floor(e.TrackTime / d) + 1f) * d;
    }

    /// <summary>Empties the track: its entry (and any queued after it) ends.</summary>
    public void ClearTrack(int track)
    {
        if (track < 0 || track >= _tracks.Count) return;
        var e = _tracks[track];
        _tracks[track] = null;
        for (; e is not null; e = e.Next) Finish(e);
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (× the state's and each entry's time scale) and raises the events due.</summary>
    public void Update(float delta)
    {
        if (!float.IsFinite(delta) || delta <= 0f) return;
        delta *= TimeScale;
        if (delta <= 0f || !float.IsFinite(delta)) return;
        for (var i = 0; i < _tracks.Count; i++)
        {
            // Entries may be replaced by the callbacks they raise; each step re-reads the track.
            var e = _tracks[i];
            if (e is null) continue;
            var step = delta * e.TimeScale;
            if (step <= 0f) continue;
            if (!e.IsPlaying)
            {
                e.StartAt -= step;
                if (e.StartAt > 0f) continue;
                step = -e.StartAt;
                Begin(e);
                if (_tracks[i] != e) continue;
            }
            Advance(i, e, step);
        }
    }

    private void Advance(int track, TrackEntry e, float step)
    {
        // A queued chain is walked within one update so a long frame does not lose time; the count bounds odd data.
        for (var hops = 0; hops < 64; hops++)
        {
            var before = e.TrackTime;
            var after = before + step;
            e.TrackTime = after;
            RaiseCompletions(e, before, after);
            if (_tracks[track] != e) return;
            var next = e.Next;
            if (next is null || after < next.StartAt) return;
            step = after - next.StartAt;
            e.Next = null;
            _tracks[track] = next;
            Finish(e);
            if (_tracks[track] != next) return;
            Begin(next);
            if (_tracks[track] != next) return;
            e = next;
        }
    }

    private void RaiseCompletions(TrackEntry e, float before, float after)
    {
        var d = e.Animation.Duration;
        int n;
        if (d <= 0f) n = e.Loop || e.CompletedLoops == 0 ? 1 : 0;
        else if (e.Loop) n = (int)Math.Min(MathF.Floor(after / d) - MathF.Floor(before / d), 1000f);
        else n = before < d && after >= d ? 1 : 0;
        for (var k = 0; k < n; k++)
        {
            e.CompletedLoops++;
            Complete?.Invoke(e);
            e.RaiseComplete();
            if (_tracks[e.TrackIndex] != e) return;
        }
    }

    private void Begin(TrackEntry e)
    {
        e.IsPlaying = true;
        e.TrackTime = 0f;
        Start?.Invoke(e);
        e.RaiseStart();
    }

    private void Finish(TrackEntry e)
    {
        if (e.Ended) return;
        e.Ended = true;
        if (!e.IsPlaying) return;
        End?.Invoke(e);
        e.RaiseEnd();
    }

    /// <summary>
    /// Poses the skeleton: the setup pose, then each track's playing entry from track 0 up, mixed by its alpha.
    /// World transforms are left to <see cref="Skeleton.UpdateWorldTransform"/>.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetToSetupPose();
        for (var i = 0; i < _tracks.Count; i++)
        {
            var e = _tracks[i];
            if (e is null || !e.IsPlaying || e.Alpha <= 0f) continue;
            e.Animation.Apply(skeleton, e.TrackTime, e.Loop, Math.Min(e.Alpha, 1f));
        }
    }

    private bool CheckTrack(int track)
    {
        if (track >= 0 && track < MaxTracks) return true;
        Log.Error($"Skeleton '{Data?.AssetPath}': track {track} is outside 0..{MaxTracks - 1}.");
        return false;
    }

    private void Grow(int track)
    {
        while (_tracks.Count <= track) _tracks.Add(null);
    }
}
