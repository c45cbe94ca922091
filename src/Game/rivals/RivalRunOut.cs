using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Rolls a finished rival's bike on along the level run-out after the end and brakes it evenly to a
/// stop at a given x (see <see cref="RunRecordMoto.parkX"/>), one physics step at a time.
/// </summary>
public sealed class RivalRunOut : Component
{
    private Rigidbody2D? _body;
    private float _speed, _brake, _stopX;

    public void Begin(Rigidbody2D body, float speed, float stopX)
    {
        _body = body;
        _speed = speed;
        _stopX = stopX;
        var d = Math.Max(0.01f, stopX - body.position.X);
        _brake = speed * speed / (2f * d);
        enabled = true;
    }

    public void Stop()
    {
        _body = null;
        enabled = false;
    }

    protected internal override void OnPhysicsStep()
    {
        if (!_body.Alive() || _speed <= 0f) { Stop(); return; }
        var step = Time.fixedDeltaTime;
        _speed = Math.Max(0f, _speed - _brake * step);
        var p = _body.position;
        var next = Math.Min(_stopX, p.X + _speed * step);
        _body.MovePosition(new Vector2(next, p.Y));
        if (next >= _stopX) _speed = 0f;
    }
}
