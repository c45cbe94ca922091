using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A saw that follows a Bézier spline, one pass every <see cref="timeMove"/> seconds, updated every
/// frame. On a closed spline it goes round and round; on an open one it turns back at either end
/// (the frame that overshoots still uses the overshooting time). <see cref="velocity"/> maps the
/// fraction of the pass to the spline's parameter (straight through when not given).
/// </summary>
public class SawTwo : Component
{
    public BezierSpline? bezierS;
    /// <summary>Seconds for one pass.</summary>
    public float timeMove;
    [NonSerialized] public float currentTime;
    /// <summary>Forward along the spline.</summary>
    public bool huong = true;
    public Rigidbody2D? rb;
    [NonSerialized] public Vector2 point;
    public MotoKestrel.Engine.Curve? velocity;

    private bool _faulty;

    protected override void OnStarted()
    {
        rb ??= GetComponent<Rigidbody2D>();
        var why = !bezierS.Alive() ? "has no spline"
            : bezierS.SegmentCount == 0 ? $"has a spline of {bezierS.points?.Length ?? 0} control points (3n + 1 make n segments)"
            : !LevelObjectFault.Finite(timeMove) || timeMove <= 0 ? $"takes {timeMove} s a pass"
            : rb is null ? "has no rigid body to move" : null;
        if (why is null) return;
        _faulty = true;
        LevelObjectFault.Report(this, why);
    }

    protected internal override void OnFrame()
    {
        if (_faulty || rb is null || !bezierS.Alive()) return;
        currentTime += huong ? Time.deltaTime : -Time.deltaTime;
        if (bezierS.loop)
        {
            if (currentTime > timeMove) currentTime = 0;
            else if (currentTime < 0) currentTime = timeMove;
        }
        else if (currentTime < 0 || currentTime > timeMove) huong = currentTime < 0;
        var f = currentTime / timeMove;
        point = bezierS.GetPoint(velocity is null || velocity.length == 0 ? f : velocity.Evaluate(f));
        rb.MovePosition(point);
    }
}
