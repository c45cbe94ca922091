using System.Runtime.CompilerServices;

namespace MotoKestrel.Game;

/// <summary>
/// Connects the rivals with the race flow and the race screen: the skins drawn for the last race are
/// forgotten when a map loads, fetched settings drop the cached time factors, the race screen gets
/// the map's time factor (for the finishers' times) and a marker per rival on its mini map, and the
/// rivals wait while the first map's gas hint is up.
/// </summary>
internal static class BotHooks
{
#pragma warning disable CA2255 // the game assembly connects its rivals as soon as it is loaded
    [ModuleInitializer]
    internal static void Hook()
    {
        GameplayManager.clearDrawnRivals = RunRecordMoto.listIdBotRandom.Clear;
        GameplayManager.dropRivalTimeScales = () =>
        {
            if (GameplayManager.HasInstance) GameplayManager.Instance!.ResetTimeScaleBot();
        };
        GameplayPanel.timeScaleBotCurrentMap = TimeScaleOfMap;
        RunRecordMoto.addToMiniMap = r => (r.GetComponentInParent<MapManager>()?.miniMap as MiniMap)?.AddBot(r);
        RunRecordMoto.isGasHintShown = () =>
            UIManager.HasInstance && UIManager.Instance!.gameplayPanel?.tutRace is { } hint && hint.activeInHierarchy;
    }
#pragma warning restore CA2255

    private static float TimeScaleOfMap()
    {
        if (!GameplayManager.HasInstance) return 1f;
        try { return GameplayManager.Instance!.GetTimeScaleBotCurrentMap(); }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return 1f; // no upgrade tables (reported when they were read)
        }
    }
}
