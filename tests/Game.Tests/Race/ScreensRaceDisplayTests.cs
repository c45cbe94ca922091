using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

public sealed class ScreensRaceDisplayTests : FlowTestBase
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(7, 4)] // more flips than banners: the last banner
    public void The_flip_banner_shows_the_banner_for_the_flips_landed(int flips, int shown)
    {
        Boot();
        FinishLoading();
        // The banner index is flips minus one, held at the last child: 3 flips show index 2, and 7
        // flips show index 4.
        RxManager.flip.Publish(flips);
        var holder = Race.flipAnimator!.transform.GetChild(0);
        Assert.True(Race.flipAnimator.activeSelf);
        for (var i = 0; i < holder.childCount; i++) Assert.Equal(i == shown, holder.GetChild(i).gameObject.activeSelf);
    }

    [Fact]
    public void Finishers_are_listed_with_the_race_time_divided_by_the_rival_time_factor()
    {
        // Registered before Boot, so the fixed factor is already in place when the race screen
        // first appears.
        Rt.SetService<IRivalsRaceView>(new FixedTimeFactor());
        Boot();
        FinishLoading();
        Ui.SetStateGameplayPanel(false);
        Ui.SetStateGameplayPanel(true); // the factor is taken when the screen is shown
        Race.timeStart = 50f;
        RxManager.AddResult.Publish("Michael");
        // 50 s divided by the factor 1.25 gives 40 s.
        Assert.Equal(40f, Race.listResult!.Rows().Single().timePlay, 3);
    }

    /// <summary>A rival time factor of 1.25 on every map.</summary>
    private sealed class FixedTimeFactor : RivalsRaceView
    {
        public override float TimeScaleOfCurrentMap() => 1.25f;
    }

    [Fact]
    public void Rival_markers_stay_off_the_bar_until_their_bike_exists_and_stop_at_its_end()
    {
        Boot();
        FinishLoading();
        var mini = Race.miniMap!;
        // Markers are handed out in the order of AddBot, so leftover rivals would shift the two
        // looked at here. Their objects are destroyed as well as their markers.
        mini.RemoveAllBot(); // the map's own rivals out of the way: these two take markers 0 and 1
        foreach (var rival in SceneObject.FindObjectsOfType<RunRecordMoto>()) SceneObject.DestroyImmediate(rival.gameObject);
        mini.SetStartPoint(Game.map!.startPoint!.transform, Game.map.endPoint!.transform);
        var first = mini.bot!.GetChild(0);
        var second = mini.bot.GetChild(1);
        Assert.Equal(MiniMap.OffScreenX, first.position.X, 0);

        mini.RemoveAllBot(); // the map's own rivals take no part in this check
        var waiting = new SceneObject("rival not spawned").AddComponent<RivalStandIn>();
        var far = new SceneObject("rival far ahead").AddComponent<RivalStandIn>();
        far.frame = new SceneObject("frame").transform;
        // Fifty units past the finish, so an unlimited marker would run off the end of the bar.
        far.frame.position = new Vector2(EndX + 50, 1);
        mini.AddBot(waiting);
        mini.AddBot(far);
        // Returns null for the rival without a frame, which keeps its marker at OffScreenX, and
        // the real transform for the other.
        mini.botFrame = c => (c as RivalStandIn)?.frame;
        Rt.Frame();
        Assert.Equal(MiniMap.OffScreenX, first.position.X, 0);
        Assert.Equal(mini.endUI!.position.X, second.position.X, 2);
        Assert.InRange(mini.player!.position.X, mini.startUI!.position.X - 0.01f, mini.endUI.position.X);
    }

    /// <summary>
    /// Has just the frame a marker needs. Leaving it null plays a rival whose bike does not exist
    /// yet.
    /// </summary>
    private sealed class RivalStandIn : Component
    {
        public Transform? frame;
    }
}
