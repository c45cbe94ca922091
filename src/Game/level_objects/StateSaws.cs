namespace MotoKestrel.Game;

/// <summary>How a waypoint mover runs its path.</summary>
public enum StateSaws
{
    /// <summary>The path is a closed loop: after the last point comes point 0.</summary>
    circle = 0,
    /// <summary>The path is run forward to its last point and back to point 0, again and again.</summary>
    TopBot = 1,
    /// <summary>No movement: the body only spins.</summary>
    Stand = 2,
}
