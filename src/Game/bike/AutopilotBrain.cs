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

    /// <summary>World seconds with the gas held and less than <see cref="ProgressMetres"/> gained after which the bike counts as stuck.</summary>
    public const float StuckSeconds = 3f;
    /// <summary>Metres forward that count as progress.</summary>
    public const float ProgressMetres = 1f;
    /// <summary>Metres the first run-up rolls back from where the bike stuck; each further try of the same spot adds <see cref="RunUpStep"/>, up to <see cref="RunUpMost"/>.</summary>
    public const float RunUpFirst = 15f, RunUpStep = 12f, RunUpMost = 60f;
    /// <summary>Metres past a stuck spot after which it counts as passed (the next one starts from a short run-up again).</summary>
    public const float StuckPassed = 25f;

    private enum RunUp { None, Rolling, Stopping }

    private float _bestX = float.NegativeInfinity;
    private float _stuckFor;
    private RunUp _runUp;
    private float _runUpFor;
    private float _runUpFrom;
    private float _rolledFor;
    private float _stuckAt = float.NegativeInfinity;
    private int _stuckTries;

    /// <summary>World seconds without progress, waiting or not (a platform aside), after which the rider gives the life up.</summary>
    public const float HeldGiveUp = 20f;
    private float _heldFor;
    private float _heldBest = float.NegativeInfinity;

    /// <summary>Metres within which an object in the way explains a stand: it is waited for or pushed past, not taken a run-up at.</summary>
    public const float ObjectNear = 4f;
    /// <summary>Run-ups at one spot after which the rider gives that life up (a crash, and the race's revive at the checkpoint).</summary>
    public const int GiveUpTries = 3;
    /// <summary>Run-ups at one spot in which the bike did not roll back <see cref="WedgeMetres"/> (held by something, not by a climb) after which he gives up.</summary>
    public const int GiveUpWedged = 3;
    public const float WedgeMetres = 2f;
    private int _wedgedTries;
    private float _airFor;
    /// <summary>World seconds off the ground that make a flight, not a wheel's hop on rough ground.</summary>
    public const float AirMeans = 0.4f;

    /// <summary>Set once run-ups have not got the bike past the spot that holds it: the rider gives this life up.</summary>
    public bool GiveUp { get; private set; }

    /// <summary>Run-ups taken at the current stuck spot (0 once it is passed).</summary>
    public int StuckTries => _stuckTries;
    /// <summary>The brain is rolling back or stopping for a run-up.</summary>
    public bool TakingRunUp => _runUp != RunUp.None;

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
        // Waiting for an object, or pushing past one (the wait and the bold go after it), is no stall for a run-up.
        var holding = !b.InAir && Yield(ref now, b, way) || way.BlockedAt < ObjectNear;
        Unstick(ref now, b, ground, holding);
        // Held behind an object that never clears (a stone come to rest against the wheel): that life is given up too.
        // A platform to wait for, or one carrying the bike, may take its time.
        if (b.Position.X > _heldBest + ProgressMetres || way.AtFerry || way.RidingMover)
        {
            _heldBest = MathF.Max(_heldBest, b.Position.X);
            _heldFor = 0;
        }
        else if ((_heldFor += b.StepSeconds) > HeldGiveUp) GiveUp = true;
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

    /// <summary>Frame angle (degrees) past which the ground is read along the frame's own down, not straight down: steep faces, loops.</summary>
    public const float SteepFrame = 55f;
    /// <summary>Degrees by which the slope ahead may differ from the slope under the wheels and still be leaned into.</summary>
    public const float AheadTrust = 35f;

    private float GroundSlopeUnder(in BikeReading b, IGroundProbe ground, float aheadMetres, out bool found)
    {
        var rad = MathHelper.ToRadians(b.Angle);
        var c = MathF.Cos(rad);
        var s = MathF.Sin(rad);
        var rear = b.Position + new Vector2(b.RearAxle.X * c - b.RearAxle.Y * s, b.RearAxle.X * s + b.RearAxle.Y * c);
        var front = b.Position + new Vector2(b.FrontAxle.X * c - b.FrontAxle.Y * s, b.FrontAxle.X * s + b.FrontAxle.Y * c);
        Vector2 pr, pf;
        if (MathF.Abs(Wrap(b.Angle)) <= SteepFrame)
        {
            // Two probes straight down at the axles' x (plus the look-ahead), from well above the bike.
            rear.X += aheadMetres;
            front.X += aheadMetres;
            found = ground.Cast(rear + new Vector2(0, 2.5f), rear - new Vector2(0, 4f), out pr, out _)
                  & ground.Cast(front + new Vector2(0, 2.5f), front - new Vector2(0, 4f), out pf, out _);
        }
        else
        {
            // Up a steep face or round a loop the ground is under the frame, not under the axles' x:
            // the probes run along the frame's down, from inside the bike, and the look-ahead along its length.
            var along = new Vector2(c, s);
            var up = new Vector2(-s, c);
            rear += along * aheadMetres;
            front += along * aheadMetres;
            found = ground.Cast(rear + up * 0.6f, rear - up * 3f, out pr, out _)
                  & ground.Cast(front + up * 0.6f, front - up * 3f, out pf, out _);
        }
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
        // Lean a little into what comes next, unless what the look-ahead met is no ground the wheels will
        // ride on next (the inside of a loop seen from its foot, the floor under it).
        if (found && foundAhead && MathF.Abs(Wrap(slopeAhead - slope)) > AheadTrust) foundAhead = false;
        var target = !foundAhead ? slope
            : MathF.Abs(slope) <= 90f && MathF.Abs(slopeAhead) <= 90f ? slope * 0.7f + slopeAhead * 0.3f
            : slope + Wrap(slopeAhead - slope) * 0.3f; // over the top of a loop the slopes wrap round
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
    private bool Yield(ref RiderInputs inputs, in BikeReading b, in WayReading way)
    {
        var speed = b.Velocity.X;
        if (_boldFor > 0)
        {
            _boldFor -= b.StepSeconds;
            return false;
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
        return waiting;
    }

    /// <summary>
    /// The way out of a spot the bike cannot ride on from (a loop or a climb taken from too low a speed, a
    /// trough that holds the wheels): when the gas has been held for <see cref="StuckSeconds"/> without
    /// <see cref="ProgressMetres"/> of progress, the rider lets go and rolls back (no gas, no brake, the
    /// frame kept level) to take a run-up, longer each time the same spot holds him, stops on the brake,
    /// and rides at it again. A pit behind the rear wheel ends the roll at once. Waiting for an object in
    /// the way (<paramref name="holding"/>) is no stall.
    /// </summary>
    private void Unstick(ref RiderInputs inputs, in BikeReading b, IGroundProbe ground, bool holding)
    {
        var dt = b.StepSeconds;
        var x = b.Position.X;
        _airFor = b.InAir ? _airFor + dt : 0;
        if (x > _stuckAt + StuckPassed) _stuckTries = _wedgedTries = 0;
        if (_runUp == RunUp.None)
        {
            if (x > _bestX + ProgressMetres)
            {
                _bestX = x;
                _stuckFor = 0;
                return;
            }
            // Waiting for something in the way is no stall. Hops that get nowhere count (the wheels of a
            // bike struggling up a face leave the ground now and then); the run-up starts on the ground.
            if (holding) return;
            _stuckFor += dt;
            if (_stuckFor < StuckSeconds || b.InAir) return;
            if (_stuckTries >= GiveUpTries || _wedgedTries >= GiveUpWedged)
            {
                GiveUp = true;
                return;
            }
            _runUp = RunUp.Rolling;
            _runUpFor = 0;
            _rolledFor = 0;
            _runUpFrom = x;
            if (x > _stuckAt + StuckPassed || x < _stuckAt - RunUpMost) _stuckAt = x;
            _stuckTries++;
        }
        _runUpFor += dt;
        if (_airFor > AirMeans)
        {
            // Rolled off something: the flight is the air logic's; ride on from the landing.
            EndRunUp(x);
            return;
        }
        if (_runUp == RunUp.Rolling)
        {
            var want = MathF.Min(RunUpFirst + RunUpStep * (_stuckTries - 1), RunUpMost);
            // Rolling back: the gas is let go, the lean keeps the frame level as on any ground.
            inputs.Gas = false;
            inputs.Brake = false;
            if (b.Velocity.X > -0.3f) _rolledFor += dt;
            else _rolledFor = 0;
            var far = x < _runUpFrom - want;
            var still = _runUpFor > 1.5f && _rolledFor > 1f; // flat ground: it will roll back no further
            if (far || still || _runUpFor > 8f || PitBehind(b, ground))
            {
                _runUp = RunUp.Stopping;
                _runUpFor = 0;
                if (x > _runUpFrom - WedgeMetres) _wedgedTries++;
            }
            else return;
        }
        // Stopping: the brake until the bike stands, then the gas again with the progress counted from here.
        inputs.Gas = false;
        inputs.Brake = true;
        if (MathF.Abs(b.Velocity.X) < 0.4f || _runUpFor > 2f) EndRunUp(x);
    }

    private void EndRunUp(float x)
    {
        _runUp = RunUp.None;
        _bestX = x;
        _stuckFor = 0;
    }

    /// <summary>No ground within reach under a point 1.5 m behind the rear axle.</summary>
    private static bool PitBehind(in BikeReading b, IGroundProbe ground)
    {
        var rad = MathHelper.ToRadians(b.Angle);
        var rear = b.Position + new Vector2(b.RearAxle.X * MathF.Cos(rad) - b.RearAxle.Y * MathF.Sin(rad), b.RearAxle.X * MathF.Sin(rad) + b.RearAxle.Y * MathF.Cos(rad));
        var at = new Vector2(rear.X - 1.5f, rear.Y);
        return !ground.Cast(at + new Vector2(0, 2f), at - new Vector2(0, 4f), out _, out _);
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
