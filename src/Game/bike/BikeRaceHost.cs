namespace MotoKestrel.Game;

/// <summary>What the player's bike asks of the race around it.</summary>
public interface IBikeRaceHost
{
    /// <summary>The race screen's "map done" flag (the end was reached): no game-over screen then.</summary>
    bool IsDoneMap { get; }
    /// <summary>Hides the race screen and shows the game-over screen.</summary>
    void ShowGameOver();
    /// <summary>The handling table and the current handling level, from the upgrade tables.</summary>
    (IReadOnlyList<BikeHandling> rows, int level) Handling();
}
