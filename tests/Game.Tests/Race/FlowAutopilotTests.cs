using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

public sealed class FlowAutopilotTests : FlowTestBase
{
    [Fact]
    public void A_one_map_autopilot_run_revives_after_a_crash_and_reports_the_race()
    {
        Boot(progressMap: 2, startMap: 1, autopilot: true);
        FinishLoading();
        var ap = Game.player!.GetComponent<Autopilot>()!;
        Assert.False(ap.enabled); // the countdown holds the rider back
        Frames(3.7);
        Assert.True(ap.enabled);

        Game.player.PlayerDie();
        Frames(3.0);
        Assert.False(Ui.gameOverPanel!.gameObject.activeSelf);
        Assert.Equal(1, GameBoot.ReportFields["crashes"]);
        Assert.Equal(1, GameBoot.ReportFields["revives"]);
        Assert.True(Game.player!.GetComponent<Autopilot>()!.enabled);
        Assert.Equal(false, GameBoot.ReportFields["finished"]);
        Assert.False(GameBoot.QuitRequested);

        // The rider goes on from the checkpoint to the end; the run ends a few seconds after the finish.
        for (var i = 0; i < 60 * 60 && !GameBoot.QuitRequested; i++) Rt.Frame(1.0 / 60.0);
        Assert.True(GameBoot.QuitRequested);
        Assert.Equal(true, GameBoot.ReportFields["finished"]);
        Assert.True((float)GameBoot.ReportFields["time"]! > 3f);
        Assert.Equal(1, GameBoot.ReportFields["checkpoints"]);
    }
}
