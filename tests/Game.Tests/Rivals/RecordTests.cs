/*
 * Covers recorded runs from capture to file: turn bookkeeping, pose lookup, the recorder, the
 * binary and text forms, and the plausibility check. Ride makes the synthetic runs that the tests
 * share; startFrame and the totals are filled by InitDataFrame, which the totals and lookup tests
 * call first. The constructor points the asset store at a private temporary folder, and Dispose
 * sets it back before removing that folder. The damage cases change the bytes of a valid file one
 * way each and expect the matching reason in the log.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Rivals;

public sealed class RecordTests : GameTestBase
{
    /// <summary>
    /// xUnit makes a new instance per test case, so each case gets its own folder and cases cannot
    /// see each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mk-records-" + Guid.NewGuid().ToString("N"));

    public RecordTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Record"));
        Rt.Assets.Root = _dir;
        RecordFile.Register(Rt.Assets);
    }

    public override void Dispose()
    {
        // A later test on this thread may still reach this runtime as the current one: leave it on the content folder.
        Rt.Assets.Root = FindContent();
        base.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A run whose turns ride right at 10 m/s over a gentle wave, each turn starting a few metres back (a revive).</summary>
    private static RecordDataMoto Ride(bool isDie, params int[] frames)
    {
        var r = new RecordDataMoto { isDie = isDie };
        var x = 0f;
        foreach (var n in frames)
        {
            r.CreateRecordMoto();
            x = MathF.Max(0f, x - 5f);
            for (var i = 0; i < n; i++)
            {
                // x moves 0.2 m per 0.02 s frame, which is 10 m/s. The angle swings by 20° and
                // drifts up 0.25° per frame, both small enough steps for RecordCheck to accept.
                r.currentRecordTurn!.listRecordFrame.Add(new RecordFrame(new Vector2(x, MathF.Sin(x * 0.3f)), 20f * MathF.Cos(x * 0.3f) + i * 0.25f));
                x += 0.2f;
            }
        }
        return r;
    }

    /// <summary>
    /// Frames last 0.02 s and each turn after the first adds a second: 1000 frames in three turns
    /// make 20 + 2 = 22 s. Racing time leaves out the 3 s start wait, giving 19.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1000 }, new[] { 0 }, 20f, 17f)]
    [InlineData(new[] { 300, 200, 500 }, new[] { 0, 300, 500 }, 22f, 19f)]
    public void Totals_count_every_frame_and_one_second_per_revive(int[] frames, int[] starts, float totalTime, float racing)
    {
        var r = Ride(false, frames);
        r.InitDataFrame();

        Assert.Equal(starts, r.listRecordTurn.Select(t => t.startFrame));
        Assert.Equal(frames.Sum(), r.totalFrame);
        Assert.Equal(totalTime, r.totalTime, 3);
        Assert.Equal(racing, r.totalTimeRacing, 3);
    }

    [Theory]
    // global frame, fraction → frame a, frame b, blend (turn 1 of 300 + 200 frames holds 300 .. 499)
    [InlineData(499, 0.5f, 199, 199, 0f)]   // last frame: stays on it
    [InlineData(520, 0.9f, 199, 199, 0f)]   // past the turn
    [InlineData(250, 0.7f, 0, 0, 0f)]       // before the turn: its first frame
    [InlineData(310, 0.25f, 10, 11, 0.25f)]
    [InlineData(310, 1.5f, 10, 11, 1f)]     // the fraction is clamped
    public void Lookup_blends_two_frames_of_the_turn_and_holds_at_its_ends(int global, float q, int a, int b, float blend)
    {
        var r = Ride(false, 300, 200);
        r.InitDataFrame();
        // This turn starts at global frame 300, so 310 is its frame 10, while 520 would be 220 and
        // is held at 199, the last one.
        var turn = r.listRecordTurn[1];

        Assert.True(turn.GetPose(global, q, out var p, out var z));

        var fa = turn.listRecordFrame[a];
        var fb = turn.listRecordFrame[b];
        Assert.Equal(fa.p.X + (fb.p.X - fa.p.X) * blend, p.X, 4);
        Assert.Equal(fa.p.Y + (fb.p.Y - fa.p.Y) * blend, p.Y, 4);
        Assert.Equal(fa.z + (fb.z - fa.z) * blend, z, 4);
    }

    [Fact]
    public void Rotation_is_blended_on_the_raw_values_past_a_full_turn()
    {
        var turn = new RecordTurn();
        turn.listRecordFrame.Add(new RecordFrame(Vector2.Zero, 350f));
        turn.listRecordFrame.Add(new RecordFrame(Vector2.One, 370f));

        // Halfway from 350 to 370 is 360. Had 370 been stored as 10, the same blend would give 180
        // and turn the bike upside down; the angles therefore must stay unwrapped.
        turn.GetPose(0, 0.5f, out _, out var z);

        Assert.Equal(360f, z, 4);
    }

    [Fact]
    public void The_recorder_opens_a_turn_per_life_and_stores_the_body_pose_each_step()
    {
        var o = new SceneObject("frame");
        var body = o.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var r = new RecordDataMoto();

        r.CreateRecordMoto();
        body.position = new Vector2(1, 2);
        body.rotation = 370f;
        r.RecordMoto(body);
        body.position = new Vector2(1.1f, 2);
        r.RecordMoto(body);
        // A second CreateRecordMoto opens the next turn and makes it current, so the two poses
        // already stored stay in the first.
        r.CreateRecordMoto();
        body.position = new Vector2(-4, 0.5f);
        body.rotation = -15f;
        r.RecordMoto(body);

        Assert.Equal(new[] { 2, 1 }, r.listRecordTurn.Select(t => t.FrameCount));
        Assert.Equal(new RecordFrame(new Vector2(1, 2), 370f), r.listRecordTurn[0].listRecordFrame[0]);
        Assert.Equal(new RecordFrame(new Vector2(-4, 0.5f), -15f), r.listRecordTurn[1].listRecordFrame[0]);
        Assert.Same(r.listRecordTurn[1], r.currentRecordTurn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recording_comes_back_whole_through_its_file_and_the_asset_store(bool isDie)
    {
        // The middle turn has a single frame, the shortest a file may hold. The starts become 0,
        // 180 and 181, and 3 turns with 256 frames fix the file size.
        var original = Ride(isDie, 180, 1, 75);
        RecordFile.Save(original, Path.Combine(_dir, "Record", "Rival 1" + RecordFile.Extension));

        var loaded = Rt.Assets.Load<RecordDataMoto>("Record/Rival 1");

        Assert.NotNull(loaded);
        Assert.Equal(isDie, loaded.isDie);
        Assert.Equal("Rival 1", loaded.name);
        Assert.Equal(original.listRecordTurn.Select(t => t.listRecordFrame), loaded.listRecordTurn.Select(t => t.listRecordFrame));
        Assert.Equal(new[] { 0, 180, 181 }, loaded.listRecordTurn.Select(t => t.startFrame));
        Assert.Equal(RecordFile.SizeOf(3, 256), new FileInfo(Path.Combine(_dir, "Record", "Rival 1.rec")).Length);
        Assert.False(File.Exists(Path.Combine(_dir, "Record", "Rival 1.rec.tmp")));
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "cut after the header", b => b[..20], "truncated" },
        { "last byte missing", b => b[..^1], "truncated" },
        { "a byte too many", b => [.. b, 0], "after the end" },
        { "a frame byte changed", b => Flip(b, 40), "checksum" },
        { "another file", b => "{ \"not\": 1 }"u8.ToArray(), "not a recorded run" },
        { "a newer version", b => Set(b, 4, 2), "version 2" },
        { "a huge turn count", b => Set(b, 11, 0x7F), "cannot hold" },
        { "empty", b => Array.Empty<byte>(), "not a recorded run" },
    };

    /// <summary>
    /// Works on a clone, and XOR with a non-zero mask changes the byte whatever it held.
    /// </summary>
    private static byte[] Flip(byte[] b, int at) { var c = (byte[])b.Clone(); c[at] ^= 0x10; return c; }
    private static byte[] Set(byte[] b, int at, byte v) { var c = (byte[])b.Clone(); c[at] = v; return c; }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_reported_with_its_path_and_gives_no_recording(string what, Func<byte[], byte[]> damage, string reason)
    {
        var file = Path.Combine(_dir, "Record", "bad.rec");
        File.WriteAllBytes(file, damage(RecordFile.ToBytes(Ride(false, 10, 10))));

        Assert.Null(RecordFile.Load("Record/bad"));

        // The log has to give the asset path, the full file path and the reason; the first two
        // differ, as the file has the folder and extension added.
        Assert.True(LoggedText("'Record/bad'") && LoggedText(file) && LoggedText(reason), what + ": " + string.Join(" | ", Logged.Select(e => e.Message)));
    }

    [Fact]
    public void A_file_without_turns_or_with_an_empty_turn_is_refused()
    {
        File.WriteAllBytes(Path.Combine(_dir, "Record", "none.rec"), RecordFile.ToBytes(new RecordDataMoto()));
        var hollow = Ride(false, 10);
        // This adds turn 1 without a frame. ToBytes still writes such a run; the refusal comes
        // from Load.
        hollow.CreateRecordMoto();
        File.WriteAllBytes(Path.Combine(_dir, "Record", "hollow.rec"), RecordFile.ToBytes(hollow));

        Assert.Null(RecordFile.Load("Record/none"));
        Assert.Null(RecordFile.Load("Record/hollow"));
        Assert.True(LoggedText("holds no turn"));
        Assert.True(LoggedText("turn 1 holds no frame"));
    }

    [Fact]
    public void The_check_passes_a_ridden_run_and_a_revive_that_moves_the_bike_back()
    {
        var r = Ride(true, 200, 200);
        // The first turn ends at x = 39.8 and the second starts at 35, a step back of 4.8 m that
        // the check must allow between turns.
        Assert.True(r.listRecordTurn[1].listRecordFrame[0].p.X < r.listRecordTurn[0].listRecordFrame[^1].p.X - 4f);

        Assert.Empty(RecordCheck.Check(r));
    }

    [Theory]
    [InlineData(1.85f, 0f, "the bike jumps 2.0")]
    [InlineData(0f, 50f, "° in one step (at most 45°)")]
    [InlineData(0f, -359f, "the bike turns 35")] // a rotation wrapped from 359 to 0
    public void The_check_refuses_a_bike_that_jumps_within_a_turn(float dx, float dz, string problem)
    {
        var r = Ride(false, 200, 100);
        var frames = r.listRecordTurn[1].listRecordFrame;
        // Shifting frame 40 and those after it leaves one bad step, from 39 to 40: 1.85 m on top
        // of the usual 0.2 m makes about 2.05 m. Turn 1 starts at 200, hence global 240.
        for (var i = 40; i < frames.Count; i++) frames[i] = new RecordFrame(frames[i].p + new Vector2(dx, 0), frames[i].z + dz);

        var problems = RecordCheck.Check(r);

        var p = Assert.Single(problems);
        Assert.Contains("turn 1, frame 40 (global 240)", p);
        Assert.Contains(problem, p);
    }

    [Fact]
    public void The_check_refuses_a_run_no_longer_than_the_start_wait()
    {
        // 150 frames of 0.02 s are exactly the 3 s wait and leave nothing to race; one more frame
        // is enough to pass.
        Assert.Contains(RecordCheck.Check(Ride(false, 150)), p => p.Contains("no longer than the 3 s wait", StringComparison.Ordinal));
        Assert.Empty(RecordCheck.Check(Ride(false, 151)));
    }

    [Fact]
    public void The_text_form_reads_back_to_the_same_recording()
    {
        var original = Ride(true, 30, 12);

        var back = RecordFile.ParseText(RecordFile.Describe(original, frames: true), "Rival.txt");

        Assert.True(back.isDie);
        Assert.Equal(original.listRecordTurn.Select(t => t.listRecordFrame), back.listRecordTurn.Select(t => t.listRecordFrame));
        var e = Assert.Throws<DataException>(() => RecordFile.ParseText("turn 0\n  0 0  1.5 2\n", "Rival.txt"));
        Assert.Contains("Rival.txt: line 2", e.Message);
    }
}
