namespace MotoKestrel.Game;

/// <summary>What the rivals and the race display ask of the screens and the game state around them.</summary>
public interface IRivalsRaceView
{
    bool IsGasHintShown { get; }
    void AddToMiniMap(RunRecordMoto rival);
    float TimeScaleOfCurrentMap();
}

/// <summary>The game's answers; override a member to replace one of them (tests).</summary>
public class RivalsRaceView : IRivalsRaceView
{
    /// <summary>Whether the race screen shows its gas hint (rivals wait on the first map meanwhile).</summary>
    public virtual bool IsGasHintShown =>
        UIManager.Existing?.gameplayPanel?.tutRace is { } hint && hint.activeInHierarchy;

    /// <summary>Registers a rival with the mini map of its map.</summary>
    public virtual void AddToMiniMap(RunRecordMoto rival) =>
        (rival.GetComponentInParent<MapManager>()?.miniMap as MiniMap)?.AddBot(rival);

    /// <summary>The rival time factor of the map being played (the finishers' times are divided by it); 1 without the upgrade tables.</summary>
    public virtual float TimeScaleOfCurrentMap() => RivalTimeScales.CurrentMapOrOne(GameplayManager.Existing);
}

/// <summary>Opens the pause screen after the race display's pause button has frozen the game.</summary>
public interface IPauseScreen
{
    void OpenPause();
}
