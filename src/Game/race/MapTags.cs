using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Which bike a collider entering a map trigger belongs to, by tag. The rider's trigger is tagged
/// "Player" (a rival's "Bot"); the bike's frame and wheels "Motor" (a rival's "MotorBot"). The physics
/// layer reports no overlap between two triggers, so a rider's trigger never reaches a map trigger
/// and the bike's own parts are taken as well: the player's bike still counts, a rival's never does.
/// </summary>
public static class MapTags
{
    public static bool IsPlayer(Collider2D c) => c.CompareTag("Player") || c.CompareTag("Motor");
    public static bool IsBot(Collider2D c) => c.CompareTag("Bot") || c.CompareTag("MotorBot");
}
