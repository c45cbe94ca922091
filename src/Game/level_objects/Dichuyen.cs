using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Curve = MotoKestrel.Engine.Curve;

namespace MotoKestrel.Game;

/// <summary>
/// A spline mover: carries its body along a Bézier spline, one pass every <see cref="timeMove"/>
/// seconds, once per physics step with physics moves. On a closed spline it goes round and round; on
/// an open one it turns back at each end (with <see cref="loop"/>) or stops at the end (without).
/// </summary>
public class Dichuyen : Component
{
    public BezierSpline? bezierS;
    /// <summary>Seconds per pass.</summary>
    public float timeMove = 1f;
    /// <summary>Seconds into the pass.</summary>
    public float currentTime;
    /// <summary>Running forward.</summary>
    public bool huong = true;
    /// <summary>On an open spline: turn back at the ends (or else stop at the end).</summary>
    public bool loop = true;
    /// <summary>The body moved.</summary>
    public Rigidbody2D? rb;
    /// <summary>The last point moved to.</summary>
    public Vector2 point;
    /// <summary>Fraction of the pass's time → spline parameter.</summary>
    public Curve velocity = Curve.Linear(0, 0, 1, 1);

    [NonSerialized] private bool _ready;

    protected override void OnShown() => currentTime = 0f;

    protected override void OnStarted()
    {
        var why = BezierSpline.MoverFault(bezierS, rb, timeMove);
        _ready = why is null || LevelObjectFault.Report(this, why);
    }

    protected internal override void OnPhysicsStep()
    {
        if (!_ready || !bezierS.Alive() || !rb.Alive()) return;
        currentTime = bezierS.Tick(currentTime, ref huong, Time.fixedDeltaTime, timeMove, turnBack: loop);
        // Without loop an open spline holds the mover at its end.
        currentTime = Math.Clamp(currentTime, 0f, timeMove);
        point = bezierS.PointAtTime(currentTime, timeMove, velocity);
        rb.MovePosition(point);
    }
}
