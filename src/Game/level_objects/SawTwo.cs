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
        var why = BezierSpline.MoverFault(bezierS, rb, timeMove);
        if (why is null) return;
        _faulty = true;
        LevelObjectFault.Report(this, why);
    }

    protected internal override void OnFrame()
    {
        if (_faulty || !rb.Alive() || !bezierS.Alive()) return;
        // The frame that overshoots the pass still uses the overshooting time.
        currentTime = bezierS.Tick(currentTime, ref huong, Time.deltaTime, timeMove, turnBack: true);
        point = bezierS.PointAtTime(currentTime, timeMove, velocity);
        rb.MovePosition(point);
    }
}
