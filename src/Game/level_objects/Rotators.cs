using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>The check shared by the rotators: a body to turn and a finite speed.</summary>
internal static class Rotators
{
    public static bool Check(Component c, Rigidbody2D? rb, float speed)
    {
        if (!rb.Alive()) return LevelObjectFault.Report(c, "has no rigid body to turn");
        if (!float.IsFinite(speed)) return LevelObjectFault.Report(c, $"turns at {speed} (a finite number)");
        return true;
    }
}
