/*
 * Plays races through the booted game, from input to screens, timer and progress. Each test calls
 * Boot with its progress and start map, then FinishLoading, and only then uses the player, the
 * race display or the map. Input is written into Rt.Input or sent to the buttons, and Rt.Frame or
 * Frames lets the game react. Messages from RxManager and the recorded event names show steps that
 * leave no lasting state.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

public sealed class FlowRaceTests : FlowTestBase
{
    /// <summary>
    /// Looked up on each use, because a revive replaces the player and a stored controller would
    /// belong to the old bike.
    /// </summary>
    private MotoController Bike => Game.player!.motoControl!;

    [Fact]
    public void On_map_1_the_controls_work_at_once()
    {
        Boot();
        FinishLoading();
        Assert.True(Race.countdownScript!.StartRace);
        // The key state lasts until it is changed, and the bike takes it up in the next frame, so
        // each change is followed by one.
        Rt.Input.SetKey(Keys.Up, true);
        Rt.Frame();
        Assert.True(Bike.addSpeed);
        Rt.Input.SetKey(Keys.Up, false);
        Rt.Frame();
        Assert.False(Bike.addSpeed);
    }

    [Fact]
    public void A_gamepad_rides_with_the_triggers_and_the_stick_and_pauses_with_start()
    {
        Boot();
        FinishLoading();
        Frames(1.5); // on both wheels: a lean let go in the air is levelled out (LeanAssist), on the ground it just ends
        Assert.False(Bike.isFly);
        var s = Rt.Input;
        s.GamepadConnected = true;
        s.RightTrigger = 0.9f;
        s.LeftStick = new Vector2(-0.8f, 0);
        Rt.Frame();
        Assert.True(Bike.addSpeed);
        Assert.Equal(1, Bike.rotate); // stick left: counter-clockwise
        // Trigger and stick are released in the same step that presses the brake, so one frame has
        // to clear gas and lean as well as start the drag.
        s.RightTrigger = 0;
        s.LeftTrigger = 0.9f;
        s.LeftStick = Vector2.Zero;
        Rt.Frame();
        Assert.False(Bike.addSpeed);
        Assert.True(Bike.drag);
        Assert.Equal(0, Bike.rotate);

        // Starts a new input frame before Start goes down, so that the game sees a fresh press.
        s.BeginFrame();
        s.PadHeld.Add(Buttons.Start);
        Rt.Frame();
        Assert.True(Ui.pausePanel!.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Escape_pauses_the_race_and_resumes_it_from_the_pause_screen()
    {
        Boot();
        FinishLoading();
        var s = Rt.Input;
        // Press and release each get an input frame and a game frame of their own. Without the
        // release the second Tap would look like a key still held, not a new press.
        void Tap()
        {
            s.BeginFrame();
            s.SetKey(Keys.Escape, true);
            Rt.Frame();
            s.BeginFrame();
            s.SetKey(Keys.Escape, false);
            Rt.Frame();
        }
        Tap();
        Assert.True(Ui.pausePanel!.gameObject.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Tap();
        Assert.False(Ui.pausePanel.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void On_later_maps_the_controls_wait_for_the_countdown_except_letting_go_of_a_tilt()
    {
        Boot(progressMap: 2, startMap: 2);
        FinishLoading();
        var count = Race.countdownScript!;
        Assert.False(count.StartRace);
        Assert.Equal("3", count.countdownText!.text);

        // The gas button and the tilt key both go down during the countdown and stay down for a
        // second, so the checks below cover touch and keyboard together.
        Race.gasButton!.OnPointerDown(new MotoKestrel.Engine.UI.PointerEventData());
        Rt.Input.SetKey(Keys.Left, true);
        Frames(1.0);
        Assert.Equal("2", count.countdownText.text);
        Assert.False(Bike.addSpeed);
        Assert.Equal(0, Bike.rotate);
        Bike.rotate = 1; // a tilt the bike had: releasing it works during the countdown
        Rt.Input.SetKey(Keys.Left, false);
        Rt.Frame();
        Assert.Equal(0, Bike.rotate);

        Race.gasButton.OnPointerUp(new MotoKestrel.Engine.UI.PointerEventData());
        // Three seconds have now passed: 3, 2 and 1 are over and "GO!!!" shows, yet StartRace is
        // still false. The controls open only within the next 0.6 s, when the text is hidden as
        // well.
        Frames(2.0);
        Assert.Equal("GO!!!", count.countdownText.text);
        Assert.False(count.StartRace);
        Frames(0.6);
        Assert.True(count.StartRace);
        Assert.False(count.countdownText.gameObject.activeSelf);

        Race.gasButton.OnPointerDown(new MotoKestrel.Engine.UI.PointerEventData());
        // No frame runs between the press and this check, so the button acts on the bike directly.
        Assert.True(Bike.addSpeed);
    }

    [Fact]
    public void A_revive_puts_a_new_bike_at_the_last_checkpoint_and_the_timer_back_to_its_time()
    {
        Boot();
        FinishLoading();
        var first = Game.player!;
        Frames(2.0);
        // The checkpoint is reached as the bike would reach it.
        var cp = Game.map!.GetComponentsInChildren<CheckpointControl>()[0];
        RxManager.saveCheckpoint.Publish(cp);
        // Read straight after the message with no frame between, so it equals the time stored with
        // the checkpoint.
        var savedAt = Race.timeStart;
        // Lets the timer run on, so that its return to savedAt is a visible change.
        Frames(1.5);
        Assert.True(Race.timeStart > savedAt + 1f);

        var sectionBefore = Game.map.dictCheckPoint[0];
        // The handler runs at the moment clearNitro is published, in the middle of the revive, and
        // notes what has already happened by then. The state after the revive could not show that
        // order. Expecting a single entry also proves that the message came once.
        var seen = new List<string>();
        using var b = RxManager.clearNitro.SubscribeSafe(_ => seen.Add(
            $"new bike asked for: timer back {Race.timeStart == savedAt}, section 0 kept {ReferenceEquals(Game.map.dictCheckPoint[0], sectionBefore)}, old bike still current {ReferenceEquals(Game.player, first)}"));
        Game.player!.PlayerDie();
        Frames(1.2);
        Assert.True(Ui.gameOverPanel!.gameObject.activeSelf);
        Ui.gameOverPanel.buttonRevive!.Press();

        // In order: the race display sets its timer back, the section after the checkpoint is reloaded
        // (the checkpoint's own section 0 stays, its spawn point with it), then the new bike comes.
        Assert.Equal(new[] { "new bike asked for: timer back True, section 0 kept True, old bike still current True" }, seen);
        Assert.NotSame(first, Game.player);
        Assert.Equal(savedAt, Race.timeStart);
        Assert.False(Ui.gameOverPanel.gameObject.activeSelf);
        Assert.True(Race.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // Everything from the press to here is checked without a frame, so the revive completes
        // inside the button press.
        Assert.Equal(cp.pointSpawn!.position, Game.player!.transform.position);
        // The old bike is only required to be gone after a frame has passed.
        Rt.Frame();
        Assert.False(first.Alive());
        Assert.Contains("Lv_Revive", EventNames());
    }

    [Fact]
    public void A_rival_crossing_the_end_first_is_listed_without_ending_the_race()
    {
        Boot();
        FinishLoading();
        Frames(1.0);
        // The player dies first so that the rival arrives while the game over panel is open; the
        // checks below expect that panel to close.
        Game.player!.PlayerDie();
        Frames(1.2);
        Assert.True(Ui.gameOverPanel!.gameObject.activeSelf);
        // Together with the timer after the crossing, this brackets the rival's recorded time
        // without fixing the exact frame.
        var before = Race.timeStart;

        var finished = 0;
        using var f = RxManager.finishMap.SubscribeSafe(_ => finished++);
        RivalAtTheEnd("James");
        Frames(0.1);

        var rows = Race.listResult!.Rows().ToList();
        Assert.Single(rows);
        Assert.Equal("James", rows[0].name);
        Assert.InRange(rows[0].timePlay, before, Race.timeStart);
        Assert.True(rows[0].imageTop1!.gameObject.activeSelf);
        Assert.False(Ui.gameOverPanel.gameObject.activeSelf);
        Assert.Equal(0, finished);
        Assert.False(Race.isDoneMap);
        Assert.False(Game.IsFinishMap);
    }

    /// <summary>A bare rival: a bike controller with a body tagged "Bot" placed in the end trigger.</summary>
    private void RivalAtTheEnd(string name)
    {
        // The controller with the name sits on the root, while the tagged collider is on a child,
        // so the result row can get "James" only by going from the body that entered to its
        // parent.
        var root = new SceneObject("Rival");
        root.transform.SetParent(Game.parent, false);
        var moto = root.AddComponent<MotoController>();
        moto.playerName = name;
        var body = new SceneObject("Rider") { tag = "Bot" };
        body.transform.SetParent(root.transform, false);
        body.transform.position = new Vector2(EndX, 2);
        var rb = body.AddComponent<Rigidbody2D>();
        // Without gravity the body stays at the height where it was placed and does not drop out
        // of the trigger.
        rb.gravityScale = 0;
        body.AddComponent<CircleCollider2D>().radius = 0.3f;
    }

    [Fact]
    public void Replaying_an_earlier_map_does_not_advance_progress_and_skipping_the_progress_map_loads_the_next()
    {
        Boot(progressMap: 3, startMap: 1);
        FinishLoading();
        Assert.Contains("Lv_Reset", EventNames());
        // Map 1 is being played while progress stands at 3, so finishing it must leave Map at 3.
        Game.AddMap();
        Assert.Equal(3, Game.Map);

        // The running map is removed before the next is loaded. Map 3 is the progress map, so this
        // time skipping raises both Map and IsPlayingMap to 4.
        Game.DestroyMap();
        Game.LoadMapAt(3);
        Assert.Contains("Lv_3_Start", EventNames());
        Game.SkipMap();
        Assert.Equal(4, Game.Map);
        Assert.Equal(4, Game.IsPlayingMap);
        Assert.Contains("Lv_Skip", EventNames());
    }
}
