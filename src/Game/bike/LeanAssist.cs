namespace MotoKestrel.Game;

/// <summary>
/// Turns the lean the player holds (1 back, −1 forward, 0 none: keys, pad or the touch buttons) into the
/// tilt operation the bike gets, frame by frame, so that the keys feel like a rider's lean rather than a
/// motor: on the ground the lean passes through unchanged (it lifts a wheel). In the air a held lean turns
/// the bike one flip: after <see cref="FlipBrakeAt"/> degrees of the hold's turn the driver leans the
/// other way until the spin the hold added is nearly gone (below <see cref="SettleSpeed"/>), and the
/// hold does nothing more until the key is pressed again (a new press makes the next flip). A lean let go
/// early is levelled out the same way, so a tap nudges the angle and taps never add up to a loop-out.
/// The controller's own rules (torque, caps, the air factor) are untouched: this only chooses which of its
/// tilt operations to call.
/// </summary>
public sealed class LeanAssist
{
    /// <summary>Degrees one held lean turns the bike in the air before the driver starts levelling out.</summary>
    public const float FlipBrakeAt = 250f;
    /// <summary>Degrees per second of added spin below which levelling out stops.</summary>
    public const float SettleSpeed = 60f;

    private enum Phase { None, Lean, Settle, Done }

    private Phase _phase;
    private bool _air;
    private int _held, _dir;
    private float _turned, _last, _baseSpin;

    /// <summary>The tilt to give the controller now (1, −1 or 0) for the lean held now.</summary>
    public int Filter(int held, MotoControllerBase? m)
    {
        var frame = m?.moto;
        if (m is null || frame is null || !m.isFly)
        {
            _air = false;
            _phase = Phase.None;
            _held = held;
            return held;
        }
        if (!_air)
        {
            // Take-off: a lean already held starts its flip here.
            _air = true;
            _phase = Phase.None;
            if (held != 0) Begin(held, frame);
        }
        else if (held != _held)
        {
            if (held != 0) Begin(held, frame);
            else if (_phase == Phase.Lean) _phase = Phase.Settle;
        }
        _held = held;
        switch (_phase)
        {
            case Phase.Lean:
                _turned += AutopilotBrain.Wrap(frame.rotation - _last) * _dir;
                _last = frame.rotation;
                if (_turned < FlipBrakeAt) return _dir;
                _phase = Phase.Settle;
                goto case Phase.Settle;
            case Phase.Settle:
                if ((frame.angularVelocity - _baseSpin) * _dir > SettleSpeed) return -_dir;
                _phase = Phase.Done;
                return 0;
            default:
                return 0;
        }
    }

    private void Begin(int dir, MotoKestrel.Engine.Rigidbody2D frame)
    {
        _phase = Phase.Lean;
        _dir = dir;
        _turned = 0f;
        _last = frame.rotation;
        _baseSpin = frame.angularVelocity;
    }
}
