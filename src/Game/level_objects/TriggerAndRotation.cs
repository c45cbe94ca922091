using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A waypoint mover that waits for the player's bike: idle until a collider tagged "Motor" enters its
/// trigger, then it spins by <see cref="speedRotation"/> and walks its path (<see cref="WaypointPath"/>)
/// every physics step, without end.
/// </summary>
public class TriggerAndRotation : Component
{
    /// <summary>Path offsets from the start position (the first is not used).</summary>
    public Vector2[] pointArr = Array.Empty<Vector2>();
    /// <summary>The path's points, made at start.</summary>
    public Vector2[] pointArr2 = Array.Empty<Vector2>();
    /// <summary>Metres per physics step.</summary>
    public float speedSaw;
    /// <summary>Degrees per physics step.</summary>
    public float speedRotation;
    public int _targetpoint;
    /// <summary>Going forward along the path.</summary>
    public bool MoveorBack;
    public StateSaws state;
    /// <summary>The start position.</summary>
    public Vector2 root;
    public Rigidbody2D? rb;
    /// <summary>Started.</summary>
    public bool xoay;

    [NonSerialized] private bool _ready;

    protected override void OnStarted()
    {
        rb = GetComponent<Rigidbody2D>();
        var fault = WaypointPath.Fault(rb, pointArr, state, speedSaw, speedRotation);
        _ready = fault is null || LevelObjectFault.Report(this, fault);
        root = transform.position;
        pointArr2 = WaypointPath.Points(root, pointArr);
        _targetpoint = 1;
        MoveorBack = true;
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_ready && other.CompareTag(MapTags.Motor)) xoay = true;
    }

    protected internal override void OnPhysicsStep()
    {
        if (!xoay || !_ready || !rb.Alive()) return;
        WaypointPath.Step(rb, pointArr2, speedSaw, speedRotation, state, ref _targetpoint, ref MoveorBack);
    }
}
