using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Loading bikes: registers the bike art and sounds with the asset store, checks that a bike asset
/// has the parts a ride needs, and creates bikes from it. A broken asset is reported once, with its
/// path and what is missing, and yields no bike; the game goes on without it.
/// </summary>
public static class BikeAssets
{
    /// <summary>Broken bike assets already reported in this runtime.</summary>
    private sealed class ReportedPaths : HashSet<string> { public ReportedPaths() : base(StringComparer.Ordinal) { } }

    private static HashSet<string> Reported => PerRuntime<ReportedPaths>.Get();

    /// <summary>Makes "Bike/..." sprites and "BikeSound/..." clips available in the store.</summary>
    public static void Register(AssetStore store)
    {
        BikeArt.Register(store);
        BikeSkins.Register(store);
        BikeSoundAssets.Register(store);
    }

    /// <summary>The parts a bike asset lacks (empty when it is complete).</summary>
    public static List<string> MissingParts(SceneObject template)
    {
        var missing = new List<string>();
        var pm = template.GetComponent<PlayerManager>();
        if (pm is null)
        {
            missing.Add("PlayerManager on the root object");
            return missing;
        }
        var mc = pm.motoControl;
        if (mc is null) missing.Add("bike controller (PlayerManager.motoControl)");
        else
        {
            if (mc.moto is null) missing.Add("frame (MotoController.moto)");
            if (mc.wheel is null) missing.Add("driven wheel (MotoController.wheel)");
            if (mc.wheel1 is null) missing.Add("driven wheel sensor (MotoController.wheel1)");
            if (mc.wheel2 is null) missing.Add("front wheel sensor (MotoController.wheel2)");
        }
        if (pm.moto is null) missing.Add("frame (PlayerManager.moto)");
        if (pm.playerSimulator is null) missing.Add("rider simulator (PlayerManager.playerSimulator)");
        if (pm.player is null) missing.Add("rider body (PlayerManager.player)");
        return missing;
    }

    /// <summary>Creates a bike from the asset at <paramref name="path"/> with its root at <paramref name="position"/> turned by <paramref name="rotation"/> degrees, or returns null (logged) when it cannot.</summary>
    public static PlayerManager? Spawn(string path, Transform? parent, Vector2 position, float rotation = 0f)
    {
        var rt = Runtime.Current;
        if (rt is null) return null;
        var template = rt.Assets.Load<SceneObject>(path);
        if (template is null) return null; // the store has logged why
        var missing = MissingParts(template);
        if (missing.Count > 0)
        {
            if (Reported.Add(path)) Log.Error($"Bike asset '{path}' cannot be ridden: it has no {string.Join(", no ", missing)}. The bike is left out.");
            return null;
        }
        BikeLayers.Ensure();
        var o = SceneObject.Instantiate(template, position, rotation, parent);
        var pm = o.GetComponent<PlayerManager>();
        // The rider is drawn by the skin's skeleton, the same data as the skin's preview.
        if (pm?.animation is { } look && RiderAnimation.SkinOfBikePath(path) is { } skin)
            look.Bind(RiderAnimation.DataPathOf(skin), pm.playerSimulator?.transform);
        return pm;
    }
}
