namespace MotoKestrel.Game;

/// <summary>The rivals' side of a race: placed in every started map, their skin draws and time factors forgotten when the race flow says so.</summary>
public sealed class RaceRivals : IRaceRivals
{
    public void PlaceIn(MapManager map) => BotPlacement.Place(map);

    public void ClearDrawn() => RunRecordMoto.listIdBotRandom.Clear();

    public void DropTimeScales()
    {
        if (GameplayManager.Existing is { } game) game.ResetTimeScaleBot();
    }
}
