/*
 * Answers four interfaces with one object that forwards each request to the game manager or the
 * screens and keeps no race state of its own. Register files that same instance under all four, so
 * callers ask for a role instead of a manager. Panel calls look up UIManager.Instance when made
 * and do nothing while it is null; the mini map comes from the ui given to Register.
 */
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The race flow's side of the seams with the map's end point, the player's bike, the map root and the
/// race display, registered when the race flow has built its screens.
/// </summary>
public sealed class RaceFlowServices(GameplayManager game, UIManager ui) : IFinishLine, IBikeRaceHost, IRaceMiniMap, IPauseScreen
{
    public static void Register(Runtime rt, GameplayManager game, UIManager ui)
    {
        var s = new RaceFlowServices(game, ui);
        rt.SetService<IFinishLine>(s);
        rt.SetService<IBikeRaceHost>(s);
        rt.SetService<IRaceMiniMap>(s);
        rt.SetService<IPauseScreen>(s);
    }

    /// <summary>
    /// The Alive test comes first, so a player that is no longer alive gives null, not its old
    /// controller.
    /// </summary>
    public MotoController? PlayerMoto => game.player.Alive() ? game.player!.motoControl : null;
    public void SetStateGameOverPanel(bool state) => UIManager.Instance?.SetStateGameOverPanel(state);
    public void CheckFinishTrySkin() => GameServices.Find<IRaceSkinTrial>()?.CheckFinishTrySkin();
    public void ShowUIFinishMap() => UIManager.Instance?.ShowUIFinishMap();
    public void DestroyMap() => game.DestroyMap();

    /// <summary>
    /// A null anywhere along the chain reads as not done.
    /// </summary>
    public bool IsDoneMap => UIManager.Instance?.gameplayPanel?.isDoneMap ?? false;

    public void ShowGameOver()
    {
        UIManager.Instance?.gameplayPanel?.HideUI(true);
        UIManager.Instance?.SetStateGameOverPanel(true);
    }

    public (IReadOnlyList<BikeHandling> rows, int level) Handling()
    {
        // Built anew on each call, so adding or removing rows leaves listHandlingStat unchanged.
        var rows = new List<BikeHandling>();
        foreach (var h in game.dataHandling.listHandlingStat)
            rows.Add(new BikeHandling(h.levelHandling, h.handLeft, h.maxHandLeft, h.handRight, h.maxHandRight));
        return (rows, game.GetCurrentLevelHandling());
    }

    public IMiniMap? MiniMap => ui.gameplayPanel?.miniMap;

    public void OpenPause() => UIManager.Instance?.SetStatePausePanel(true);
}
