using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The progress bar of the race screen: the player's marker and one marker per rival (child i of
/// <see cref="bot"/> for the i-th registered rival) slide between <see cref="startUI"/> and
/// <see cref="endUI"/> as the bikes get from the map's start point to its end point.
/// </summary>
public class MiniMap : Component, IMiniMap
{
    public const float OffScreenX = -100000f;

    public Transform? startUI, endUI;
    public Transform? player;
    public Transform? bot;
    [NonSerialized] public Transform? startPoint, endPoint;
    [NonSerialized] public List<Component> listBot = new();
    [NonSerialized] public float deltaUI, deltaMap;

    /// <summary>Where a rival's bike frame is; by default the frame of the bike controller under the rival's object.</summary>
    [NonSerialized] public Func<Component, Transform?> botFrame = DefaultBotFrame;

    public static Transform? DefaultBotFrame(Component rival)
    {
        if (!rival.Alive() || !rival.gameObject.activeInHierarchy) return null;
        var m = rival is RunRecordMoto r ? (r.moto.Alive() ? r.moto.GetComponentInChildren<MotoController>() : null) : rival.GetComponentInChildren<MotoController>();
        return m?.moto is { } rb && rb.Alive() ? rb.transform : null;
    }

    protected override void OnCreated() => TakeDeltaUI();

    private void TakeDeltaUI()
    {
        if (startUI is not null && endUI is not null) deltaUI = endUI.position.X - startUI.position.X;
    }

    /// <summary>The map's start and end in the world; rival markers go off screen, the player's to the start of the bar.</summary>
    public void SetStartPoint(Transform start, Transform end)
    {
        startPoint = start;
        endPoint = end;
        deltaMap = end.position.X - start.position.X;
        if (bot is not null)
            for (var i = 0; i < bot.childCount; i++)
            {
                var m = bot.GetChild(i);
                m.position = new Vector2(OffScreenX, m.position.Y);
            }
        if (player is not null && startUI is not null) player.position = new Vector2(startUI.position.X, player.position.Y);
    }

    public void AddBot(Component rival)
    {
        if (!listBot.Contains(rival)) listBot.Add(rival);
    }

    public void RemoveBot(Component rival) => listBot.Remove(rival);

    public void RemoveAllBot() => listBot.Clear();

    /// <summary>The bar x for a world x: clamped to the two ends of the bar.</summary>
    public float MarkerX(float worldX)
    {
        if (startUI is null || startPoint is null) return 0f;
        var t = deltaMap == 0 ? 0f : Math.Clamp((worldX - startPoint.position.X) / deltaMap, 0f, 1f);
        return startUI.position.X + deltaUI * t;
    }

    protected internal override void OnFrame()
    {
        if (startPoint is null || !startPoint.gameObject.Alive()) return;
        TakeDeltaUI(); // the canvas may have been resized since
        var pm = GameplayManager.Existing?.player;
        if (player is not null && pm.Alive() && pm.playerTrigger is { } body && body.Alive())
            Place(player, body.position.X);
        if (bot is null) return;
        for (var i = 0; i < listBot.Count && i < bot.childCount; i++)
        {
            var frame = botFrame(listBot[i]);
            if (frame is not null) Place(bot.GetChild(i), frame.position.X);
        }
    }

    private void Place(Transform marker, float worldX) => marker.position = new Vector2(MarkerX(worldX), marker.position.Y);
}
