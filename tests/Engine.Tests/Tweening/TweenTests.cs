/*
 * Drives the tween engine frame by frame and checks the values it writes at known times: easing
 * curves, single tweens, loops, sequences, killing, faults and per-frame allocation. Tests create
 * tweens through the static Tweens class and then step the runtime with Run or Frame, because
 * tween time moves only on such calls; the allocation test calls Tweens.Manager.Update directly
 * instead. Warnings and errors are gathered in _log, so a test can prove that a stop was quiet or
 * that a fault was reported once. Linear easing makes the expected mid-way numbers plain fractions
 * of the path.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly Runtime _rt = new(dataRoot: Path.GetTempPath());
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _listen;

    public TweenTests()
    {
        Log.ToConsole = false;
        // Entries below Warning are dropped, so an empty _log means that nothing went wrong even
        // if the engine wrote ordinary messages.
        _listen = Log.Listen(e => { if (e.Level >= LogLevel.Warning) _log.Add(e); });
    }

    public void Dispose()
    {
        _listen.Dispose();
        _rt.Dispose();
        Log.ToConsole = true;
    }

    /// <summary>Steps whole frames of <paramref name="dt"/> seconds.</summary>
    private void Run(double seconds, double dt = 0.05)
    {
        // The quotient is rounded because dividing such decimals can land just below a whole
        // number, and a bare cast would then lose a frame. Run(0.45) gives 9 frames of 0.05 s.
        var n = (int)Math.Round(seconds / dt);
        for (var i = 0; i < n; i++) _rt.Frame(dt);
    }

    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_is_continuous(Ease ease)
    {
        // Both ends are compared without a tolerance, so a curve may not miss 0 or 1 even by a
        // rounding error.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // No jumps: neighbouring samples stay close (elastic curves swing, but smoothly).
        var prev = 0f;
        for (var i = 1; i <= 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            // A step of 0.001 in time may move the value by less than 0.05, which leaves room for
            // slopes up to 50 but catches a break in the curve.
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps from {prev} to {v} at {i / 1000f}");
            prev = v;
        }
    }

    /// <summary>
    /// Out curves mirror the in curves: OutCubic at 0.5 is 1 - 0.5³ = 0.875. OutBounce is sampled
    /// at 1 / 2.75, the end of its first arc, where 2.75² · t² reaches 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    public void Eases_have_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void Back_overshoots_and_bounce_stays_inside()
    {
        var maxOutBack = 0f;
        var minInBack = 0f;
        for (var i = 0; i <= 100; i++)
        {
            maxOutBack = MathF.Max(maxOutBack, Easing.Evaluate(Ease.OutBack, i / 100f));
            minInBack = MathF.Min(minInBack, Easing.Evaluate(Ease.InBack, i / 100f));
            var b = Easing.Evaluate(Ease.OutBounce, i / 100f);
            Assert.InRange(b, 0f, 1f);
        }
        // The back curves must leave the 0..1 range by roughly a tenth: OutBack above 1 near its
        // end, InBack below 0 near its start.
        Assert.InRange(maxOutBack, 1.05f, 1.15f);
        Assert.InRange(minInBack, -0.15f, -0.05f);
    }

    [Fact]
    public void Move_reads_its_start_when_it_begins_reaches_the_end_and_completes_once()
    {
        var o = new SceneObject("o");
        o.transform.position = new Vector2(2, 0);
        var completes = 0;
        var tw = Tweens.Move(o.transform, new Vector2(4, 2), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => completes++);
        o.transform.position = new Vector2(0, 0); // changed before the delay is over: the tween starts from here
        // Nine frames end at 0.45 s, still inside the 0.5 s delay, so the tween must not have
        // written anything yet.
        Run(0.45);
        Assert.Equal(Vector2.Zero, o.transform.position);
        // At 1.0 s the tween is half way through its 1 s run. From (0, 0) to (4, 2) that is (2,
        // 1); a start read at creation, (2, 0), would give X = 3.
        Run(0.55);
        Assert.Equal(2f, o.transform.position.X, 3);
        Assert.Equal(1f, o.transform.position.Y, 3);
        Run(0.6);
        Assert.Equal(new Vector2(4, 2), o.transform.position);
        Assert.Equal(1, completes);
        Assert.False(tw.IsActive);
        Assert.True(tw.IsComplete);
        // Further frames after the end show that OnComplete does not fire again and that the
        // manager no longer holds the tween.
        Run(0.5);
        Assert.Equal(1, completes);
        Assert.Equal(0, Tweens.Manager.ActiveCount);
    }

    /// <summary>
    /// With passes of 1 s from 0 to 1, time 1.25 is a quarter into the second pass. Restart gives
    /// 0.25, while Yoyo runs backwards and gives 1 - 0.25 = 0.75. Incremental adds the whole
    /// distance on each pass, so 1.5 s gives 1.5 and three passes end at 3. Yoyo ends at 0 after an
    /// even number of passes and at 1 after an odd one.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.25, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 1.25, 0.75f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2.5, 0.5f, 1f)]
    [InlineData(LoopType.Incremental, 3, 1.5, 1.5f, 3f)]
    public void Loops_run_each_pass_by_their_type(LoopType type, int loops, double at, float expectedAt, float expectedEnd)
    {
        var v = 0f;
        var steps = 0;
        Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        Run(at);
        Assert.Equal(expectedAt, v, 3);
        // Brings the total to one second more than the loops need, so the step count also shows
        // that no extra pass runs.
        Run(loops + 1 - at);
        Assert.Equal(expectedEnd, v, 3);
        Assert.Equal(loops, steps);
    }

    [Fact]
    public void Real_time_tweens_run_while_the_game_is_frozen_and_game_time_tweens_wait()
    {
        var game = new SceneObject("game");
        var menu = new SceneObject("menu");
        Tweens.MoveLocalX(game.transform, 1f, 1f).SetEase(Ease.Linear);
        Tweens.MoveLocalX(menu.transform, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Run(0.25);
        Time.timeScale = 0f;
        // Only the menu tween, set to real time, moves in this half second: 0.25 + 0.5 = 0.75.
        Run(0.5);
        Assert.Equal(0.25f, game.transform.localPosition.X, 3);
        Assert.Equal(0.75f, menu.transform.localPosition.X, 3);
        Time.timeScale = 1f;
        // The game tween goes on from 0.25 without making up the frozen time, and the menu tween
        // stops at its end value 1.
        Run(0.5);
        Assert.Equal(0.75f, game.transform.localPosition.X, 3);
        Assert.Equal(1f, menu.transform.localPosition.X, 3);
    }

    [Fact]
    public void A_pulse_made_of_an_endless_real_time_sequence_keeps_pulsing_at_time_scale_0()
    {
        var button = new SceneObject("button");
        Tweens.Sequence()
            .Append(Tweens.Scale(button.transform, 1.08f, 0.5f).SetEase(Ease.Linear))
            .Append(Tweens.Scale(button.transform, 0.92f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetUpdate(true);
        Time.timeScale = 0f;
        // One pass lasts 1 s: 1 to 1.08, then 1.08 to 0.92. At 0.25 s the scale is half way up,
        // 1.04; at 0.75 s it is half way down, 1.0.
        Run(0.25);
        Assert.Equal(1.04f, button.transform.localScale.X, 3);
        Run(0.5);
        Assert.Equal(1.0f, button.transform.localScale.X, 3);
        // Second pass: the first tween starts again from its own start (1), the second from 1.08.
        Run(0.5);
        // Had the second pass started from the 0.92 left by the first, the scale here would be 1.0
        // instead of 1.04.
        Assert.Equal(1.04f, button.transform.localScale.X, 3);
        // The total is now 11.75 s, three quarters into the twelfth pass, so the value must match
        // the one at 0.75 s with no drift.
        Run(10.5);
        Assert.Equal(1.0f, button.transform.localScale.X, 3);
        // Killing by the object stops the sequence that holds its tweens.
        Assert.Equal(1, Tweens.Kill(button));
        var s = button.transform.localScale;
        Run(0.5);
        Assert.Equal(s, button.transform.localScale);
    }

    [Fact]
    public void Sequence_places_tweens_by_append_join_insert_prepend_and_runs_callbacks_on_time()
    {
        var o = new SceneObject("o");
        var events = new List<string>();
        // Before Prepend, x runs 0..1, scale 0..0.5 and rotation 0.5..1.5; the interval then
        // reaches to 2, where the callback sits. Prepend puts y at 0..0.5 and moves the rest 0.5 s
        // later: x 0.5..1.5, scale 0.5..1, rotation 1..2, callback at 2.5, which is also the
        // duration.
        var seq = Tweens.Sequence()
            .Append(Tweens.MoveLocalX(o.transform, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => events.Add("x")))
            .Join(Tweens.Scale(o.transform, 2f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.5f, Tweens.RotateLocal(o.transform, 90f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => events.Add("end-callback"))
            .Prepend(Tweens.MoveLocalY(o.transform, 3f, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => events.Add("done"));
        Assert.Equal(2.5f, seq.Duration, 4);

        Run(0.25);
        Assert.Equal(1.5f, o.transform.localPosition.Y, 3);
        Assert.Equal(0f, o.transform.localPosition.X, 3);
        Run(0.5); // 0.75 s: y done, x and scale a quarter / half in
        Assert.Equal(3f, o.transform.localPosition.Y, 3);
        Assert.Equal(0.25f, o.transform.localPosition.X, 3);
        Assert.Equal(1.5f, o.transform.localScale.X, 3);
        Assert.Equal(0f, o.transform.localRotation, 3);
        Run(0.75); // 1.5 s: x done
        Assert.Equal(1f, o.transform.localPosition.X, 3);
        Assert.Equal(2f, o.transform.localScale.X, 3);
        Assert.Equal(45f, o.transform.localRotation, 3);
        Assert.Equal(new[] { "x" }, events);
        // At 2.25 s the sequence is inside the closing interval, so neither the callback nor the
        // completion may have fired.
        Run(0.75);
        Assert.Equal(new[] { "x" }, events);
        // The callback lies exactly on the end of the sequence and must still run, before
        // OnComplete.
        Run(0.25);
        Assert.Equal(90f, o.transform.localRotation, 3);
        Assert.Equal(new[] { "x", "end-callback", "done" }, events);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_that_jumps_past_several_tweens_in_one_frame_leaves_each_at_its_end()
    {
        var o = new SceneObject("o");
        var calls = 0;
        Tweens.Sequence()
            .Append(Tweens.MoveLocalX(o.transform, 5f, 0.1f))
            .Append(Tweens.MoveLocalX(o.transform, 2f, 0.1f))
            .AppendCallback(() => calls++)
            .Append(Tweens.MoveLocalY(o.transform, 1f, 0.1f));
        // One frame covers the whole 0.3 s. Both X tweens write the same value, so they must be
        // applied in their placed order: X ends at 2, and would end at 5 if the first were written
        // last.
        _rt.Frame(0.3);
        Assert.Equal(new Vector2(2f, 1f), o.transform.localPosition);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_placed_tween_completes_once_per_pass_even_when_a_frame_ends_exactly_on_its_end()
    {
        var o = new SceneObject("o");
        var done = 0;
        Tweens.Sequence()
            .Append(Tweens.MoveLocalX(o.transform, 1f, 0.5f).OnComplete(() => done++))
            .AppendInterval(0.5f)
            .SetLoops(2);
        // Quarter seconds are exact in binary, so the second frame ends precisely on the tween's
        // end at 0.5 s. Completion must be seen there and not repeated by the next frame.
        Run(0.5, 0.25);
        Assert.Equal(1, done);
        Run(0.5, 0.25);
        Assert.Equal(1, done);
        // The second loop pass plays the placed tween again, which adds exactly one more
        // completion.
        Run(1, 0.25);
        Assert.Equal(2, done);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens_and_complete_jumps_to_the_end()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var aDone = 0;
        var bDone = 0;
        Tweens.MoveLocalX(a.transform, 10f, 1f).OnComplete(() => aDone++);
        Tweens.Scale(a.transform, 3f, 1f);
        Tweens.MoveLocalX(b.transform, 10f, 1f).OnComplete(() => bDone++);
        Run(0.2);

        // Two tweens of a are stopped, its move and its scale; b's tween has another target and
        // runs on to complete.
        Assert.Equal(2, Tweens.Kill(a.transform));
        var ax = a.transform.localPosition.X;
        Run(1);
        Assert.Equal(ax, a.transform.localPosition.X);
        Assert.Equal(0, aDone);
        Assert.Equal(1, bDone);

        var c = new SceneObject("c");
        var cDone = 0;
        Tweens.MoveLocalX(c.transform, 7f, 1f).OnComplete(() => cDone++);
        Run(0.1);
        // The target is given as the object here, although the tween was made on its transform.
        // With complete set, the end value is written and OnComplete fires during the call itself,
        // with no further frame.
        Assert.Equal(1, Tweens.Kill(c, complete: true));
        Assert.Equal(7f, c.transform.localPosition.X);
        Assert.Equal(1, cDone);
        Assert.False(Tweens.IsTweening(c));
    }

    [Fact]
    public void A_destroyed_target_stops_its_tweens_quietly()
    {
        var o = new SceneObject("o");
        var done = 0;
        var killed = 0;
        var single = Tweens.MoveLocalX(o.transform, 5f, 1f).OnComplete(() => done++).OnKill(() => killed++);
        var seq = Tweens.Sequence()
            .Append(Tweens.Scale(o.transform, 2f, 0.5f))
            .AppendCallback(() => done++)
            .OnComplete(() => done++);
        var counter = 0;
        // This tween drives a plain number and has no scene object, so destroying o must leave it
        // running to exactly 100.
        var other = Tweens.Value(0, 100, 1f, v => counter = v);
        Run(0.2);
        SceneObject.Destroy(o);
        Run(1.2);
        Assert.False(single.IsActive);
        Assert.False(seq.IsActive);
        // Stopping because the target is gone is not completion: OnComplete and the later sequence
        // callback stay silent, while OnKill fires once.
        Assert.Equal(0, done);
        Assert.Equal(1, killed);
        Assert.Equal(100, counter);
        Assert.False(other.IsActive);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_fault_in_a_setter_is_logged_and_stops_only_that_tween()
    {
        var good = 0f;
        // The setter throws on its first write. The tween must be dropped then, since keeping it
        // would log an error on each frame and break the single-entry check below.
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tweens.To(() => good, x => good = x, 1f, 1f);
        Run(1.1);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, good);
        Assert.Single(_log, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void A_whole_number_counter_counts_up_through_integers_to_the_exact_end()
    {
        var shown = new List<int>();
        Tweens.Value(1000, 1500, 1f, v => shown.Add(v)).SetEase(Ease.Linear);
        Run(1.2);
        // One second in frames of 0.05 s gives 20 updates, the first at about 1025.
        Assert.True(shown.Count >= 20);
        Assert.True(shown[0] > 1000 && shown[0] < 1100);
        Assert.Equal(1500, shown[^1]);
        for (var i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1]);
    }

    /// <summary>
    /// Component whose timed sequence waits for a tween and then notes the time; ResumedAt stays at
    /// -1 until the wait is over.
    /// </summary>
    private sealed class Waiter : Component
    {
        public Tween? Awaited;
        public double ResumedAt = -1;
        public System.Collections.IEnumerator Run()
        {
            yield return Awaited!.WaitForCompletion();
            ResumedAt = Time.unscaledTime;
        }
    }

    [Fact]
    public void A_timed_sequence_can_wait_for_a_tween()
    {
        var w = new SceneObject("w").AddComponent<Waiter>();
        var v = 0f;
        w.Awaited = Tweens.To(() => v, x => v = x, 1f, 0.5f);
        w.StartSequence(w.Run());
        Run(0.4);
        Assert.Equal(-1, w.ResumedAt);
        Run(0.2);
        // The tween ends at 0.5 s; the range leaves up to two frames of 0.05 s for the waiting
        // sequence to notice.
        Assert.InRange(w.ResumedAt, 0.5, 0.6);
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it()
    {
        var v = 0f;
        var tw = Tweens.To(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear);
        Run(0.25);
        tw.Pause();
        // The paused second must not be made up later: after Play the value goes on from 0.25 and
        // reaches 0.5.
        Run(1);
        Assert.Equal(0.25f, v, 3);
        tw.Play();
        Run(0.25);
        Assert.Equal(0.5f, v, 3);
    }

    [Fact]
    public void Punch_returns_exactly_to_the_start()
    {
        var o = new SceneObject("o");
        var maxX = 0f;
        Tweens.PunchScale(o.transform, new Vector2(0.3f), 0.4f).OnUpdate(() => maxX = MathF.Max(maxX, o.transform.localScale.X));
        // Fine frames of 0.01 s let OnUpdate sample close to the top of the swing. The peak may
        // not pass 1 + 0.3, and the final scale must equal the start with no remainder.
        Run(0.5, 0.01);
        Assert.Equal(Vector2.One, o.transform.localScale);
        Assert.InRange(maxX, 1.15f, 1.3f);
    }

    [Fact]
    public void Fades_drive_images_groups_and_sprites_and_keep_their_colour()
    {
        var img = Engine.UI.UI.Create<Engine.UI.Image>("image");
        img.color = new Color(200, 40, 10);
        var group = Engine.UI.UI.Create<Engine.UI.CanvasGroup>("group");
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        var bar = Engine.UI.UI.Create<Engine.UI.Image>("bar");
        bar.fillAmount = 0f;
        Tweens.Fade(img, 0f, 1f).SetEase(Ease.Linear);
        Tweens.Fade(group, 0.5f, 1f).SetEase(Ease.Linear);
        Tweens.Fade(sprite, 0f, 1f).SetEase(Ease.Linear);
        Tweens.Fill(bar, 1f, 1f).SetEase(Ease.Linear);
        Run(0.5);
        // Half of 255 is 127.5, so the range allows for either rounding and a small time error.
        // The other channels must not change, which shows that the fade writes alpha alone.
        Assert.InRange(img.color.A, 126, 129);
        Assert.Equal((200, 40, 10), (img.color.R, img.color.G, img.color.B));
        Assert.Equal(0.75f, group.alpha, 2);
        Assert.InRange(sprite.color.A, 126, 129);
        Assert.Equal(0.5f, bar.fillAmount, 2);
        SceneObject.Destroy(img.gameObject);
        // Destroying the object does not remove the tween at once; it is still listed until later
        // frames find its target gone.
        Assert.True(Tweens.IsTweening(img));
        Run(0.6);
        Assert.False(Tweens.IsTweening(img));
        Assert.Equal(0.5f, group.alpha, 3);
        Assert.Empty(_log);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var objects = new List<SceneObject>();
        for (var i = 0; i < 30; i++)
        {
            var o = new SceneObject("o" + i);
            objects.Add(o);
            Tweens.MoveLocal(o.transform, new Vector2(i, 1), 5f).SetLoops(-1, LoopType.Yoyo);
            Tweens.Sequence()
                .Append(Tweens.Scale(o.transform, 1.1f, 0.3f))
                .Append(Tweens.Scale(o.transform, 0.9f, 0.3f))
                .AppendCallback(() => { })
                .SetLoops(-1)
                .SetUpdate(true);
        }
        var m = Tweens.Manager;
        // These ten updates let the tweens start and one-time costs fall before the measurement
        // begins.
        for (var i = 0; i < 10; i++) m.Update(1f / 60f, 1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 600 updates are 10 s, long enough for the 5 s moves to turn round and the 0.6 s
        // sequences to restart many times, callbacks included. Calling the manager directly keeps
        // the rest of the frame out of the count.
        for (var i = 0; i < 600; i++) m.Update(1f / 60f, 1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
