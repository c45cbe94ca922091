namespace MotoKestrel.Game;

/// <summary>What the end point of a map asks of the race flow when a bike crosses it.</summary>
public interface IFinishLine
{
    /// <summary>The player's current bike controller (null while there is none).</summary>
    MotoController? PlayerMoto { get; }
    /// <summary>Shows or hides the game-over screen.</summary>
    void SetStateGameOverPanel(bool state);
    /// <summary>Ends a skin trial.</summary>
    void CheckFinishTrySkin();
    /// <summary>Opens the win-skin reveal or the results view.</summary>
    void ShowUIFinishMap();
    /// <summary>Tears the race down.</summary>
    void DestroyMap();
}

/// <summary>The race display's mini map, for the map root that starts under it.</summary>
public interface IRaceMiniMap
{
    IMiniMap? MiniMap { get; }
}

/// <summary>What the race asks of the rivals: placing them in a started map, forgetting the last race's draws and cached time factors.</summary>
public interface IRaceRivals
{
    /// <summary>Puts the rivals of <paramref name="map"/>'s number under it (once the map has started).</summary>
    void PlaceIn(MapManager map);
    /// <summary>Empties the list of rival skins already drawn for this race.</summary>
    void ClearDrawn();
    /// <summary>Drops the cached rival time factors (after fetched settings were applied).</summary>
    void DropTimeScales();
}

/// <summary>What the race asks of the skin shop: a skin trial and the random skin of a race.</summary>
public interface IRaceSkinTrial
{
    /// <summary>Lets the shop draw a random skin again for this race.</summary>
    void AllowRandomSkin();
    /// <summary>Ends a skin trial at the finish.</summary>
    void CheckFinishTrySkin();
    /// <summary>The skin of the player's next bike.</summary>
    int RaceSkin { get; }
}

/// <summary>Adds what a new player bike needs beyond the race flow's own (the autopilot of a run that asked for it).</summary>
public interface IPlayerBikeSetup
{
    void PlayerCreated(PlayerManager bike);
}
