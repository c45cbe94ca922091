using Microsoft.Xna.Framework;

namespace MotoKestrel.Game;

/// <summary>The four inputs a rider has: gas, brake, and tilt (1 counter-clockwise, −1 clockwise, 0 none).</summary>
public struct RiderInputs
{
    public bool Gas;
    public bool Brake;
    public int Tilt;

    public override readonly string ToString() => $"gas {Gas} brake {Brake} tilt {Tilt}";
}

/// <summary>What the autopilot reads of the world: a ray along a segment against the ground.</summary>
public interface IGroundProbe
{
    /// <summary>First ground hit on the segment from <paramref name="from"/> to <paramref name="to"/>; the normal points out of the ground.</summary>
    bool Cast(Vector2 from, Vector2 to, out Vector2 point, out Vector2 normal);
}

/// <summary>
/// What the autopilot sees of the level's objects ahead: barriers, crates, saws, decks that have not
/// come down. Filled by its component each step on the ground; <see cref="Clear"/> on a map without objects.
/// </summary>
public struct WayReading
{
    /// <summary>Metres from the front wheel to the first object that is, or will be, in the way; +∞ for none.</summary>
    public float BlockedAt;
    /// <summary>The ground under the wheels is a body that moved in the last step (a lift, a shuttle).</summary>
    public bool RidingMover;
    /// <summary>What <see cref="BlockedAt"/> measures is a pit that a platform crosses: wait for it however long it takes to come.</summary>
    public bool AtFerry;

    public static WayReading Clear => new() { BlockedAt = float.PositiveInfinity };
}

/// <summary>What the autopilot reads of the bike each physics step.</summary>
public struct BikeReading
{
    /// <summary>Frame centre (metres) and velocity (metres per world second).</summary>
    public Vector2 Position, Velocity;
    /// <summary>Frame rotation in degrees, any range, counter-clockwise positive.</summary>
    public float Angle;
    /// <summary>Frame angular velocity, degrees per world second.</summary>
    public float AngularVelocity;
    /// <summary>Both wheels have lost contact.</summary>
    public bool InAir;
    /// <summary>World seconds the physics step covers (the fixed step times the world's time factor).</summary>
    public float StepSeconds;
    /// <summary>Tilt caps of the controller: counter-clockwise and clockwise, degrees per second.</summary>
    public float MaxSpinCcw, MaxSpinCw;
    /// <summary>Gravity of the main world.</summary>
    public Vector2 Gravity;
    /// <summary>Offsets of the two axles from the frame centre, in the frame's own space.</summary>
    public Vector2 RearAxle, FrontAxle;
    /// <summary>The wheels' radius (metres); 0 for the trail bike's.</summary>
    public float WheelRadius;

    /// <summary><see cref="WheelRadius"/>, or the trail bike's where it is not set.</summary>
    public readonly float Radius => WheelRadius > 0 ? WheelRadius : BikeRig.WheelRadius;
}

/// <summary>
/// The built-in rider's decisions. On the ground it keeps the frame parallel to the slope under the
/// wheels and holds the gas, trading gas for a clockwise tilt when the front comes up too far. In
/// the air it predicts where the ballistic flight meets the ground, decides once per flight whether
/// there is time for a back flip, and steers the rotation so that the frame arrives parallel to the
/// landing slope with little spin left. Every decision comes from the reading and a seeded
/// generator, so the same ride gives the same inputs.
/// </summary>
public sealed class AutopilotBrain
{
    /// <summary>0..1: reaction delay, dead band and the courage to flip grow or shrink with it.</summary>
    public float Skill = 1f;
    /// <summary>Seed of the per-flight choices (flip or not).</summary>
    public int Seed;
    /// <summary>Chance (0..1) that a flight long enough for a flip is used for one; scaled by skill.</summary>
    public float FlipChance = 1f;
    /// <summary>Top speed on the ground (metres per second) above which the brain brakes on descents.</summary>
    public float SpeedLimit = 24f;
    /// <summary>Deceleration (m/s²) the brain counts on when it slows for an object in the way.</summary>
    public const float PlannedBraking = 3.5f;
    /// <summary>Metres the front wheel keeps from an object it waits for.</summary>
    public const float WaitMargin = 1.3f;
    /// <summary>World seconds of waiting for one object after which the rider tries his luck.</summary>
    public const float Patience = 3.5f;
    /// <summary>World seconds of waiting at a pit for the platform that crosses it (it may be on its way back).</summary>
    public const float FerryPatience = 15f;

    private float _waited;
    private float _boldFor;

    // The state of the current flight.
    private bool _flying;
    private float _spun;
    private float _lastAngle;
    private float _takeOffAngle;
    private int _flipsPlanned;
    private float _airTime;
    private uint _rng;
    private bool _seeded;
    private RiderInputs _pending;
    private int _delaySteps;
    private readonly RiderInputs[] _queue = new RiderInputs[16];
    private int _queueHead;

    /// <summary>Landing predicted in the last step: time left (world seconds), point and slope (degrees).</summary>
    public float PredictedLandingTime { get; private set; } = -1;
    public Vector2 PredictedLandingPoint { get; private set; }
    public float PredictedLandingSlope { get; private set; }
    /// <summary>Flips the brain meant to make in the current (or last) flight.</summary>
    public int FlipsPlanned => _flipsPlanned;

    /// <summary>Wraps an angle to −180..180 degrees.</summary>
    public static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg < -180f) deg += 360f;
        return deg;
    }

    /// <summary>Slope (degrees) of a surface with the given outward normal.</summary>
    public static float SlopeOfNormal(Vector2 n) => MathHelper.ToDegrees(MathF.Atan2(-n.X, n.Y));

    private float NextRandom()
    {
        if (!_seeded)
        {
            _rng = (uint)(Seed * 747796405 + 2891336453u) | 1u;
            _seeded = true;
        }
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) / 16777216f;
    }

    /// <summary>The inputs for this physics step.</summary>
    public RiderInputs Decide(in BikeReading b, IGroundProbe ground) => Decide(b, ground, WayReading.Clear);

    /// <summary>The inputs for this physics step, slowing or waiting for what <paramref name="way"/> shows.</summary>
    public RiderInputs Decide(in BikeReading b, IGroundProbe ground, in WayReading way)
    {
        var now = b.InAir ? InAir(b, ground) : OnGround(b, ground);
        if (!b.InAir) Yield(ref now, b, way);
        // A less skilled rider acts on what he saw a few steps ago.
        var delay = (int)MathF.Round((1f - Math.Clamp(Skill, 0, 1)) * 6f);
        if (delay != _delaySteps)
        {
            _delaySteps = delay;
            for (var i = 0; i < _queue.Length; i++) _queue[i] = now;
        }
        if (delay == 0) return now;
        _queue[_queueHead] = now;
        var outIndex = (_queueHead - delay + _queue.Length) % _queue.Length;
        _queueHead = (_queueHead + 1) % _queue.Length;
        _pending = _queue[outIndex];
        return _pending;
    }

    private float GroundSlopeUnder(in BikeReading b, IGroundProbe ground, float aheadMetres, out bool found)
    {
        // Two probes straight down at the axles' x (plus the look-ahead), from well above the bike.
        var rad = MathHelper.ToRadians(b.Angle);
        var c = MathF.Cos(rad);
        var s = MathF.Sin(rad);
        var rear = b.Position + new Vector2(b.RearAxle.X * c - b.RearAxle.Y * s, b.RearAxle.X * s + b.RearAxle.Y * c);
        var front = b.Position + new Vector2(b.FrontAxle.X * c - b.FrontAxle.Y * s, b.FrontAxle.X * s + b.FrontAxle.Y * c);
        rear.X += aheadMetres;
        front.X += aheadMetres;
        found = ground.Cast(rear + new Vector2(0, 2.5f), rear - new Vector2(0, 4f), out var pr, out _)
              & ground.Cast(front + new Vector2(0, 2.5f), front - new Vector2(0, 4f), out var pf, out _);
        if (!found) return 0;
        return MathHelper.ToDegrees(MathF.Atan2(pf.Y - pr.Y, pf.X - pr.X));
    }

    private RiderInputs OnGround(in BikeReading b, IGroundProbe ground)
    {
        if (_flying)
        {
            _flying = false;
            _airTime = 0;
        }
        PredictedLandingTime = -1;
        var inputs = new RiderInputs { Gas = true };
        var slope = GroundSlopeUnder(b, ground, 0f, out var found);
        var slopeAhead = GroundSlopeUnder(b, ground, MathF.Max(1.5f, b.Velocity.X * 0.25f), out var foundAhead);
        if (!found) slope = foundAhead ? slopeAhead : 0;
        // Lean a little into what comes next.
        var target = foundAhead ? slope * 0.7f + slopeAhead * 0.3f : slope;
        var e = Wrap(b.Angle - target);
        var band = 6f + (1f - Skill) * 8f;
        var w = b.AngularVelocity;

        // Predicted error a moment from now: react to where the frame is going, not where it is.
        var ePred = e + w * 0.12f;
        if (ePred > 28f)
        {
            // Front coming up hard: ease off the gas (its push lifts the front) and tilt forward.
            inputs.Gas = e < 40f && w < 0;
            inputs.Tilt = -1;
        }
        else if (ePred > band) inputs.Tilt = -1;
        else if (ePred < -band - 4f) inputs.Tilt = 1;

        // Descents: hold the speed under the limit.
        var speed = b.Velocity.Length();
        if (speed > SpeedLimit && b.Velocity.Y < 0)
        {
            inputs.Gas = false;
            inputs.Brake = true;
        }
        return inputs;
    }

    /// <summary>
    /// Holds the speed at which the bike can still stop <see cref="WaitMargin"/> short of what is in the
    /// way, and stands on the brake there, or while the ground it stands on is moving. After
    /// <see cref="Patience"/> seconds at a stand it goes anyway for a while.
    /// </summary>
    private void Yield(ref RiderInputs inputs, in BikeReading b, in WayReading way)
    {
        var speed = b.Velocity.X;
        if (_boldFor > 0)
        {
            _boldFor -= b.StepSeconds;
            return;
        }
        var room = way.BlockedAt - WaitMargin;
        var waiting = way.RidingMover;
        if (!float.IsPositiveInfinity(way.BlockedAt))
        {
            var allowed = MathF.Sqrt(2f * PlannedBraking * MathF.Max(0f, room));
            if (speed > allowed)
            {
                inputs.Gas = false;
                inputs.Brake = speed > allowed + 0.5f || room < 0.3f;
            }
            waiting |= room < 0.3f;
        }
        if (waiting)
        {
            inputs.Gas = false;
            inputs.Brake = true;
            // Carried by a platform, or waiting at the lip for one, the rider is not stuck behind a thing.
            if (!way.RidingMover) _waited += b.StepSeconds;
            if (_waited > (way.AtFerry ? FerryPatience : Patience))
            {
                _waited = 0;
                _boldFor = 2.5f;
            }
        }
        else _waited = 0;
    }

    private RiderInputs InAir(in BikeReading b, IGroundProbe ground)
    {
        if (!_flying)
        {
            _flying = true;
            _spun = 0;
            _lastAngle = b.Angle;
            _takeOffAngle = b.Angle;
            _airTime = 0;
            _flipsPlanned = -1; // decided once the first prediction is in
        }
        _spun += Wrap(b.Angle - _lastAngle);
        _lastAngle = b.Angle;
        _airTime += b.StepSeconds;

        var hit = PredictLanding(b, ground, out var tLand, out var point, out var normal);
        PredictedLandingTime = hit ? tLand : -1;
        PredictedLandingPoint = point;
        var slope = hit ? SlopeOfNormal(normal) : 0f;
        PredictedLandingSlope = slope;
        var t = hit ? tLand : 1.0f;

        if (_flipsPlanned < 0 && hit)
        {
            // Time for a whole turn at a bit under the tilt cap, the spin-up and a settled landing.
            var rate = MathF.Max(60f, b.MaxSpinCcw) * 0.8f;
            var needed = 360f / rate + 0.45f;
            var courage = Math.Clamp(Skill, 0, 1) * FlipChance;
            _flipsPlanned = t > needed && NextRandom() < courage ? 1 : 0;
        }
        var flips = Math.Max(0, _flipsPlanned);

        // Rotation still to make, measured on the unwrapped angle since take-off: to the landing
        // slope (a touch nose up) nearest to the take-off attitude, plus the planned turns.
        var target = Wrap(slope + 4f - _takeOffAngle) + 360f * flips;
        var remaining = target - _spun;
        // Where the spin the frame has now would leave it at touchdown, against where it should be:
        // tilt towards the target while that still falls short, against the spin once it would overshoot.
        var coast = b.AngularVelocity * MathF.Max(t - 0.04f, 0f);
        var miss = remaining - coast;
        var band = 6f + (1f - Skill) * 20f;
        var inputs = new RiderInputs { Gas = false };
        if (miss > band) inputs.Tilt = 1;
        else if (miss < -band) inputs.Tilt = -1;
        // Keep the rear wheel turning for the landing when the flight is long.
        inputs.Gas = t < 0.35f;
        return inputs;
    }

    /// <summary>Steps the ballistic path of the frame centre until it meets the ground (or 4 s pass).</summary>
    public static bool PredictLanding(in BikeReading b, IGroundProbe ground, out float time, out Vector2 point, out Vector2 normal)
    {
        const float dt = 0.05f;
        // The wheels reach the ground before the frame centre does.
        var drop = new Vector2(0, -(b.Radius - b.RearAxle.Y));
        var p = b.Position + drop;
        var v = b.Velocity;
        for (var i = 1; i <= 80; i++)
        {
            var next = p + v * dt + 0.5f * b.Gravity * dt * dt;
            if (ground.Cast(p, next, out point, out normal))
            {
                var seg = Vector2.Distance(p, next);
                var frac = seg > 1e-5f ? Vector2.Distance(p, point) / seg : 0;
                time = (i - 1 + frac) * dt;
                return true;
            }
            v += b.Gravity * dt;
            p = next;
        }
        time = 4f;
        point = p;
        normal = Vector2.UnitY;
        return false;
    }
}
