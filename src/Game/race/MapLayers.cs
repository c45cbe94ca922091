using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The physics layers of map objects. The ground is on the bikes' ground layer and the pits and
/// spikes on their killing layer; checkpoints, preload triggers and the end sit on a trigger layer
/// of their own that only the bikes and the riders' triggers (the player's and the rivals') touch, so that a rider's crash
/// sensors (which watch the ground and killing layers) never take a checkpoint for the ground.
/// </summary>
public static class MapLayers
{
    public const int Ground = BikeLayers.Ground;
    public const int Kill = BikeLayers.Kill;
    public const int Trigger = 14;
    /// <summary>Layer of a rival's sensors, its rider's trigger among them (tagged "Bot").</summary>
    public const int BotSensor = 3;

    public static void Ensure()
    {
        BikeLayers.Ensure();
        if (PhysicsLayers.LayerToName(Trigger).Length == 0) PhysicsLayers.SetLayerName(Trigger, "Trigger");
        for (var l = 0; l < PhysicsLayers.Count; l++)
        {
            var touches = l is BikeLayers.Player or BikeLayers.Moto or BikeLayers.MotoBot or BotSensor;
            PhysicsLayers.IgnoreLayerCollision(Trigger, l, !touches);
        }
    }
}
