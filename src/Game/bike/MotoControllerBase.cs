using System.Collections;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using Curve = MotoKestrel.Engine.Curve;

namespace MotoKestrel.Game;

/// <summary>
/// Drives one bike from the rider's four inputs. Each physics step it spins the driven wheel up to
/// its cap, swaps in the brake material and motor while braking, tilts the frame (harder in the
/// air), picks the rider's pose, drives the engine sound and wheel dust, and counts flips during a
/// flight, paying them out on landing after flights longer than 1.5 s. Each frame it sets the
/// exhaust's rate and speed from the gas. Angles are degrees, counter-clockwise positive; angular
/// velocities degrees per second.
/// </summary>
public class MotoControllerBase : Component
{
    /// <summary>Seconds a flight must last before its flips are paid out (and before the fly sound).</summary>
    public const float FlipMinFlight = 1.5f;

    /// <summary>Rider simulator; its body target is chosen here every step.</summary>
    public PlayerSimulatorBase? playerSimulator;
    /// <summary>Seconds of held gas that give full gas.</summary>
    public float timeMaxGas = 1.0f;
    /// <summary>Gas seconds lost per second while the gas is released.</summary>
    public float downGasSpeed = 2.0f;
    /// <summary>Drive factor by the driven wheel's squared linear speed over <see cref="maxVelocity"/>.</summary>
    public Curve? curveByVelocity;
    /// <summary>Drive factor by the driven wheel's forward spin as a fraction of <see cref="maxSpeedWheel"/>.</summary>
    public Curve? curveByAngle;
    /// <summary>Cap of the driven wheel's angular speed (deg/s), both ways; also the scale of the per-step spin-up.</summary>
    public float maxSpeedWheel;
    /// <summary>Squared wheel speed (m²/s²) at which the velocity curve reaches its end.</summary>
    public float maxVelocity;
    /// <summary>Tilt torque, both directions.</summary>
    public float speedAngleLeft;
    /// <summary>Cap of the frame's counter-clockwise spin under tilt (deg/s).</summary>
    public float maxSpeedAngleLeft;
    /// <summary>Base of the small nose-up torque with gas on the ground (times 0.2).</summary>
    public float speedAngleRight;
    /// <summary>Cap of the frame's clockwise spin under tilt (deg/s).</summary>
    public float maxSpeedAngleRight;
    /// <summary>Tilt torque multiplier in the air.</summary>
    public float scaleRotateFly = 1.2f;
    /// <summary>The driven wheel.</summary>
    public Rigidbody2D? wheel;
    /// <summary>The frame.</summary>
    public Rigidbody2D? moto;
    /// <summary>Brake joint; its motor runs only while braking. May be absent.</summary>
    public HingeJoint2D? joint2;
    /// <summary>Marker of the frame's centre of mass.</summary>
    public Transform? centerMas;
    public BikeAudioControlBase? bikeAudio;
    /// <summary>Contact sensors: <see cref="wheel1"/> on the driven wheel, <see cref="wheel2"/> on the other.</summary>
    public WheelBase? wheel1, wheel2;
    /// <summary>Drop of the driven wheel's angular velocity between two steps (deg/s) that restarts the engine sound.</summary>
    public float velocityPlayAudioEngine;
    /// <summary>Exhaust.</summary>
    public ParticleEmitter? effectEngine;
    /// <summary>Dust of a slipping driven wheel.</summary>
    public ParticleEmitter? effectWheel;
    /// <summary>Divisor that turns the driven wheel's angular speed into a comparable linear speed.</summary>
    public float deltaVelocityWheel = 1f;
    /// <summary>Exhaust rate range (particles per second): x at blend 0, y at blend 1.</summary>
    public Vector2 effectEngineRate;
    /// <summary>Exhaust start-speed range (metres per second).</summary>
    public Vector2 effectEngineSpeed;
    /// <summary>Gas fraction to the 0..1 blend of the two ranges above.</summary>
    public Curve? effectEngineCurve;
    /// <summary>Material of the driven wheel while braking.</summary>
    public PhysicsMaterial2D? physicMaterialStop;

    /// <summary>Gas held (written only by <see cref="AddSpeed"/> and <see cref="StopSpeed"/>).</summary>
    [NonSerialized] public bool addSpeed;
    /// <summary>Tilt input: 1 counter-clockwise, −1 clockwise, 0 none.</summary>
    [NonSerialized] public int rotate;
    /// <summary>Brake held.</summary>
    [NonSerialized] public bool drag;
    /// <summary>Gas time in seconds.</summary>
    [NonSerialized] public float t;
    /// <summary>Frame angle (0..360) at the previous and the current physics step.</summary>
    [NonSerialized] public float l, c;
    /// <summary>Signed flip count of the current flight (+ clockwise passages, − counter-clockwise).</summary>
    [NonSerialized] public int f;
    /// <summary>Driven wheel's angular velocity at the end of the previous step.</summary>
    [NonSerialized] public float la;
    /// <summary>Time in the air of the current flight.</summary>
    [NonSerialized] public float tf;
    /// <summary>The two emitters' emission controls (the emitters themselves in this engine).</summary>
    [NonSerialized] public ParticleEmitter? w, e;
    /// <summary>The driven wheel's own material, restored when the brake is released.</summary>
    [NonSerialized] public PhysicsMaterial2D? p;

    /// <summary>
    /// Both wheels report no contact since the last step. Between this controller's step (which sets
    /// the flags again) and the next step of the world the flags say nothing yet; then the answer is
    /// what the controller saw in its step.
    /// </summary>
    public bool isFly
    {
        get
        {
            if (!BothWheelsFree) return false;
            var world = moto?.world;
            return world is null || world.stepCount == _flagsSetAtWorldStep ? _flyLastStep : true;
        }
    }

    private bool BothWheelsFree => wheel1 is not null && wheel2 is not null && wheel1.isJump && wheel2.isJump;
    private bool _flyLastStep;
    private long _flagsSetAtWorldStep = -1;

    /// <summary>Gas fraction, unclamped (above 1 while the gas has been held longer than <see cref="timeMaxGas"/>).</summary>
    public float GasFraction => timeMaxGas > 0 ? t / timeMaxGas : 0;

    /// <summary>
    /// The bike's shape as its asset places it, taken when the bike is made (before any step moves a part):
    /// the two axles from the frame's centre in the frame's own space, and the driven wheel's radius. The
    /// trail bike's numbers (<see cref="BikeRig"/>) when the asset does not say.
    /// </summary>
    [NonSerialized] public Vector2 rearAxle = BikeRig.RearAxle, frontAxle = BikeRig.FrontAxle;
    [NonSerialized] public float wheelRadius = BikeRig.WheelRadius;

    // ---- the operations (in the order of their slots) ----

    public virtual void SetGas(float gas) => bikeAudio?.SetVolumeStartEngine(Math.Clamp(gas, 0f, 1f));
    public virtual void StartEngine() => bikeAudio?.PlayStartEngine();

    public virtual void PlayerDie()
    {
        bikeAudio?.PlayDieAudio();
        enabled = false;
    }

    public virtual void Fly() => bikeAudio?.PlayFlyAudio();
    public virtual void Flip(int flip) => bikeAudio?.PlayFlipAudio();
    public virtual void AddSpeed() => addSpeed = true;
    public virtual void DragForce() => drag = true;
    public virtual void StopDragForce() => drag = false;
    public virtual void StopSpeed() => addSpeed = false;
    public virtual void RotateLeft() => rotate = 1;
    public virtual void RotateRight() => rotate = -1;
    public virtual void NotRotate() => rotate = 0;

    // ---- lifecycle ----

    protected override void OnCreated() => TakeShape();

    /// <summary>Reads <see cref="rearAxle"/>, <see cref="frontAxle"/> and <see cref="wheelRadius"/> from the parts as made.</summary>
    private void TakeShape()
    {
        var frame = moto?.transform;
        if (frame is null) return;
        if (AxleOf(frame, wheel1?.transform ?? wheel?.transform) is { } r) rearAxle = r;
        if (AxleOf(frame, wheel2?.transform) is { } f) frontAxle = f;
        var circle = (wheel1?.gameObject ?? wheel?.gameObject)?.GetComponent<CircleCollider2D>();
        if (circle is not null && float.IsFinite(circle.radius) && circle.radius > 0) wheelRadius = circle.radius;
    }

    // Siblings of an unturned frame (as the assets have them) give their offset exactly; others go through the world.
    private static Vector2? AxleOf(Transform frame, Transform? wheel)
    {
        if (wheel is null) return null;
        if (ReferenceEquals(wheel.parent, frame.parent) && frame.localRotation == 0f) return wheel.localPosition - frame.localPosition;
        return frame.InverseTransformPoint(wheel.position);
    }

    protected override void OnStarted()
    {
        if (wheel is not null) p = wheel.sharedMaterial;
        if (moto is not null && centerMas is not null)
            moto.centerOfMass = centerMas.position - moto.transform.position;
        t = 0;
        w = effectWheel;
        e = effectEngine;
        l = moto is not null ? FlipCounter.FrameAngle(moto.rotation) : 0;
        f = 0;
    }

    protected internal override void OnPhysicsStep()
    {
        if (wheel is null || moto is null) return;
        var dt = Time.fixedDeltaTime;
        if (joint2 is not null) joint2.useMotor = false;

        // Gas and drive.
        if (addSpeed)
        {
            var omega = wheel.angularVelocity;
            if (-maxSpeedWheel < omega && omega < maxSpeedWheel)
            {
                var gas = Math.Clamp(t / timeMaxGas, 0f, 1f);
                var kv = Eval(curveByVelocity, Math.Clamp(wheel.velocity.LengthSquared() / maxVelocity, 0f, 1f));
                var ka = Eval(curveByAngle, Math.Clamp(-omega / maxSpeedWheel, 0f, 1f));
                wheel.angularVelocity = Math.Clamp(omega - maxSpeedWheel * gas * kv * ka, -maxSpeedWheel, maxSpeedWheel);
            }
            if (t < timeMaxGas) StartEngine();
            t += dt;
        }
        else
        {
            if (t > 0)
            {
                if (t > timeMaxGas) t = timeMaxGas;
                t -= dt * downGasSpeed;
            }
            if (t <= 0) t = 0;
        }

        // Brake: the motor holds the wheel and the sticky material bites, only with a brake joint.
        if (!drag) wheel.sharedMaterial = p;
        else if (joint2 is not null)
        {
            joint2.useMotor = true;
            wheel.sharedMaterial = physicMaterialStop;
        }

        // Tilt and the rider's pose.
        var wb = moto.angularVelocity;
        var fly = BothWheelsFree; // the contacts of the world step just made
        var sim = playerSimulator;
        if (rotate == -1)
        {
            if (wb > -maxSpeedAngleRight) moto.AddTorque(-speedAngleLeft * (fly ? scaleRotateFly : 1f));
            SetBodyTarget(sim, sim?.bodyTarget3);
        }
        else if (rotate == 1)
        {
            if (wb < maxSpeedAngleLeft) moto.AddTorque(speedAngleLeft * (fly ? scaleRotateFly : 1f));
            SetBodyTarget(sim, sim?.bodyTarget1);
        }
        else if (addSpeed && wheel1 is not null && !wheel1.isJump)
        {
            SetBodyTarget(sim, sim?.bodyTarget1);
            moto.AddTorque(speedAngleRight * 0.2f);
        }
        else SetBodyTarget(sim, sim?.bodyTarget2);

        if (addSpeed && la - wheel.angularVelocity > velocityPlayAudioEngine) StartEngine();
        SetGas(t / timeMaxGas);
        la = wheel.angularVelocity;

        // Dust when the driven wheel spins faster than the bike moves.
        if (w is not null)
        {
            var v = wheel.velocity.Length();
            var spin = MathF.Abs(wheel.angularVelocity / deltaVelocityWheel);
            if (addSpeed && wheel1 is not null && !wheel1.isJump && v < spin)
            {
                var cp = wheel1.contact.point;
                w.transform.position = new Vector2(cp.X, cp.Y);
                w.emissionRate = 2f * Math.Clamp(v > 0 ? spin / v : 5f, 1f, 5f);
            }
            else w.emissionRate = 0;
        }

        // Flight and flips.
        _flyLastStep = fly;
        c = FlipCounter.FrameAngle(moto.rotation);
        if (fly)
        {
            if (tf > 1f && rotate == 0) SetBodyTarget(sim, sim?.bodyTarget3);
            if (tf < FlipMinFlight && tf + dt > FlipMinFlight && f == 0) Fly();
            tf += dt;
            f += FlipCounter.Passage(l, c);
        }
        else if (tf != 0)
        {
            if (tf > FlipMinFlight && f != 0) Flip(f);
            f = 0;
            tf = 0;
        }
        if (wheel1 is not null) wheel1.isJump = true;
        if (wheel2 is not null) wheel2.isJump = true;
        _flagsSetAtWorldStep = moto.world?.stepCount ?? -1;
        l = c;
    }

    protected internal override void OnFrame()
    {
        if (e is null) return;
        var k = Eval(effectEngineCurve, t / timeMaxGas);
        e.emissionRate = effectEngineRate.X + (effectEngineRate.Y - effectEngineRate.X) * k;
        var s = effectEngineSpeed.X + (effectEngineSpeed.Y - effectEngineSpeed.X) * k;
        // Each particle starts at s plus a random part of 1 m/s: a speed in [s, s + 1].
        e.startSpeed = s;
        e.startSpeedRandom = 1f;
    }

    private static float Eval(Curve? curve, float x) => curve is null ? 1f : curve.Evaluate(x);

    private static void SetBodyTarget(PlayerSimulatorBase? sim, Transform? target)
    {
        if (sim?.jointBody is not null) sim.jointBody.target = target;
    }

    // ---- automatic spin ----

    /// <summary>Tilts the bike towards <paramref name="angle"/> while it is in the air, then calls <paramref name="success"/>.</summary>
    public void SpinToAngle(float angle, int rotate, Action? success, float delta)
    {
        if (!isActiveAndEnabled)
        {
            // A switched-off controller cannot run a sequence; the spin ends at once.
            this.rotate = 0;
            success?.Invoke();
            return;
        }
        StartSequence(Spine(angle, rotate, success, delta));
    }

    private IEnumerator Spine(float angle, int rotate, Action? success, float delta)
    {
        while (isFly && moto is not null && MathF.Abs(FlipCounter.FrameAngle(moto.rotation) - angle) % 360f > delta)
        {
            yield return WaitPhysicsStep.Instance;
            this.rotate = rotate;
        }
        this.rotate = 0;
        success?.Invoke();
    }
}
