using MotoKestrel.Engine;
using Xunit;

namespace MotoKestrel.Game.Tests.Rivals;

/// <summary>Rivals held on the first map's start line while the gas hint shows.</summary>
public sealed class BotStartLineTests : GameTestBase
{
    [Fact]
    public void Held_rivals_settle_onto_the_start_as_recorded_then_stand_still()
    {
        Rt.SetService<IRivalsRaceView>(new GasHintUp());
        RunRecordMoto.random = new Random(5);
        GameplayManager.Instance!.SetIsPlayingMap(1);
        var ride = MapRide.Build(Rt, 1, autopilot: false)!;
        var rivals = ride.map!.GetComponentsInChildren<RunRecordMoto>();
        Assert.Equal(3, rivals.Length);
        RxManager.loadMap.OnNext(1);
        Rt.Frame(1.0 / 60);
        var spawn = rivals.Select(r => r.motoController!.moto!.position).ToArray();
        for (var f = 0; f < 120; f++) Rt.Frame(1.0 / 60);
        var held = rivals.Select(r => r.motoController!.moto!.position).ToArray();
        for (var f = 0; f < 60; f++) Rt.Frame(1.0 / 60);
        for (var i = 0; i < rivals.Length; i++)
        {
            var turn = rivals[i].recordDataMoto!.listRecordTurn[0];
            var settled = turn.listRecordFrame.Take(75).Min(x => x.p.Y);
            // Lowered from the spawn pose to where the recording came to rest, and held there.
            Assert.True(held[i].Y < spawn[i].Y - 0.01f || spawn[i].Y - settled < 0.01f, $"{rivals[i].botName} still hangs at {held[i].Y:0.000} (spawn {spawn[i].Y:0.000})");
            Assert.InRange(held[i].Y, settled - 0.02f, settled + 0.05f);
            Assert.Equal(held[i], rivals[i].motoController!.moto!.position);
        }
    }

    /// <summary>The race screen with its gas hint up.</summary>
    private sealed class GasHintUp : RivalsRaceView
    {
        public override bool IsGasHintShown => true;
    }
}
