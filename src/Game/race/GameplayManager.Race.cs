/*
 * Gives callers of the game state one place to reach the race flow while RaceFlow holds the state
 * and does the work. Each property here reads and writes straight through to it and each method
 * hands its arguments on, so this part keeps no second copy that could drift. RaceFlow has no
 * setter, so it must be assigned during construction before any of these members is used.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>The race flow under the game state's name; it lives in <see cref="RaceFlow"/>.</summary>
public partial class GameplayManager
{
    /// <summary>Building, running and tearing down races, and the start of the application.</summary>
    public RaceFlow RaceFlow { get; }

    public Transform? parent { get => RaceFlow.parent; set => RaceFlow.parent = value; }
    /// <summary>
    /// GhostRace reads this after each physics step and compares references: a different live
    /// player object starts a new recorded turn.
    /// </summary>
    public PlayerManager? player { get => RaceFlow.player; set => RaceFlow.player = value; }
    /// <summary>
    /// Must hold a live map when loadMap is published, since GhostRace parents the ghost under it
    /// and otherwise shows none.
    /// </summary>
    public MapManager? map { get => RaceFlow.map; set => RaceFlow.map = value; }
    public CameraRig? cam { get => RaceFlow.cam; set => RaceFlow.cam = value; }
    public float camSize { get => RaceFlow.camSize; set => RaceFlow.camSize = value; }
    public AudioMixerSnapshot? snapGamePlay { get => RaceFlow.snapGamePlay; set => RaceFlow.snapGamePlay = value; }
    public bool _checkUpdate { get => RaceFlow._checkUpdate; set => RaceFlow._checkUpdate = value; }
    public Dictionary<int, PowerUpType> _dictPowerUpStartGame { get => RaceFlow._dictPowerUpStartGame; set => RaceFlow._dictPowerUpStartGame = value; }
    public List<int> _levelFreePowerUp { get => RaceFlow._levelFreePowerUp; set => RaceFlow._levelFreePowerUp = value; }
    /// <summary>
    /// RaceStartUp calls this last, after installing the report and the screen director, and skips
    /// it for a map preview.
    /// </summary>
    public void StartRaceFlow(GameOptions options) => RaceFlow.StartRaceFlow(options);
    public void LoadMapAt(int map) => RaceFlow.LoadMapAt(map);
    public void LoadMapDone(int map) => RaceFlow.LoadMapDone(map);
    public void CheckAndEquipPowerUp() => RaceFlow.CheckAndEquipPowerUp();
    public void CreatePlayer(Vector2 position) => RaceFlow.CreatePlayer(position);
    public void PlayerRespawn() => RaceFlow.PlayerRespawn();
    public void Revive() => RaceFlow.Revive();
    public void PlayAgain() => RaceFlow.PlayAgain();
    public void NextMap() => RaceFlow.NextMap();
    public void SkipMap() => RaceFlow.SkipMap();
    public void AddMap() => RaceFlow.AddMap();
    public void DestroyMap() => RaceFlow.DestroyMap();
    public void RemoveCachePowerUp() => RaceFlow.RemoveCachePowerUp();
    public void PlayProgressMap() => RaceFlow.PlayProgressMap();
    /// <summary>
    /// The callback may be null and is passed on unchecked, so RaceFlow has to handle that case.
    /// </summary>
    public void CheckInternet(Action? connected) => RaceFlow.CheckInternet(connected);
    public void CheckInternetPlayMap(Action? connected) => RaceFlow.CheckInternetPlayMap(connected);
    public void CommingSoon() => RaceFlow.CommingSoon();
    public void CheckUpdateVersion() => RaceFlow.CheckUpdateVersion();
    public void CheckUpdateVersion(bool android, string version) => RaceFlow.CheckUpdateVersion(android, version);
    public void GoToStore() => RaceFlow.GoToStore();
}
