namespace MotoKestrel.Game;

/// <summary>
/// The arenas that group the maps ("ConfigUpgrade/LevelArena"); they also fix how many maps exist.
/// One per game state (<see cref="GameplayManager.Arenas"/>), so one per runtime.
/// </summary>
public sealed class ArenaTable(ProgressStore progress)
{
    public LevelArenaData levelArenaData = new();

    /// <summary>
    /// Reads the arena text and adds every arena's map count to <see cref="ProgressStore.MAX_MAP"/>. Bad numbers read
    /// as 0; a missing text is a data error (the game would have no maps) and changes nothing.
    /// </summary>
    public void LoadCSVDataArena()
    {
        var text = ConfigTexts.Load(ConfigTexts.Prefix + "LevelArena", required: true)!;
        var data = LevelArenaData.Parse(text);
        levelArenaData = data;
        progress.MAX_MAP += data.MapCount();
    }

    /// <summary>
    /// The 1-based arena that holds <see cref="ProgressStore.Map"/>; 1 when there are no arenas and also when
    /// <see cref="ProgressStore.Map"/> lies beyond the last arena (every map finished).
    /// </summary>
    public int GetLevelCurrentArena()
    {
        var arenas = levelArenaData.listLevelArena;
        var map = progress.Map;
        var bound = 1;
        var i = 0;
        do
        {
            if (i >= arenas.Length) return 1;
            bound += arenas[i].numberLevelOfThisArena;
            i++;
        } while (map >= bound);
        return i;
    }

    /// <summary>Coin value of a win-gift reward: 100 + 10 × <see cref="ProgressStore.Map"/> + 50 × the current arena level.</summary>
    public int ReturnCoinMap() => 100 + 10 * progress.Map + 50 * GetLevelCurrentArena();
}
