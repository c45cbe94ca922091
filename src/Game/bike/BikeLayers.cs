using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The physics layers the bikes use. Their names and collision pairs come from the layers file
/// (data/Settings/Physics2DLayers.json); the numbers here are the file's, for code that builds
/// objects itself. <see cref="Ensure"/> names any of them the file lacks and makes sure that a
/// bike's parts and the riders' ragdolls never collide among themselves (the riders of one race
/// all sit in the same riders' world at the same places).
/// </summary>
public static class BikeLayers
{
    public const int Ground = 8, Kill = 9, Moto = 10, MotoBot = 11, Player = 12, Ragdoll = 13;

    /// <summary>The layer of a rider's trigger body (the one tagged "Player"): <see cref="Player"/>.</summary>
    public const int Rider = Player;

    public static int GroundMask => 1 << Ground;

    private static readonly (int layer, string name)[] Names =
    {
        (Ground, "Ground"), (Kill, "Kill"), (Moto, "Moto"), (MotoBot, "MotoBot"), (Player, "Player"), (Ragdoll, "Ragdoll"),
    };

    public static void Ensure()
    {
        foreach (var (layer, name) in Names)
            if (PhysicsLayers.LayerToName(layer).Length == 0) PhysicsLayers.SetLayerName(layer, name);
        PhysicsLayers.IgnoreLayerCollision(Moto, Moto);
        PhysicsLayers.IgnoreLayerCollision(Moto, MotoBot);
        PhysicsLayers.IgnoreLayerCollision(MotoBot, MotoBot);
        PhysicsLayers.IgnoreLayerCollision(Ragdoll, Ragdoll);
        PhysicsLayers.IgnoreLayerCollision(Ragdoll, Moto);
        PhysicsLayers.IgnoreLayerCollision(Ragdoll, Rider);
        PhysicsLayers.IgnoreLayerCollision(Rider, Moto);
        PhysicsLayers.IgnoreLayerCollision(Rider, Rider);
    }
}
