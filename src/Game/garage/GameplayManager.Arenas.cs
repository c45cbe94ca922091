namespace MotoKestrel.Game;

/// <summary>The arena operations under the game state's name; they live in <see cref="ArenaTable"/>.</summary>
public partial class GameplayManager
{
    /// <summary>The arenas that group the maps.</summary>
    public ArenaTable Arenas { get; }

    public LevelArenaData levelArenaData { get => Arenas.levelArenaData; set => Arenas.levelArenaData = value; }
    public void LoadCSVDataArena() => Arenas.LoadCSVDataArena();
    public int GetLevelCurrentArena() => Arenas.GetLevelCurrentArena();
    public int ReturnCoinMap() => Arenas.ReturnCoinMap();
}
