using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A saw blade that spins by <see cref="speedRotation"/> degrees and walks a path of points (<see cref="WaypointPath"/>) by
/// <see cref="speedSaw"/> metres every physics step, moving its body directly. The path is given
/// as offsets from where the saw starts (the first offset is not used: point 0 is the start).
/// A point counts as reached within √0.005 m, so a step longer than twice that (about 0.141 m) can
/// overshoot a point back and forth for ever.
/// </summary>
public class SawScript : Component
{
    /// <summary>Distance below which a path point counts as reached, squared (m²).</summary>
    public const float ReachedSquared = WaypointPath.ReachedSquared;

    public Vector2[] pointArr = Array.Empty<Vector2>();
    [NonSerialized] public Vector2[] pointArr2 = Array.Empty<Vector2>();
    /// <summary>Metres per physics step.</summary>
    public float speedSaw;
    /// <summary>Degrees per physics step.</summary>
    public float speedRotation;
    [NonSerialized] public int _targetpoint;
    [NonSerialized] public bool MoveorBack;
    public StateSaws state;
    [NonSerialized] public Vector2 root;
    [NonSerialized] public Rigidbody2D? rb;

    private bool _faulty;

    protected override void OnStarted()
    {
        rb = GetComponent<Rigidbody2D>();
        root = transform.position;
        pointArr ??= Array.Empty<Vector2>();
        pointArr2 = WaypointPath.Points(root, pointArr);
        _targetpoint = 1;
        MoveorBack = true;
        var why = WaypointPath.Fault(rb, pointArr, state, speedSaw, speedRotation);
        if (why is null) return;
        _faulty = true;
        LevelObjectFault.Report(this, why);
    }

    protected internal override void OnPhysicsStep()
    {
        if (_faulty || rb is null) return;
        WaypointPath.Step(rb, pointArr2, speedSaw, speedRotation, state, ref _targetpoint, ref MoveorBack);
    }
}
