/*
 * Plays recorded runs through rivals and steps the runtime frame by frame to watch the clock, the
 * frame index and the lives. The constructor registers the loaders, Run builds a synthetic
 * recording, and Rival picks the map and attaches a rival to a new object. Tests that need a bike
 * also call Ground and then raise loadMap before stepping frames. The time-factor tests write
 * static settings on GameplayManager, whose parsed lists are cached until ResetTimeScaleBot. The
 * last test feeds a cut file through the asset store beside a good rival.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Rivals;

/// <summary>The rivals' time factor, their clock and frames, their lives, crashes and revives, and a broken recording.</summary>
public sealed class BotTests : GameTestBase
{
    private GameplayManager Gm => GameplayManager.Instance!;

    /// <summary>
    /// Asset types have to be registered before a rival or bike is loaded, and the fixed seed keeps
    /// the rivals' random draws the same on each run.
    /// </summary>
    public BotTests()
    {
        TemplateReader.RegisterAssembly(typeof(RunRecordMoto).Assembly);
        BikeAssets.Register(Rt.Assets);
        RecordFile.Register(Rt.Assets);
        BikeLayers.Ensure();
        PhysicSettingBase.EnsureSteppers();
        RunRecordMoto.random = new Random(5);
    }

    /// <summary>A run along flat ground at y = 0.6 at 8 m/s: one turn per count given, each life starting 3 m behind where the last one ended.</summary>
    private static RecordDataMoto Run(bool isDie, params int[] frames)
    {
        var r = new RecordDataMoto { isDie = isDie, name = "test run" };
        var x = 0f;
        foreach (var n in frames)
        {
            r.CreateRecordMoto();
            // The recorded step is 0.02 s, so 0.16 m per frame is 8 m/s. With 200 frames x ends at
            // 32, and the next turn starts at 29; Max keeps the step back after a short turn from
            // going below 0.
            x = MathF.Max(0f, x - 3f);
            for (var i = 0; i < n; i++)
            {
                r.currentRecordTurn!.listRecordFrame.Add(new RecordFrame(new Vector2(x, 0.6f), 0f));
                x += 0.16f;
            }
        }
        return r;
    }

    private RunRecordMoto Rival(int map, RecordDataMoto? run, string name = "Comet", List<string>? paths = null)
    {
        // The map and the rival's fields are set before AddComponent, because callers read
        // timeTarget and timeDelayStart straight after this returns, with no frame in between.
        Gm.SetIsPlayingMap(map);
        var o = new SceneObject("rival " + name);
        var rival = new RunRecordMoto { botName = name, idSkinBot = 4 };
        if (run is not null) rival.randomRecordDataMoto.Add(run);
        if (paths is not null) rival.recordPaths = paths;
        o.AddComponent(rival);
        return rival;
    }

    private void Ground()
    {
        var g = new SceneObject("ground") { layer = BikeLayers.Ground };
        // The box is 2 m high around y = -1, so its top lies at y = 0, and it spans x from -100 to
        // 300, longer than the runs ridden here.
        g.transform.position = new Vector2(100f, -1f);
        var box = g.AddComponent<BoxCollider2D>();
        box.size = new Vector2(400f, 2f);
    }

    // ---------------- time factor ----------------

    [Theory]
    [InlineData(0, 1.00f)]
    [InlineData(2, 1.20f)]   // the second of three up values
    [InlineData(5, 1.35f)]   // beyond the list: its last value
    [InlineData(-1, 0.95f)]  // the first down value
    [InlineData(-9, 0.85f)]
    public void The_time_factor_follows_the_upgrade_delta(int delta, float factor)
    {
        GameplayManager.TIME_SCALE_BOT_UP = "110,120,135";
        GameplayManager.TIME_SCALE_BOT_DOWN = "  95, 90,,85 ";
        Gm.ResetTimeScaleBot();

        // A delta of n reads entry n - 1 of the up list and -n entry n - 1 of the down list, held
        // at the last entry: -9 gives 85, or 0.85. The blanks and the empty entry in the text must
        // not shift the positions.
        Assert.Equal(factor, Gm.RivalTimeScales.TimeScaleBotFor(delta), 4);
    }

    [Fact]
    public void The_texts_fill_empty_settings_and_are_read_again_only_after_a_reset()
    {
        Assert.Equal(new[] { 0.95f, 0.90f, 0.85f }, GameplayManager.ReadDataTimeScaleBotByText("  95, 90,,85 \n"));

        // After a reset an empty setting is filled from the shipped text, and the static field
        // itself then holds that text.
        GameplayManager.TIME_SCALE_BOT_UP = "";
        Gm.ResetTimeScaleBot();
        var shipped = File.ReadAllText(Path.Combine(FindContent(), "ConfigUpgrade", "TimeScaleBotUp.txt"));
        Assert.Equal(GameplayManager.ReadDataTimeScaleBotByText(shipped), Gm.timeScaleBotUp);
        Assert.Equal(shipped, GameplayManager.TIME_SCALE_BOT_UP);
        Assert.NotEmpty(Gm.timeScaleBotDown);

        // A fetched setting takes effect once the cached list is dropped.
        GameplayManager.TIME_SCALE_BOT_UP = "150";
        Assert.NotEqual(1.5f, Gm.RivalTimeScales.TimeScaleBotFor(1));
        Gm.ResetTimeScaleBot();
        Assert.Equal(1.5f, Gm.RivalTimeScales.TimeScaleBotFor(1));
        Assert.Empty(Gm.DataErrors);
    }

    // ---------------- clock and frames ----------------

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Map_1_spreads_the_whole_run_start_wait_included_over_the_race_time(int map)
    {
        var run = Run(false, 1000); // 20 s, 17 s racing
        var rival = Rival(map, run);
        // The target stretches the recorded racing time, 17 s here, by the map's bot factor and
        // divides it by timeConvert. Both maps use this formula; they differ in how the frames are
        // laid over it.
        var expectedTarget = Gm.GetTimeScaleBotCurrentMap() * run.totalTimeRacing / Gm.GetUpgradeDataTargetByMap(map).timeConvert;
        Assert.Equal(expectedTarget, rival.timeTarget, 3);

        rival.timeRacing = 1.5f;
        rival.SetFrame();
        if (map == 1)
        {
            Assert.Equal(0f, rival.timeDelayStart);
            Assert.Equal((int)(1.5f / rival.timeTarget * 1000), rival.frame);
        }
        else
        {
            // Inside the start wait: the recorded pace.
            Assert.Equal(3f, rival.timeDelayStart);
            Assert.Equal(75, rival.frame);
            rival.timeRacing = 3f + rival.timeTarget / 2f;
            rival.SetFrame();
            // Past the wait, the 850 frames after frame 150 are spread evenly over timeTarget, so
            // half of it gives 150 + 425 = 575.
            Assert.Equal(150 + (1000 - 150) / 2, rival.frame);
        }
        rival.timeRacing = rival.timeDelayStart + rival.timeTarget;
        rival.SetFrame();
        Assert.Equal(1000, rival.frame);
    }

    [Fact]
    public void A_rival_crashes_twice_waits_a_second_each_time_with_its_clock_still_and_finishes_on_its_third_life()
    {
        Ground();
        // Three turns start at frames 0, 200 and 300, so the two turn changes are the two crashes.
        var run = Run(false, 200, 100, 120);
        var rival = Rival(2, run);
        RxManager.loadMap.OnNext(2);
        Assert.True(rival.moto.Alive());
        Assert.Equal("MotorBot", rival.motoController!.moto!.gameObject.tag);
        Assert.Equal("Bot", rival.playerTrigger!.gameObject.tag);
        Assert.Equal("Comet", rival.motoController.playerName);

        var bikes = new List<SceneObject> { rival.moto! };
        var pauses = new List<(float clock, int frames)>();
        var pausedFrames = 0;
        var pausedClock = -1f;
        for (var f = 0; f < 60 * 30 && rival.enabled; f++)
        {
            Rt.Frame(1.0 / 60);
            if (!rival.isRacing && rival.enabled)
            {
                if (pausedFrames == 0)
                {
                    pausedClock = rival.timeRacing;
                    Assert.Equal("die", rival.animation!.current);
                    Assert.Equal("Untagged", rival.playerTrigger!.gameObject.tag);
                }
                Assert.Equal(pausedClock, rival.timeRacing);
                pausedFrames++;
            }
            else if (pausedFrames > 0)
            {
                pauses.Add((pausedClock, pausedFrames));
                pausedFrames = 0;
                // The new life starts at the first frame of the next turn.
                var turn = run.listRecordTurn[rival.indexRevive];
                Assert.Same(turn, rival.currentRecordTurn);
                Assert.InRange(rival.frame - turn.startFrame, 0, 3);
            }
            if (rival.moto is { } m && !bikes.Contains(m)) bikes.Add(m);
        }

        Assert.False(rival.enabled);
        // isFinish stays false for a rival that reaches the end; it turns true when a run ends in
        // a crash, as the next test shows. Reaching the end is seen in enabled turning false.
        Assert.False(rival.isFinish);
        Assert.Equal(2, rival.indexRevive);
        Assert.Equal(3, bikes.Count);
        Assert.Equal(2, pauses.Count);
        Assert.All(pauses, p => Assert.InRange(p.frames, 59, 62));
        Assert.True(LoggedText("Finish Comet"));
        Assert.Equal(rival.timeDelayStart + rival.timeTarget, rival.timeRacing, 1);
    }

    [Fact]
    public void A_run_that_ends_in_a_crash_leaves_the_rival_down_for_good_and_a_player_revive_does_not_bring_it_back()
    {
        Ground();
        var rival = Rival(2, Run(true, 200));
        RxManager.loadMap.OnNext(2);
        for (var f = 0; f < 60 * 12 && !rival.isFinish; f++) Rt.Frame(1.0 / 60);

        Assert.True(rival.isFinish);
        var bike = rival.moto;
        RxManager.respawnPlayer.OnNext(true);
        Rt.Frame(1.0 / 60);
        Assert.Same(bike, rival.moto);
        Assert.Equal("die", rival.animation!.current);
    }

    [Fact]
    public void A_player_revive_sets_the_rival_back_to_its_snapshot_half_a_second_after_the_checkpoint()
    {
        Ground();
        var run = Run(false, 400, 300);
        var rival = Rival(2, run);
        RxManager.loadMap.OnNext(2);
        for (var f = 0; f < 60 * 4; f++) Rt.Frame(1.0 / 60);
        // Saved at 4 s, the snapshot is taken about half a second later, so lastTimeRacing lies
        // near 4.5 rather than 4.0.
        RxManager.saveCheckpoint.OnNext(null!);
        for (var f = 0; f < 30; f++) Rt.Frame(1.0 / 60);
        Rt.Frame(1.0 / 60);
        var (clock, frame, life) = (rival.lastTimeRacing, rival.lastFrame, rival.lastIndexRevive);
        Assert.InRange(clock, 4.4f, 4.6f);

        for (var f = 0; f < 60 * 6; f++) Rt.Frame(1.0 / 60);
        Assert.Equal(1, rival.indexRevive);
        var before = rival.moto;
        // The restore happens inside this call: the checks below run without another frame and
        // already find a new bike and the old clock, frame and life.
        RxManager.respawnPlayer.OnNext(true);

        Assert.NotSame(before, rival.moto);
        Assert.True(rival.moto.Alive());
        Assert.Equal(clock, rival.timeRacing);
        Assert.Equal(frame, rival.frame);
        Assert.Equal(life, rival.indexRevive);
        Assert.True(rival.isRacing);
    }

    // ---------------- broken recordings ----------------

    [Fact]
    public void A_damaged_recording_leaves_its_rival_idle_with_the_path_in_the_log_and_the_race_goes_on()
    {
        // The manager is reached while the store still reads the content folder; the temporary
        // root set below holds one cut recording and one bike file.
        _ = Gm;
        var dir = Directory.CreateTempSubdirectory("kestrel-bots");
        try
        {
            var good = RecordFile.ToBytes(Run(false, 300));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Records", "Map 2"));
            File.WriteAllBytes(Path.Combine(dir.FullName, "Records", "Map 2", "cut.rec"), good[..(good.Length / 2)]);
            var content = FindContent();
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Moto"));
            // Rival gives its riders skin 4, so the good rival needs this bike file under the
            // temporary root.
            File.Copy(Path.Combine(content, "Moto", "moto 4.json"), Path.Combine(dir.FullName, "Moto", "moto 4.json"));
            Rt.Assets.Root = dir.FullName;
            Ground();

            var broken = Rival(2, null, "Broken", new List<string> { "Records/Map 2/cut" });
            var fine = Rival(2, Run(false, 300), "Fine");
            RxManager.loadMap.OnNext(2);
            for (var f = 0; f < 60 * 2; f++) Rt.Frame(1.0 / 60);

            Assert.True(broken.IsIdle);
            Assert.Null(broken.moto);
            Assert.True(LoggedText("Records/Map 2/cut"), string.Join(" / ", Logged.Select(l => l.Message)));
            Assert.True(LoggedText("'Broken'"));
            Assert.True(fine.moto.Alive());
            Assert.True(fine.frame > 0);
        }
        finally
        {
            Rt.Assets.Root = FindContent();
            try { dir.Delete(true); } catch (IOException) { }
        }
    }
}
