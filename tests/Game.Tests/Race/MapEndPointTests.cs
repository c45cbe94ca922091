/*
 * Drives EndPointScript by calling its trigger handler with colliders of hand-built bikes and
 * checks what it reports. Two channels are recorded: the RxManager streams for results and the
 * finish, and FinishLine, which stands in for the race flow as the IFinishLine service. The
 * constructor connects both before a test makes its end point, and Dispose disconnects the
 * streams. A test sets PlayerMoto before the first crossing.
 */
using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Race;

/// <summary>The end point: finishing order, the player's finish and what a rival's crossing does not do.</summary>
public sealed class MapEndPointTests : GameTestBase
{
    private readonly List<string> _results = new();
    private int _finishes;
    private readonly List<bool> _gameOver = new();
    /// <summary>
    /// Counts calls of DestroyMap, which mark the moment the race is wound up after the finish.
    /// </summary>
    private int _afterFinish;
    private readonly List<IDisposable> _subs = new();
    private readonly FinishLine _race;

    /// <summary>The race flow's side of the end point, recording what the end asks of it.</summary>
    private sealed class FinishLine(MapEndPointTests t) : IFinishLine
    {
        public MotoController? PlayerMoto { get; set; }
        public void SetStateGameOverPanel(bool state) => t._gameOver.Add(state);
        public void CheckFinishTrySkin() { }
        public void ShowUIFinishMap() { }
        public void DestroyMap() => t._afterFinish++;
    }

    public MapEndPointTests()
    {
        _subs.Add(RxManager.AddResult.SubscribeSafe(_results.Add));
        _subs.Add(RxManager.finishMap.SubscribeSafe(_ => _finishes++));
        _race = new FinishLine(this);
        Rt.SetService<IFinishLine>(_race);
    }

    public override void Dispose()
    {
        // The streams are static, so a subscription left behind would go on recording results from
        // later tests.
        foreach (var s in _subs) s.Dispose();
        base.Dispose();
    }

    /// <summary>A bike as the game builds one: the controller on the frame, the rider's trigger beside it.</summary>
    private static (MotoController moto, Collider2D rider) Bike(string name, bool player)
    {
        // The rider's trigger is a sibling of the frame, not its child, so the end point has to
        // find the controller from a collider that does not sit on or under it.
        var root = new SceneObject(name);
        var frame = new SceneObject("frame") { tag = player ? "Motor" : "MotorBot" };
        frame.transform.SetParent(root.transform, false);
        var moto = frame.AddComponent<MotoController>();
        moto.playerName = name;
        var trigger = new SceneObject("rider trigger") { tag = player ? "Player" : "Bot" };
        trigger.transform.SetParent(root.transform, false);
        return (moto, trigger.AddComponent<BoxCollider2D>());
    }

    private static EndPointScript End()
    {
        var o = new SceneObject("end");
        o.AddComponent<BoxCollider2D>().isTrigger = true;
        var fx = new SceneObject("fx");
        fx.transform.SetParent(o.transform, false);
        // Hidden at first, so that a visible effect can only come from the finish.
        fx.SetActive(false);
        var e = o.AddComponent<EndPointScript>();
        e.efectVictory = new[] { fx };
        return e;
    }

    [Fact]
    public void A_rival_crossing_first_is_listed_but_does_not_end_the_race()
    {
        var game = GameplayManager.Instance!;
        var end = End();
        var (player, playerRider) = Bike("You", player: true);
        var (bot, botRider) = Bike("Kestrel Bot", player: false);
        _race.PlayerMoto = player;

        end.OnTriggerEnter2D(botRider);
        Assert.Equal(new[] { "Kestrel Bot" }, _results);
        // A rival's crossing does reach the race flow, with false for the game-over panel, but
        // neither finishes the map nor starts the victory effect.
        Assert.Equal(new[] { false }, _gameOver);
        Assert.Equal(0, _finishes);
        Assert.False(end.efectVictory[0].activeSelf);

        end.OnTriggerEnter2D(playerRider);
        Assert.Equal(new[] { "Kestrel Bot", "You" }, _results);
        Assert.Equal(1, _finishes);
        Assert.True(end.efectVictory[0].activeSelf);
        Assert.True(game.IsFinishMap);
        // The list keeps the order of crossing, which is the finishing order.
        Assert.Equal(new[] { bot, player }, end.listMotoController);
    }

    [Fact]
    public void A_bike_crossing_twice_counts_once_and_the_race_ends_three_seconds_after_the_finish()
    {
        var end = End();
        var (player, rider) = Bike("You", player: true);
        _race.PlayerMoto = player;
        end.OnTriggerEnter2D(rider);
        // Bouncing back over the line with the wheels.
        end.OnTriggerEnter2D(player.GetComponent<Collider2D>() ?? player.gameObject.AddComponent<BoxCollider2D>());
        end.OnTriggerEnter2D(rider);
        // Three entries by two different colliders of one bike give one result, so bikes are told
        // apart by their controller and not by the collider.
        Assert.Single(_results);
        Assert.Equal(1, _finishes);

        // 170 frames are 2.83 s, still short of the three seconds; the 20 after them make 3.17 s.
        // The margin on both sides keeps a frame of rounding from deciding the test.
        for (var i = 0; i < 170; i++) Rt.Frame(1.0 / 60);
        Assert.Equal(0, _afterFinish);
        for (var i = 0; i < 20; i++) Rt.Frame(1.0 / 60);
        Assert.Equal(1, _afterFinish);
    }

    [Fact]
    public void Colliders_of_no_bike_are_ignored()
    {
        var end = End();
        // Has neither a bike's tag nor a controller, so no result may be listed and the race flow
        // may not be called.
        var o = new SceneObject("rock") { tag = "Untagged" };
        end.OnTriggerEnter2D(o.AddComponent<BoxCollider2D>());
        Assert.Empty(_results);
        Assert.Empty(_gameOver);
    }
}
