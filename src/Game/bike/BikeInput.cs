using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Feeds a bike controller with the rider's four inputs, calling its operations only when an input
/// changes (press and release), as the race screen's buttons do; the lean goes through the
/// <see cref="LeanAssist"/> (one flip per held lean in the air, a let-go lean levelled out).
/// </summary>
public sealed class BikeInputDriver
{
    private RiderInputs _last;
    private int _tilt;
    private bool _any;
    private readonly LeanAssist _lean = new();

    public MotoControllerBase? Target;

    /// <summary>Sends the changes between the last inputs and these to the controller.</summary>
    public void Apply(RiderInputs now)
    {
        var m = Target;
        if (m is null || !m.isActiveAndEnabled) { _last = now; return; }
        var tilt = _lean.Filter(now.Tilt, m);
        if (!_any || now.Gas != _last.Gas) { if (now.Gas) m.AddSpeed(); else if (_any) m.StopSpeed(); }
        if (!_any || now.Brake != _last.Brake) { if (now.Brake) m.DragForce(); else if (_any) m.StopDragForce(); }
        if (!_any || tilt != _tilt)
        {
            if (tilt > 0) m.RotateLeft();
            else if (tilt < 0) m.RotateRight();
            else if (_any) m.NotRotate();
        }
        _tilt = tilt;
        _any = true;
        _last = now;
    }

    /// <summary>Releases everything held.</summary>
    public void Release() => Apply(default);
}

/// <summary>
/// Keyboard and gamepad riding through the player's bindings (by default Up or W gas, Down or S brake,
/// Left or A tilt counter-clockwise, Right or D tilt clockwise; right trigger gas, left trigger brake, left stick tilt).
/// </summary>
public sealed class BikeKeyboardInput : Component
{
    public MotoControllerBase? controller;

    private readonly BikeInputDriver _driver = new();

    /// <summary>The rider's inputs as the player's bindings read them (<see cref="InputBindings"/>).</summary>
    public static RiderInputs Read(InputState s) => Read(s, InputBindings.Current);

    public static RiderInputs Read(InputState s, InputBindings b)
    {
        var r = new RiderInputs
        {
            Gas = b.Held(s, InputOperation.Gas),
            Brake = b.Held(s, InputOperation.Brake),
        };
        var left = b.Held(s, InputOperation.TiltBack);
        var right = b.Held(s, InputOperation.TiltForward);
        r.Tilt = left == right ? 0 : left ? 1 : -1;
        return r;
    }

    protected internal override void OnFrame()
    {
        _driver.Target = controller;
        _driver.Apply(Read(Runtime.Current!.Input));
    }
}
