using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The human side of a recorded rider, on top of the autopilot's inputs: now and then the gas is
/// lifted (cautious riders more often: a slower pace), a short tilt jab on the ground changes the
/// line, and a reckless rider sometimes keeps pulling back through a whole jump and over-rotates.
/// All drawn from a seeded generator, so the same options ride the same run.
/// </summary>
public sealed class RiderWhims : Component
{
    [NonSerialized] public Autopilot? pilot;
    [NonSerialized] public float style;
    [NonSerialized] public Random rng = new(1);

    private float _liftLeft, _jabLeft;
    private int _jabDir;
    private bool _wasInAir, _overRotate;

    protected internal override void OnPhysicsStep()
    {
        var mc = pilot?.controller;
        if (pilot is null || mc is null || !mc.isActiveAndEnabled) return;
        var dt = Time.fixedDeltaTime;
        var want = pilot.last;
        var inAir = mc.tf > 0f;

        if (inAir && !_wasInAir) _overRotate = rng.NextDouble() < 0.18 * style * style;
        _wasInAir = inAir;

        if (_liftLeft <= 0f && !inAir && rng.NextDouble() < (0.05f + 0.3f * (1f - style)) * dt)
            _liftLeft = 0.25f + (float)rng.NextDouble() * (0.9f - 0.5f * style);
        if (_jabLeft <= 0f && !inAir && rng.NextDouble() < (0.1f + 0.25f * style) * dt)
        {
            _jabLeft = 0.08f + (float)rng.NextDouble() * 0.2f;
            _jabDir = rng.Next(2) == 0 ? 1 : -1;
        }

        var gas = want.Gas && _liftLeft <= 0f;
        var tilt = want.Tilt;
        if (_jabLeft > 0f) tilt = _jabDir;
        if (inAir && _overRotate) tilt = 1;
        mc.addSpeed = gas;
        mc.drag = want.Brake;
        mc.rotate = tilt;
        _liftLeft -= dt;
        _jabLeft -= dt;
    }
}
