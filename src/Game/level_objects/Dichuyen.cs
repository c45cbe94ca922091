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
        if (!bezierS.Alive()) _ready = LevelObjectFault.Report(this, "has no spline (bezierS)");
        else if (bezierS.CurveCount == 0) _ready = LevelObjectFault.Report(this, $"has a spline of {bezierS.points.Length} control points (3 per segment and one more, 4 at least)");
        else if (!rb.Alive()) _ready = LevelObjectFault.Report(this, "has no rigid body to move (rb)");
        else if (!float.IsFinite(timeMove) || timeMove <= 0f) _ready = LevelObjectFault.Report(this, $"takes {timeMove} s per pass (more than 0)");
        else _ready = true;
    }

    protected internal override void OnPhysicsStep()
    {
        if (!_ready || !bezierS.Alive() || !rb.Alive()) return;
        currentTime += huong ? Time.fixedDeltaTime : -Time.fixedDeltaTime;
        if (bezierS.loop)
        {
            if (currentTime > timeMove) currentTime = 0f;
            else if (currentTime < 0f) currentTime = timeMove;
        }
        else if (loop && (currentTime < 0f || currentTime > timeMove))
            huong = currentTime < 0f;
        // Without loop an open spline holds the mover at its end.
        currentTime = Math.Clamp(currentTime, 0f, timeMove);
        point = bezierS.GetPoint(velocity.Evaluate(currentTime / timeMove));
        rb.MovePosition(point);
    }
}
