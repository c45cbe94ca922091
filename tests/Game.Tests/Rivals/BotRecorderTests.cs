/*
 * Lets the autopilot ride map 1 and checks what BotRunRecorder keeps of it. The recorder asks
 * bikeSource for the current bike, so the new bike after a revive starts a new life in the record.
 * Frames run at 60 a second but the recording steps at 50, so the expected counts are lower than
 * the frames driven. A run ends either through finishMap, after which recording stops by itself,
 * or through Finish, which marks a run that never reached the end as a crash.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Rivals;

/// <summary>The run recorder: one life per bike, nothing recorded between a crash and the revive, the end of a run.</summary>
public sealed class BotRecorderTests : GameTestBase
{
    [Fact]
    public void A_crash_ends_the_life_the_revived_bike_starts_the_next_and_an_unfinished_run_ends_in_a_crash()
    {
        var ride = MapRide.Build(Rt, 1, autopilot: true);
        Assert.NotNull(ride);
        // The 30 frames after the crash, half a second, fall inside this delay; the 90 that follow
        // go well past it.
        ride!.respawnDelay = 1f;
        var recorder = new SceneObject("recorder").AddComponent<BotRunRecorder>();
        // A function instead of a fixed bike, because ride.bike is replaced at each revive.
        recorder.bikeSource = () => ride.bike;

        for (var f = 0; f < 120; f++) Rt.Frame(1.0 / 60);
        var first = ride.bike!;
        first.PlayerDie();
        var atCrash = recorder.record.listRecordTurn[0].FrameCount;
        for (var f = 0; f < 30; f++) Rt.Frame(1.0 / 60);
        Assert.Equal(atCrash, recorder.record.listRecordTurn[0].FrameCount);
        Assert.Single(recorder.record.listRecordTurn);
        for (var f = 0; f < 90; f++) Rt.Frame(1.0 / 60);

        Assert.NotSame(first, ride.bike);
        Assert.Equal(2, recorder.record.listRecordTurn.Count);
        Assert.Equal(1, recorder.crashes);
        var run = recorder.Finish();
        Assert.True(run.isDie);
        // 120 frames at 60 a second are 2 s, or 100 steps; the range allows five either way.
        Assert.InRange(run.listRecordTurn[0].FrameCount, 95, 105); // two seconds at 50 steps a second
        Assert.Empty(RecordCheck.Check(run));

        // What is saved reads back the same.
        var file = Path.Combine(Path.GetTempPath(), "kestrel-rec-" + Guid.NewGuid().ToString("N") + ".rec");
        try
        {
            Assert.True(recorder.Save(file));
            var back = RecordFile.ReadFile(file);
            Assert.Equal(run.totalFrame, back.totalFrame);
            // Comparing the last position of the second life shows that the lives keep their order
            // and full length in the file.
            Assert.Equal(run.listRecordTurn[1].listRecordFrame[^1].p, back.listRecordTurn[1].listRecordFrame[^1].p);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_finished_run_goes_on_for_a_second_past_the_end_and_then_stops()
    {
        var ride = MapRide.Build(Rt, 1, autopilot: true);
        var recorder = new SceneObject("recorder").AddComponent<BotRunRecorder>();
        recorder.bikeSource = () => ride!.bike;
        for (var f = 0; f < 60; f++) Rt.Frame(1.0 / 60);
        RxManager.finishMap.OnNext(true);
        var atFinish = recorder.record.totalFrameCount();
        // Two seconds of frames, yet only about 50 steps may be added: recording has to stop
        // halfway through.
        for (var f = 0; f < 120; f++) Rt.Frame(1.0 / 60);

        Assert.True(recorder.stopped);
        Assert.InRange(recorder.record.totalFrameCount() - atFinish, 49, 51);
        Assert.False(recorder.Finish().isDie);
    }
}

internal static class RecordCounts
{
    /// <summary>
    /// Sums the lives, so the count does not depend on the totalFrame field of a run that is still
    /// being recorded.
    /// </summary>
    public static int totalFrameCount(this RecordDataMoto r) => r.listRecordTurn.Sum(t => t.FrameCount);
}
