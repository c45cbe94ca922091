using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A saw blade that spins by <see cref="speedRotation"/> degrees and walks a path of points by
/// <see cref="speedSaw"/> metres every physics step, moving its body directly. The path is given
/// as offsets from where the saw starts (the first offset is not used: point 0 is the start).
/// A point counts as reached within √0.005 m, so a step longer than twice that (about 0.141 m) can
/// overshoot a point back and forth for ever.
/// </summary>
public class SawScript : Component
{
    /// <summary>Distance below which a path point counts as reached, squared (m²).</summary>
    public const float ReachedSquared = 0.005f;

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
        pointArr2 = new Vector2[pointArr.Length];
        for (var i = 0; i < pointArr.Length; i++) pointArr2[i] = i == 0 ? root : root + pointArr[i];
        _targetpoint = 1;
        MoveorBack = true;
        var why = Check();
        if (why is not null)
        {
            _faulty = true;
            LevelObjectFault.Report(this, why);
        }
    }

    private string? Check()
    {
        if (rb is null) return "has no rigid body";
        if (!LevelObjectFault.Finite(speedRotation)) return $"spins by {speedRotation}°";
        if (!Enum.IsDefined(state)) return $"has no path mode {(int)state}";
        if (state == StateSaws.Stand) return null;
        if (pointArr.Length < 2) return $"has a path of {pointArr.Length} point{(pointArr.Length == 1 ? "" : "s")}";
        if (!LevelObjectFault.Finite(speedSaw) || speedSaw <= 0) return $"moves by {speedSaw} m a step";
        foreach (var p in pointArr)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return "has a path point that is not a number";
        return null;
    }

    protected internal override void OnPhysicsStep()
    {
        if (_faulty || rb is null) return;
        rb.rotation += speedRotation;
        if (state == StateSaws.Stand) return;
        for (var i = 0; i < pointArr2.Length; i++)
        {
            if (i != _targetpoint) continue;
            var target = pointArr2[i];
            var pos = rb.position;
            var d = target - pos;
            var len = d.Length();
            rb.position = len > 1e-6f ? pos + d / len * speedSaw : pos;
            if ((rb.position - target).LengthSquared() < ReachedSquared) Advance();
        }
    }

    private void Advance()
    {
        var last = pointArr2.Length - 1;
        if (state == StateSaws.circle)
        {
            _targetpoint = _targetpoint >= last ? 0 : _targetpoint + 1;
            return;
        }
        if (_targetpoint == last)
        {
            MoveorBack = false;
            _targetpoint--;
        }
        else if (_targetpoint == 0)
        {
            MoveorBack = true;
            _targetpoint++;
        }
        else _targetpoint += MoveorBack ? 1 : -1;
    }
}
