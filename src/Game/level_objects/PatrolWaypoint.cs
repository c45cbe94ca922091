using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>Marks a stop on a patrol path with how likely and how long a stop there is; nothing reads it yet.</summary>
public class PatrolWaypoint : Component
{
    /// <summary>Chance of a stop, 0..1.</summary>
    public float StopProbability = 0.5f;
    /// <summary>Seconds of a stop.</summary>
    public float StopDuration = 3f;
    /// <summary>Seconds a stop may be longer or shorter.</summary>
    public float StopDurationVariation = 2f;
}
