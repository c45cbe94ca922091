using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The built-in rider: reads the bike and the ground under and ahead of it (ray casts in the main
/// world) every physics step and presses the same four inputs a person has. See <see cref="AutopilotBrain"/>.
/// </summary>
public sealed class Autopilot : Component, IGroundProbe
{
    public MotoControllerBase? controller;
    /// <summary>Layers the rays treat as ground.</summary>
    public LayerMask groundMask;
    /// <summary>0..1, see <see cref="AutopilotBrain.Skill"/>.</summary>
    public float skill = 1f;
    public int seed;
    /// <summary>Chance that a flight long enough for a flip is used for one.</summary>
    public float flipChance = 1f;

    [NonSerialized] public AutopilotBrain brain = new();
    private readonly BikeInputDriver _driver = new();
    /// <summary>The inputs of the last step.</summary>
    [NonSerialized] public RiderInputs last;

    protected override void OnStarted()
    {
        brain.Skill = skill;
        brain.Seed = seed;
        brain.FlipChance = flipChance;
        if (groundMask == 0) groundMask = BikeLayers.GroundMask;
    }

    protected internal override void OnPhysicsStep()
    {
        var m = controller;
        if (m is null || !m.isActiveAndEnabled || m.moto is null) return;
        var rb = m.moto;
        var world = rb.world;
        var reading = new BikeReading
        {
            Position = rb.position,
            Velocity = rb.velocity,
            Angle = rb.rotation,
            AngularVelocity = rb.angularVelocity,
            // The wheels' flags are reset after the controller's step; its flight time says what it saw.
            InAir = m.tf > 0,
            StepSeconds = Time.fixedDeltaTime * (PhysicSettingBase.Existing?.timeScalePhysic ?? 1f),
            MaxSpinCcw = m.maxSpeedAngleLeft,
            MaxSpinCw = m.maxSpeedAngleRight,
            Gravity = world?.gravity ?? new Vector2(0, -9.81f),
            RearAxle = BikeRig.RearAxle,
            FrontAxle = BikeRig.FrontAxle,
        };
        last = brain.Decide(reading, this);
        _driver.Target = m;
        _driver.Apply(last);
    }

    /// <summary>Lets go of every input (the autopilot switched off).</summary>
    protected override void OnHidden() => _driver.Release();

    public bool Cast(Vector2 from, Vector2 to, out Vector2 point, out Vector2 normal)
    {
        point = default;
        normal = Vector2.UnitY;
        var world = controller?.moto?.world;
        if (world is null) return false;
        var d = to - from;
        var len = d.Length();
        if (len < 1e-5f) return false;
        var hit = world.Raycast(from, d, len, groundMask);
        if (!hit) return false;
        point = hit.point;
        normal = hit.normal;
        return true;
    }
}
