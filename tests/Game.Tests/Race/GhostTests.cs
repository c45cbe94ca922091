using System.Buffers.Binary;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>The ghost's file form: what it keeps, and every value it refuses.</summary>
public sealed class GhostFileTests
{
    /// <summary>A run along a flat road: <paramref name="seconds"/> of frames from x 0 to <paramref name="length"/>, a checkpoint at x 12 at a third of the time.</summary>
    internal static GhostRun Run(int map, float seconds, float length = 35f, float step = 0.02f)
    {
        var n = (int)MathF.Round(seconds / step);
        var turn = new RecordTurn();
        for (var i = 0; i < n; i++) turn.listRecordFrame.Add(new RecordFrame(new Vector2(length * (i + 1) / n, 0.7f), 0f));
        var run = new GhostRun { map = map, step = step, finishTime = n * step };
        run.splits.Add((FlowTestBase.CheckpointX, run.finishTime / 3f));
        run.record.listRecordTurn.Add(turn);
        run.record.InitDataFrame(step);
        return run;
    }

    [Fact]
    public void A_run_reads_back_as_written_and_replays_on_the_race_clock()
    {
        var run = Run(4, 10f);
        run.record.listRecordTurn.Add(new RecordTurn { listRecordFrame = { new RecordFrame(new Vector2(50, 3), 10f), new RecordFrame(new Vector2(50.5f, 3), 12f) } });
        run.finishTime += 2 * run.step;
        var back = GhostFile.Read(GhostFile.ToBytes(run), "map 4.ghost", 4);
        Assert.Equal(run.finishTime, back.finishTime);
        Assert.Equal(run.splits, back.splits);
        Assert.Equal(run.FrameCount, back.FrameCount);
        Assert.Equal(2, back.record.listRecordTurn.Count);
        Assert.Equal(run.splits[0].time, back.SplitAt(FlowTestBase.CheckpointX + 0.5f));
        Assert.Null(back.SplitAt(FlowTestBase.CheckpointX + 3f));
        // Frame i is the pose at (i + 1) steps; halfway between two frames the pose is between them.
        Assert.True(back.PoseAt(0.03f, out var p, out _));
        Assert.Equal(35f * 1.5f / 500f, p.X, 4);
        // The last frame of a life does not blend into the next life's first.
        Assert.True(back.PoseAt(500 * 0.02f + 0.01f, out p, out _));
        Assert.Equal(35f, p.X, 4);
        // Past the end: the last frame.
        Assert.True(back.PoseAt(999f, out p, out var z));
        Assert.Equal(new Vector2(50.5f, 3), p);
        Assert.Equal(12f, z);
    }

    /// <summary>Writes a 32-bit value at <paramref name="at"/> of the header and puts the checksum right again, so the check of that field is what answers.</summary>
    private static byte[] Patched(byte[] b, int at, Action<Span<byte>> write)
    {
        var c = (byte[])b.Clone();
        write(c.AsSpan(at));
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(c.Length - 4), RecordFile.Crc32.Of(c.AsSpan(0, c.Length - 4)));
        return c;
    }

    private static Action<Span<byte>> F(float v) => s => BinaryPrimitives.WriteSingleLittleEndian(s, v);
    private static Action<Span<byte>> I(int v) => s => BinaryPrimitives.WriteInt32LittleEndian(s, v);

    public static TheoryData<string, string> BadFiles() => new()
    {
        { "cut to 3 bytes", "not a ghost run" },
        { "cut to 20 bytes", "truncated" },
        { "cut in the frames", "truncated" },
        { "last byte missing", "truncated" },
        { "a byte changed", "checksum" },
        { "another map", "map 5" },
        { "step not a number", "step" },
        { "step too long", "step" },
        { "finish not a number", "finish time" },
        { "finish negative", "finish time" },
        { "finish beyond an hour", "finish time" },
        { "finish not what the frames take", "frames do not fit" },
        { "checkpoint count negative", "checkpoint count" },
        { "checkpoint count huge", "checkpoint count" },
        { "checkpoint beyond 100 km", "checkpoint 0" },
        { "checkpoint after the finish", "checkpoint 0" },
        { "checkpoint time not a number", "checkpoint 0" },
        { "frames length wrong", "frames are said" },
        { "a frame not a number", "not a finite number" },
        { "a frame far away", "out of range" },
        { "the bike jumps", "farther in one step" },
        { "no frame", "no turn" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_naming_the_file_and_what_is_wrong(string fault, string said)
    {
        var run = Run(4, 10f);
        var good = GhostFile.ToBytes(run);
        var frames = run.record.listRecordTurn[0].listRecordFrame;
        var bytes = fault switch
        {
            "cut to 3 bytes" => good[..3],
            "cut to 20 bytes" => good[..20],
            "cut in the frames" => good[..(good.Length / 2)],
            "last byte missing" => good[..^1],
            "a byte changed" => Flip(good, 200),
            "another map" => Patched(good, 8, I(5)),
            "step not a number" => Patched(good, 12, F(float.NaN)),
            "step too long" => Patched(good, 12, F(0.5f)),
            "finish not a number" => Patched(good, 16, F(float.PositiveInfinity)),
            "finish negative" => Patched(good, 16, F(-1f)),
            "finish beyond an hour" => Patched(good, 16, F(4000f)),
            "finish not what the frames take" => Patched(good, 16, F(run.finishTime + 1f)),
            "checkpoint count negative" => Patched(good, 20, I(-1)),
            "checkpoint count huge" => Patched(good, 20, I(100_000)),
            "checkpoint beyond 100 km" => Patched(good, 24, F(2e5f)),
            "checkpoint after the finish" => Patched(good, 28, F(run.finishTime + 1f)),
            "checkpoint time not a number" => Patched(good, 28, F(float.NaN)),
            "frames length wrong" => Patched(good, 32, I(12)),
            "a frame not a number" => With(run, () => frames[10] = new RecordFrame(new Vector2(float.NaN, 0), 0)),
            "a frame far away" => With(run, () => { for (var i = 0; i < frames.Count; i++) frames[i] = new RecordFrame(frames[i].p + new Vector2(2e5f, 0), 0); }),
            "the bike jumps" => With(run, () => frames[10] = new RecordFrame(frames[10].p + new Vector2(10, 0), 0)),
            "no frame" => With(run, () => run.record.listRecordTurn.Clear()),
            _ => throw new ArgumentException(fault),
        };
        var e = Assert.Throws<DataException>(() => GhostFile.Read(bytes, "/data/ghosts/map 4.ghost", 4));
        Assert.Contains("/data/ghosts/map 4.ghost", e.Message);
        Assert.Contains(said, e.Message);
    }

    private static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 0x40;
        return c;
    }

    private static byte[] With(GhostRun run, Action change)
    {
        change();
        return GhostFile.ToBytes(run);
    }
}

/// <summary>The best run of each map in the data folder.</summary>
public sealed class GhostStoreTests : GameTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mk-ghost-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(12f, 10f, true)]   // faster: replaces
    [InlineData(10f, 12f, false)]  // slower: the kept run stays
    [InlineData(10f, 10f, false)]  // as fast: the kept run stays
    public void The_best_run_replaces_a_slower_one_and_not_a_faster_one(float kept, float offered, bool replaced)
    {
        var store = new GhostStore(_dir);
        Assert.True(store.Keep(GhostFileTests.Run(3, kept)));
        Assert.Equal(replaced, store.Keep(GhostFileTests.Run(3, offered)));
        Assert.Equal(replaced ? offered : kept, store.Load(3)!.finishTime, 3);
        // The write left no temporary file behind; other maps are apart.
        Assert.Equal(new[] { "map 3.ghost" }, Directory.GetFiles(store.FolderPath).Select(Path.GetFileName));
        Assert.Null(store.Load(2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(-1)]
    public void A_truncated_file_is_set_aside_with_one_line_naming_it_and_a_new_run_is_kept(int keep)
    {
        var store = new GhostStore(_dir);
        store.Keep(GhostFileTests.Run(3, 10f));
        var file = store.FileOf(3);
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(keep >= 0 ? keep : bytes.Length - 1)]);

        Assert.Null(store.Load(3));
        Assert.False(File.Exists(file));
        var aside = Assert.Single(Directory.GetFiles(store.FolderPath, "map 3.ghost.unreadable-*"));
        Assert.Equal(bytes.Length + (keep >= 0 ? keep - bytes.Length : -1), new FileInfo(aside).Length);
        lock (Logged) Assert.Single(Logged, e => e.Message.Contains(file, StringComparison.Ordinal));

        // Any finished run is better than none.
        Assert.True(store.Keep(GhostFileTests.Run(3, 50f)));
        Assert.Equal(50f, store.Load(3)!.finishTime, 3);
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The ghost in a race of the whole game, on the flat test map.</summary>
public sealed class GhostRaceTests : FlowTestBase
{
    private GhostStore Store => new(TempDir);

    /// <summary>Races map 1 with the autopilot until the run ends by itself after the finish, checking the ghost on the way.</summary>
    private void RaceToTheEnd(Action? everyFrame = null)
    {
        Boot(progressMap: 2, startMap: 1, autopilot: true);
        for (var i = 0; i < 60 * 60 && !GameBoot.QuitRequested; i++)
        {
            Rt.Frame(1.0 / 60.0);
            everyFrame?.Invoke();
        }
        Assert.True(GameBoot.QuitRequested);
        Assert.Equal(true, GameBoot.ReportFields["finished"]);
    }

    [Fact]
    public void A_slow_kept_run_rides_along_drawn_only_gives_the_gaps_and_is_replaced_by_the_faster_run()
    {
        Store.Keep(GhostFileTests.Run(1, 60f));
        GhostRider? seen = null;
        var ghostXs = new List<float>();
        var gaps = new List<float>();
        var lastCount = 0;
        RaceToTheEnd(() =>
        {
            var g = GameServices.Find<GhostRace>()!;
            if (g.rider.Alive())
            {
                seen = g.rider;
                ghostXs.Add(g.rider!.transform.position.X);
            }
            if (g.GapCount != lastCount)
            {
                lastCount = g.GapCount;
                gaps.Add(g.LastGap);
            }
        });

        Assert.NotNull(seen);
        // It moved along its run: the kept run covers 35 m in 60 s.
        Assert.True(ghostXs[^1] > ghostXs[0] + 1f);
        Assert.InRange(ghostXs[^1], 0f, 35f * 12f / 60f);
        // Drawn only: pictures of the bike, translucent; nothing to collide with or to cross the end with.
        Assert.NotEmpty(seen!.Renderers);
        Assert.All(seen.Renderers, r => Assert.True(r.color.A < 255));
        Assert.Empty(seen.GetComponentsInChildren<Rigidbody2D>(includeInactive: true));
        Assert.Empty(seen.GetComponentsInChildren<Collider2D>(includeInactive: true));
        Assert.Empty(seen.GetComponentsInChildren<MotoController>(includeInactive: true));

        // The gap at the checkpoint (kept run: 20 s) and at the finish (60 s); the player is well ahead.
        Assert.Equal(2, gaps.Count);
        Assert.All(gaps, g => Assert.True(g < -5f, $"gap {g}"));
        var ghost = GameServices.Find<GhostRace>()!;
        Assert.True(ghost.LastGapAtFinish);

        // The ghost is in no result: the live list and the report hold the finishers only.
        var results = (System.Collections.IList)GameBoot.ReportFields["results"]!;
        var names = Race.listResult!.Rows().Select(r => r.textName?.text ?? "").ToList();
        Assert.Equal(results.Count, names.Count);
        Assert.DoesNotContain(names, n => n.Contains("ghost", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(1, names.Count(n => n == ResultPanel.PlayerName));

        // The faster run is kept now, with its checkpoint.
        var kept = Store.Load(1)!;
        var time = (float)GameBoot.ReportFields["time"]!;
        Assert.InRange(kept.finishTime, time - 0.1f, time + 0.1f);
        Assert.Equal(FlowTestBase.CheckpointX, Assert.Single(kept.splits).x, 0);
        Assert.Equal(kept.finishTime - 60f, gaps[^1], 2);
    }

    [Fact]
    public void A_crash_after_the_checkpoint_keeps_the_run_the_timer_counts_with_a_life_from_the_checkpoint()
    {
        var crashed = false;
        RaceToTheEnd(() =>
        {
            if (crashed || !Game.player.Alive() || Game.player!.moto is not { } body || body.position.X < FlowTestBase.CheckpointX + 2f) return;
            crashed = true;
            Game.player.PlayerDie();
            // Stopped where it fell, so the wreck does not slide over the end.
            foreach (var rb in Game.player.GetComponentsInChildren<Rigidbody2D>(includeInactive: true)) rb.velocity = Vector2.Zero;
        });

        Assert.True(crashed);
        Assert.Equal(1, GameBoot.ReportFields["revives"]);
        var kept = Store.Load(1)!;
        // The run matches the race timer (set back to the checkpoint at the revive), not the time ridden.
        var time = (float)GameBoot.ReportFields["time"]!;
        Assert.InRange(kept.finishTime, time - 0.1f, time + 0.1f);
        Assert.Equal(2, kept.record.listRecordTurn.Count);
        // The second life starts at the checkpoint's spawn point, at the checkpoint's time.
        var second = kept.record.listRecordTurn[1];
        Assert.InRange(second.listRecordFrame[0].p.X, FlowTestBase.CheckpointX - 1.5f, FlowTestBase.CheckpointX + 1.5f);
        Assert.InRange(second.startFrame * kept.step, kept.splits[0].time - 0.05f, kept.splits[0].time + 0.05f);
    }

    [Fact]
    public void A_truncated_ghost_file_is_set_aside_and_the_race_goes_on_without_a_ghost()
    {
        Store.Keep(GhostFileTests.Run(1, 60f));
        var file = Store.FileOf(1);
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(bytes.Length / 3)]);
        var anyGhost = false;
        RaceToTheEnd(() => anyGhost |= GameServices.Find<GhostRace>()!.rider is not null);

        Assert.False(anyGhost);
        Assert.Single(Directory.GetFiles(Store.FolderPath, "map 1.ghost.unreadable-*"));
        lock (Logged) Assert.Single(Logged, e => e.Message.Contains(file, StringComparison.Ordinal) && e.Message.Contains("refused", StringComparison.Ordinal));
        Assert.Equal(0, GameServices.Find<GhostRace>()!.GapCount);
        // The race was recorded all the same: its run is the map's best now.
        Assert.NotNull(Store.Load(1));
    }

    [Fact]
    public void With_the_setting_off_no_ghost_rides_and_nothing_is_kept()
    {
        Store.Keep(GhostFileTests.Run(1, 60f));
        PlayerPrefs.SetInt(GameSettings.KEY_GHOST, 0);
        var anyGhost = false;
        RaceToTheEnd(() => anyGhost |= GameServices.Find<GhostRace>()!.rider is not null);

        Assert.False(GameSettings.Current.Ghost);
        Assert.False(anyGhost);
        Assert.Equal(60f, Store.Load(1)!.finishTime, 3);
    }
}
