using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Which bike a collider entering a map trigger belongs to, by tag. The rider's trigger is tagged
/// "Player" (a rival's "Bot"), the bike's frame and wheels "Motor" (a rival's "MotorBot"). Map
/// triggers take either: the rider's trigger is a sensor on a body that follows the ragdoll, and a
/// trigger placed on a layer the riders' triggers do not meet (or a rival's replayed body) is still
/// reached by the bike's own parts. The player's bike counts by either tag, a rival's never as the player.
/// </summary>
public static class MapTags
{
    public const string Player = "Player", Motor = "Motor", Bot = "Bot", MotorBot = "MotorBot";

    public static bool IsPlayer(Collider2D c) => c.CompareTag(Player) || c.CompareTag(Motor);
    public static bool IsBot(Collider2D c) => c.CompareTag(Bot) || c.CompareTag(MotorBot);
}
