/*
 * Drives the animation state by hand, with Update standing in for the passing of time, and checks
 * which entry is current on a track, how far it has run and in what order the callbacks fire.
 * State() builds one whose start, complete and end events go into a shared list, so that a test
 * can compare the whole sequence. Where bone angles matter, Apply then poses a skeleton. The
 * numbers rest on the fixture's lengths: a lasts 1 s and b 0.5 s.
 */
using MotoKestrel.Engine.Animation;
using Xunit;

namespace MotoKestrel.Engine.Tests.Animation;

public sealed class AnimationStateTests
{
    private readonly SkeletonData _data = SkeletonJson.ReadText(SkeletonFixtures.Arm, "arm.skeleton.json");
    /// <summary>
    /// xUnit builds a new instance for each test case, so the list starts empty and holds the
    /// events of one test.
    /// </summary>
    private readonly List<string> _events = new();

    private AnimationState State()
    {
        var st = new AnimationState(_data);
        st.Start += e => _events.Add("start " + e.Animation.Name);
        st.Complete += e => _events.Add("complete " + e.Animation.Name);
        st.End += e => _events.Add("end " + e.Animation.Name);
        return st;
    }

    [Fact]
    public void A_queued_animation_follows_the_end_of_the_one_before_after_its_delay()
    {
        var st = State();
        st.SetAnimation(0, "a", false); // 1 s
        // The delay counts from the end of a, not from this call: b is due at 1 + 0.25 = 1.25 s.
        var b = st.AddAnimation(0, "b", true, 0.25f)!;
        st.Update(0.5f);
        Assert.Equal("a", st.GetCurrent(0)!.Animation.Name);
        st.Update(0.6f); // 1.1 s: a has ended its pass, the delay runs to 1.25 s
        Assert.Equal("a", st.GetCurrent(0)!.Animation.Name);
        Assert.Equal(new[] { "start a", "complete a" }, _events);
        st.Update(0.2f); // 1.3 s: b began 0.05 s ago
        Assert.Same(b, st.GetCurrent(0));
        Assert.Equal(0.05f, b.TrackTime, 4);
        Assert.Equal(new[] { "start a", "complete a", "end a", "start b" }, _events);

        // b loops (0.5 s): from 0.05 to 1.05 s it completes two passes.
        st.Update(1f);
        // The passes end at 0.5 and 1.0 s of track time, which leaves 1.05 − 1.0 = 0.05 s in the
        // third.
        Assert.Equal(2, b.CompletedLoops);
        Assert.Equal(0.05f, b.AnimationTime, 4);
    }

    [Fact]
    public void Behind_a_looping_animation_the_next_begins_when_the_loop_in_progress_ends()
    {
        var st = State();
        st.SetAnimation(0, "a", true);
        st.Update(1.5f);
        // Queued at 1.5 s without a delay, b is due at 2.0 s, when a's second pass ends; at 2.1 s
        // it has therefore run for 0.1 s.
        st.AddAnimation(0, "b", false, 0f);
        st.Update(0.4f); // 1.9 s: still in a's second pass
        Assert.Equal("a", st.GetCurrent(0)!.Animation.Name);
        st.Update(0.2f); // 2.1 s
        Assert.Equal("b", st.GetCurrent(0)!.Animation.Name);
        Assert.Equal(0.1f, st.GetCurrent(0)!.TrackTime, 4);
        Assert.Equal(2, _events.Count(e => e == "complete a"));
    }

    [Fact]
    public void On_an_empty_track_a_queued_animation_waits_its_delay_and_poses_nothing_before()
    {
        var st = State();
        var s = new Skeleton(_data);
        var e = st.AddAnimation(0, "a", false, 0.5f)!;
        st.Update(0.3f);
        st.Apply(s);
        Assert.False(e.IsPlaying);
        Assert.Equal(90f, s.FindBone("upper")!.Rotation); // setup pose
        Assert.Empty(_events);
        st.Update(0.7f); // 0.5 s into a
        st.Apply(s);
        Assert.True(e.IsPlaying);
        Assert.Equal(95f, s.FindBone("upper")!.Rotation, 3);
        Assert.Equal(new[] { "start a" }, _events);
    }

    /// <summary>
    /// A looping entry counts the whole passes in step × steps: 0.7 × 11 = 7.7 s gives 7.
    /// </summary>
    [Theory]
    [InlineData(true, 0.05f, 100, 5)] // 5 s of a 1 s loop, in small steps
    [InlineData(true, 0.7f, 11, 7)] // steps that cross loop ends at odd places
    [InlineData(true, 2.5f, 2, 5)] // steps longer than a pass count every pass
    [InlineData(false, 0.05f, 100, 1)] // not looping: once, at its end
    [InlineData(false, 3f, 3, 1)]
    public void The_completion_callback_fires_once_per_pass(bool loop, float step, int steps, int expected)
    {
        var st = new AnimationState(_data);
        var entry = st.SetAnimation(0, "a", loop)!;
        var count = 0;
        entry.Complete += _ => count++;
        for (var i = 0; i < steps; i++) st.Update(step);
        Assert.Equal(expected, count);
        Assert.Equal(expected, entry.CompletedLoops);
    }

    [Fact]
    public void Play_once_then_loop_another_from_the_completion_callback()
    {
        var st = State();
        var s = new Skeleton(_data);
        // The callback replaces the track while Update is still running, so b's end and a's start
        // must follow b's completion within that one call.
        st.SetAnimation(0, "b", false)!.Complete += _ => st.SetAnimation(0, "a", true);
        st.Update(0.3f);
        Assert.Equal("b", st.GetCurrent(0)!.Animation.Name);
        st.Update(0.3f);
        var a = st.GetCurrent(0)!;
        Assert.Equal("a", a.Animation.Name);
        Assert.True(a.Loop);
        Assert.Equal(new[] { "start b", "complete b", "end b", "start a" }, _events);
        st.Update(0.5f);
        st.Apply(s);
        Assert.Equal(95f, s.FindBone("upper")!.Rotation, 3);
        Assert.Equal(-90f, s.FindBone("lower")!.Rotation, 3); // b no longer poses the lower bone
    }

    [Fact]
    public void Set_replaces_at_once_and_drops_the_queue_time_scale_speeds_both_tracks()
    {
        var st = State();
        st.SetAnimation(0, "a", false);
        st.AddAnimation(0, "b", false, 0f);
        st.SetAnimation(1, "b", true);
        st.TimeScale = 2f;
        st.Update(0.25f); // 0.5 s of animation time
        Assert.Equal(0.5f, st.GetCurrent(0)!.TrackTime, 4);
        // Track 1 also ran 0.5 s, exactly one pass of b: landing on the loop's end already counts
        // as completing it.
        Assert.Equal(1, st.GetCurrent(1)!.CompletedLoops);
        var c = st.SetAnimation(0, "b", false)!;
        Assert.Null(c.Next);
        // 2 s at double speed, well past b's 0.5 s: a finished animation that does not loop stays
        // current.
        st.Update(1f);
        Assert.Same(c, st.GetCurrent(0)); // the dropped "b" never plays
        Assert.Equal(1, _events.Count(e => e == "end a"));
        Assert.Equal(1, _events.Count(e => e == "start a"));
    }
}
