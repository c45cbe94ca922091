using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The physics layers the bikes use, by number, and the pairs of them that never collide. The
/// layers file under data/Settings names them; <see cref="Ensure"/> fills in whatever it lacks so a
/// sandbox or a test works without it.
/// </summary>
public static class BikeLayers
{
    public const int Ground = 8, Kill = 9, Moto = 10, MotoBot = 11, Player = 12, Ragdoll = 13;

    public static int GroundMask => 1 << Ground;
    /// <summary>What kills a rider's body: the ground and hazards.</summary>
    public static int BodyKillMask => (1 << Ground) | (1 << Kill);
    /// <summary>What kills when the bike touches it: hazards only.</summary>
    public static int BikeKillMask => 1 << Kill;

    private static readonly (int layer, string name)[] Names =
    {
        (Ground, "Ground"), (Kill, "Kill"), (Moto, "Moto"), (MotoBot, "MotoBot"), (Player, "Player"), (Ragdoll, "Ragdoll"),
    };

    /// <summary>Names the bike layers that have no name yet and switches off the pairs that must not collide.</summary>
    public static void Ensure()
    {
        foreach (var (layer, name) in Names)
            if (PhysicsLayers.LayerToName(layer).Length == 0) PhysicsLayers.SetLayerName(layer, name);
        // Bikes pass through each other and through their own riders; sensors and ragdolls touch only the map.
        PhysicsLayers.IgnoreLayerCollision(Moto, Moto);
        PhysicsLayers.IgnoreLayerCollision(Moto, MotoBot);
        PhysicsLayers.IgnoreLayerCollision(MotoBot, MotoBot);
        for (var l = 0; l < PhysicsLayers.Count; l++)
        {
            if (l is Ground or Kill) continue;
            PhysicsLayers.IgnoreLayerCollision(Player, l);
            PhysicsLayers.IgnoreLayerCollision(Ragdoll, l);
        }
    }
}
