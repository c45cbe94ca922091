using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The built-in rider: reads the bike and the ground under and ahead of it (ray casts in the main
/// world) every physics step and presses the same four inputs a person has. See <see cref="AutopilotBrain"/>.
/// On the ground it also looks along the way ahead for level objects (<see cref="SenseWay"/>): what
/// stands in the way, and what moves towards it, so that the brain can wait for it.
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
    /// <summary>What the last step's look ahead found in the way (null for nothing), for checks and traces.</summary>
    [NonSerialized] public Collider2D? blockedBy;
    [NonSerialized] public WayReading lastWay = WayReading.Clear;
    private bool _gaveUp;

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
            RearAxle = m.rearAxle,
            FrontAxle = m.frontAxle,
            WheelRadius = m.wheelRadius,
        };
        var way = reading.InAir ? WayReading.Clear : SenseWay(reading, world);
        lastWay = way;
        last = brain.Decide(reading, this, way);
        if (brain.GiveUp && !_gaveUp)
        {
            // Run-ups did not free the bike: this life is given up, and the race brings a new bike at the checkpoint.
            _gaveUp = true;
            Log.Info(FormattableString.Invariant($"Autopilot: stuck at x {rb.position.X:F1} after {brain.StuckTries} run-ups; giving this bike up."));
            GetComponent<PlayerManager>()?.PlayerDie();
        }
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

    // ---------------- the way ahead ----------------

    /// <summary>Layers whose objects can stand in the way: the ground (crates, barriers, decks, platforms) and the killing layer (saws, balls).</summary>
    public static int ObjectMask => (1 << BikeLayers.Ground) | (1 << BikeLayers.Kill);
    /// <summary>Heights above the ground the rider and the bike fill (metres), with a little room.</summary>
    public const float WayLow = 0.35f, WayHigh = 2.45f;
    /// <summary>Seconds ahead a moving object's course is followed.</summary>
    public const float Foresight = 2.5f;
    /// <summary>Track overhead higher than this (metres) is the top of a loop, lower a tunnel's roof.</summary>
    public const float LoopCeiling = 4.5f;

    private readonly List<Collider2D> _found = new();
    private readonly List<Collider2D> _near = new();
    private Dictionary<Collider2D, Vector2> _seen = new();
    private Dictionary<Collider2D, Vector2> _seenBefore = new();
    private readonly List<(float x, float ground)> _profile = new();
    private Rigidbody2D? _carrier;
    private Vector2 _carrierAt;

    /// <summary>
    /// Samples the way ahead every 0.9 m (farther the faster the bike goes): the ground there (a ray
    /// down) and two circles over it where the bike and the rider will pass. Static ground lines are
    /// the track; every other collider on the ground or killing layer is an object. An object in the
    /// circles is in the way; a moving one found around them (tracked from step to step by its box)
    /// is in the way when its course meets the bike's on the next <see cref="Foresight"/> seconds.
    /// The ground the bike stands on counts as moving when its body moved in the last step.
    /// </summary>
    public WayReading SenseWay(in BikeReading b, PhysicsWorld2D? world)
    {
        var way = WayReading.Clear;
        blockedBy = null;
        if (world is null) return way;
        (_seen, _seenBefore) = (_seenBefore, _seen);
        _gathered = 0;
        _seen.Clear();
        _found.Clear();
        _profile.Clear();
        var rad = MathHelper.ToRadians(b.Angle);
        var c = MathF.Cos(rad);
        var s = MathF.Sin(rad);
        var frontX = b.Position.X + b.FrontAxle.X * c - b.FrontAxle.Y * s + b.Radius;
        var rearX = b.Position.X + b.RearAxle.X * c - b.RearAxle.Y * s - b.Radius;
        var speed = MathF.Max(b.Velocity.X, 0f);
        var reach = Math.Clamp(speed * speed / (2f * AutopilotBrain.PlannedBraking) + 8f, 10f, 40f);
        var refY = b.Position.Y;

        // The ground under the wheels: a body that moved since the last step carries the bike.
        var under = world.Raycast(new Vector2(b.Position.X, b.Position.Y + 0.5f), -Vector2.UnitY, 3f, groundMask);
        var carrier = under ? under.rigidbody : null;
        if (carrier is { bodyType: not RigidbodyType2D.Static })
        {
            var now = carrier.position;
            if (ReferenceEquals(carrier, _carrier) && Vector2.DistanceSquared(now, _carrierAt) > 1e-6f) way.RidingMover = true;
            _carrierAt = now;
        }
        _carrier = carrier;

        // Inside a loop the way ahead is overhead: nothing to wait for there.
        if (MathF.Abs(AutopilotBrain.Wrap(b.Angle)) > 45f) return way;
        for (var d = 0f; d <= reach; d += 0.9f)
        {
            var x = frontX + d;
            var hit = world.Raycast(new Vector2(x, refY + 3f), -Vector2.UnitY, 9f, groundMask);
            // A slit narrower than a wheel (between a platform and the lip it stands at) is no pit.
            if (!hit) hit = world.Raycast(new Vector2(x + SlitWidth, refY + 3f), -Vector2.UnitY, 9f, groundMask);
            // The look ends at a pit (what lies beyond is for after the jump) and at a loop (after the
            // ride round it). A pit that a platform crosses is waited at, on the lip or on the platform.
            if (!hit)
            {
                if (PlatformOver(world, x, refY) is { } deck)
                {
                    Block(ref way, deck, d, ferry: true);
                }
                break;
            }
            var g = hit.point.Y;
            var above = world.Raycast(new Vector2(x, g + 0.3f), Vector2.UnitY, 30f, groundMask);
            if (above && above.point.Y - g > LoopCeiling && IsTrack(above.collider!)) break;
            refY = g;
            _profile.Add((x, g));
            // A deck still standing or coming down: a moving ground line too steep to ride.
            if (!IsTrack(hit.collider!) && hit.normal.Y < 0.99f) Block(ref way, hit.collider!, d);
            Gather(world, new Vector2(x, g + 0.95f), 0.6f);
            Gather(world, new Vector2(x, g + 1.9f), 0.55f);
        }
        FlushGather(world);
        foreach (var col in _found)
        {
            var (min, max) = col.bounds;
            if (max.X < rearX || Pushable(col, min, max)) continue;
            if (!InWay(min, max)) continue;
            // A crate of TNT still to set off goes when the rider comes near enough: ride up to it.
            var touch = col.GetComponentInParent<TNTScript>() is { isTrigger: false } ? AutopilotBrain.WaitMargin - TouchMargin : 0f;
            Block(ref way, col, min.X - frontX + touch);
        }

        var lookEnd = _profile.Count > 0 ? _profile[^1].x + 1f : frontX;
        // Moving objects around the way: where their course takes them.
        _near.Clear();
        var ground = _profile.Count > 0 ? _profile[0].ground : b.Position.Y;
        world.OverlapCircle(new Vector2(frontX + 4f, ground + 3f), 6f, _near, ObjectMask);
        if (reach > 14f) world.OverlapCircle(new Vector2(frontX + 14f, ground + 3f), 6f, _near, ObjectMask);
        foreach (var col in _near)
        {
            if (IsTrack(col) || col.isTrigger && col.gameObject.layer != BikeLayers.Kill) continue;
            var (min, max) = col.bounds;
            if (Pushable(col, min, max)) continue;
            var centre = (min + max) * 0.5f;
            _seen[col] = centre;
            if (!_seenBefore.TryGetValue(col, out var before)) continue;
            var v = (centre - before) / MathF.Max(b.StepSeconds, 1e-4f);
            if (v.LengthSquared() < 0.01f || max.X < rearX || min.X > lookEnd) continue;
            // The bike carries on at its speed (at least a brisk start); the object along its line.
            var bikeSpeed = MathF.Max(speed, 4f);
            for (var t = 0f; t <= Foresight; t += 0.1f)
            {
                var shift = v * t;
                var lo = min + shift;
                var hi = max + shift;
                var travelled = bikeSpeed * t;
                if (hi.X < rearX + travelled || lo.X > frontX + travelled) continue;
                if (!InWay(lo, hi)) continue;
                Block(ref way, col, min.X - frontX);
                break;
            }
        }
        return way;
    }

    /// <summary>Metres a missed ray is tried again further on before the way counts as a pit.</summary>
    public const float SlitWidth = 0.25f;
    /// <summary>Metres around a pit's edge searched for a platform that crosses it.</summary>
    public const float FerrySearch = 14f;

    /// <summary>
    /// A platform that carries the bike over the pit beginning at <paramref name="x"/>: a moving ground
    /// line (a kinematic body's edge) level with the lip, on the pit's side of it or just before it
    /// (the platform the bike stands on). Null for a pit to jump.
    /// </summary>
    private Collider2D? PlatformOver(PhysicsWorld2D world, float x, float lip)
    {
        for (var cx = x - 4f; cx <= x + FerrySearch; cx += 6f)
        {
            world.OverlapCircle(new Vector2(cx, lip), 4f, _near, 1 << BikeLayers.Ground);
            foreach (var col in _near)
            {
                if (col is not EdgeCollider2D || col.isTrigger || col.attachedRigidbody is not { bodyType: RigidbodyType2D.Kinematic }) continue;
                var (min, max) = col.bounds;
                if (max.Y > lip + 0.8f || max.Y < lip - 1.5f || max.X - min.X < 1.5f) continue;
                return col;
            }
        }
        return null;
    }

    private void Block(ref WayReading way, Collider2D by, float distance, bool ferry = false)
    {
        distance = MathF.Max(0f, distance);
        if (distance >= way.BlockedAt) return;
        way.BlockedAt = distance;
        way.AtFerry = ferry;
        blockedBy = by;
    }

    /// <summary>Metres the front wheel comes up to a crate of TNT that has not gone off (into the reach of its trigger).</summary>
    public const float TouchMargin = 0.2f;
    /// <summary>A loose body lighter than this (kilograms), low and slow, is pushed along or ridden over, not waited for.</summary>
    public const float PushableMass = 20f;

    /// <summary>
    /// A loose crate lying or sliding on the track (a dynamic body on the ground layer, light, below the
    /// rider, neither flying nor coming back faster than <see cref="PushableSpeed"/>): the bike pushes it away, so it is nothing to wait behind.
    /// </summary>
    private bool Pushable(Collider2D col, Vector2 min, Vector2 max)
    {
        if (col.gameObject.layer != BikeLayers.Ground || col.attachedRigidbody is not { bodyType: RigidbodyType2D.Dynamic } rb) return false;
        // Pushed ahead of the front wheel it moves on with the bike; one flying or coming back is another matter.
        if (rb.mass >= PushableMass || rb.velocity.X < -PushableSpeed || MathF.Abs(rb.velocity.Y) > PushableSpeed) return false;
        var x = (min.X + max.X) * 0.5f;
        foreach (var (px, g) in _profile)
            if (MathF.Abs(px - x) < 0.9f) return max.Y - g < PushableHeight;
        return false;
    }

    /// <summary>Metres per second above which a loose crate is flying, not lying.</summary>
    public const float PushableSpeed = 3f;
    /// <summary>Metres above the ground the top of a pushable crate may reach (below the rider's body).</summary>
    public const float PushableHeight = 1.3f;

    /// <summary>Ground lines that do not move: the track itself, not an object on it.</summary>
    private static bool IsTrack(Collider2D col) =>
        col is EdgeCollider2D && col.gameObject.layer == BikeLayers.Ground && col.attachedRigidbody is not { bodyType: not RigidbodyType2D.Static };

    /// <summary>Sample points whose circles are looked up in one walk of the broad phase (they lie within a few metres).</summary>
    public const int GatherBatch = 4;
    private readonly Vector2[] _gatherAt = new Vector2[2 * GatherBatch];
    private readonly float[] _gatherRadius = new float[2 * GatherBatch];
    private int _gathered;

    /// <summary>
    /// Notes a circle whose objects join <see cref="_found"/>; the circles are looked up a few at a time, in
    /// the order noted, and nothing reads what they found before the look along the way ends.
    /// </summary>
    private void Gather(PhysicsWorld2D world, Vector2 centre, float radius)
    {
        _gatherAt[_gathered] = centre;
        _gatherRadius[_gathered] = radius;
        if (++_gathered == _gatherAt.Length) FlushGather(world);
    }

    private void FlushGather(PhysicsWorld2D world)
    {
        if (_gathered == 0) return;
        _near.Clear();
        world.OverlapCircles(_gatherAt.AsSpan(0, _gathered), _gatherRadius.AsSpan(0, _gathered), _near, layerMask: ObjectMask);
        _gathered = 0;
        foreach (var col in _near)
        {
            if (IsTrack(col) || col.isTrigger && col.gameObject.layer != BikeLayers.Kill) continue;
            if (!_found.Contains(col)) _found.Add(col);
        }
    }

    /// <summary>Whether a box overlaps the band the bike and the rider fill over the ground sampled under it.</summary>
    private bool InWay(Vector2 min, Vector2 max)
    {
        foreach (var (x, g) in _profile)
        {
            if (x < min.X - 0.45f || x > max.X + 0.45f) continue;
            if (min.Y < g + WayHigh && max.Y > g + WayLow) return true;
        }
        return false;
    }
}
