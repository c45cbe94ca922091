using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>A target joint of the ragdoll and the transform whose world position it is pulled to.</summary>
[Serializable]
public class TargetJoint2DData
{
    public Transform? target;
    public TargetJoint2D? joint;

    /// <summary>The joint's target point becomes the world position of <see cref="target"/>; nothing when either is missing.</summary>
    public void UpdateJoint()
    {
        if (!joint.Alive() || target is null || !target.gameObject.Alive()) return;
        joint.target = target.position;
    }
}

/// <summary>A hinge of the ragdoll whose connected anchor is eased towards the local position of <see cref="target"/>.</summary>
[Serializable]
public class HingeJoint2DData
{
    /// <summary>Share of the remaining way the anchor moves per physics step.</summary>
    public const float Ease = 0.2f;

    public Transform? target;
    public HingeJoint2D? joint;

    public void UpdateJoint()
    {
        if (!joint.Alive() || target is null || !target.gameObject.Alive()) return;
        var a = joint.connectedAnchor;
        joint.connectedAnchor = a + Ease * (target.localPosition - a);
    }
}

/// <summary>
/// The rider's ragdoll, simulated in the riders' world and hung by <see cref="joints"/> on a mirror of the
/// bike frame that follows the real frame every physics step. At a crash (<see cref="PlayerDie"/>) the whole
/// object moves to the main world, the joints let go and the ragdoll falls into the map.
/// </summary>
public class PlayerSimulatorBase : Component
{
    /// <summary>Point the camera follows.</summary>
    public Transform? playerTarget;
    public TargetJoint2DData targetHead = new();
    public HingeJoint2DData jointBody = new();
    public Transform? bodyTarget1;
    public Transform? bodyTarget2;
    public Transform? bodyTarget3;
    /// <summary>Mirror of the bike frame in the riders' world.</summary>
    public Rigidbody2D? motoFake;
    /// <summary>The real bike frame, set by the rider's owner when the bike is made.</summary>
    public Rigidbody2D? moto;
    /// <summary>Joints that hold the ragdoll on the mirror frame.</summary>
    public Joint2D[] joints = Array.Empty<Joint2D>();
    public Scene? scenePlayer;

    /// <summary>
    /// Whether the ragdoll may rest while far outside the camera's view (a rival's: nothing but its own look
    /// depends on it). Resting, its bodies sleep and are carried rigidly on the bike in the pose they had when
    /// they went to rest (so the rider is never left standing in the air where the bike was); when the bike
    /// comes back near the view the bodies wake where they are, moving with the bike, and ride on.
    /// </summary>
    [NonSerialized] public bool restsOffScreen;
    /// <summary>Metres beyond the view's edge at which a ragdoll that may rest goes to rest.</summary>
    public const float RestBeyond = 24f;
    /// <summary>Metres beyond the view's edge within which a resting ragdoll rides again.</summary>
    public const float WakeWithin = 16f;

    private Rigidbody2D[] _parts = Array.Empty<Rigidbody2D>();
    private Vector2[] _restPosition = Array.Empty<Vector2>();
    private float[] _restRotation = Array.Empty<float>();
    private bool _resting;

    /// <summary>True while the ragdoll rests out of view (see <see cref="restsOffScreen"/>).</summary>
    public bool IsResting => _resting;

    public void PlayerState1() => jointBody.target = bodyTarget1;
    public void PlayerState2() => jointBody.target = bodyTarget2;
    public void PlayerState3() => jointBody.target = bodyTarget3;

    protected override void OnStarted()
    {
        var sim = PhysicPlayerSimulator.Instance;
        sim?.EnsureScene();
        scenePlayer = sim?.scenePlayer;
        // A root of its own from now on: whoever made it destroys it separately.
        transform.SetParent(null, true);
        if (scenePlayer is not null) Runtime.Current?.MoveObjectToScene(gameObject, scenePlayer);
        else Log.Error($"PlayerSimulator on '{name}': there is no riders' scene; the ragdoll stays where it is.");
        SetJoints(true);
    }

    protected internal override void OnPhysicsStep()
    {
        // A resting ragdoll keeps its joints as they were: moving a target would wake its bodies.
        if (_resting) return;
        targetHead.UpdateJoint();
        jointBody.UpdateJoint();
    }

    /// <summary>
    /// Places <see cref="motoFake"/> at <see cref="moto"/>'s position and rotation when both are set. The riders'
    /// stepper calls it every physics step between the main world's step and the riders' world's, so the mirror
    /// shows where the bike is now.
    /// </summary>
    public void MirrorBike()
    {
        if (!moto.Alive() || !motoFake.Alive()) return;
        var resting = restsOffScreen && RestOrRide();
        motoFake.position = moto.position;
        motoFake.rotation = moto.rotation;
        if (resting) CarryResting();
    }

    /// <summary>Puts the ragdoll to rest or wakes it by the bike's distance from the view; true while it rests.</summary>
    private bool RestOrRide()
    {
        var cam = Camera.main;
        if (cam is null || !cam.isActiveAndEnabled) { if (_resting) Ride(); return false; }
        var half = cam.HalfExtents(Camera.CurrentScreenSize);
        var d = moto!.position - (Vector2)cam.transform.position;
        var outX = Math.Abs(d.X) - half.X;
        var outY = Math.Abs(d.Y) - half.Y;
        var beyond = Math.Max(outX, outY);
        if (_resting)
        {
            if (beyond > WakeWithin) return true;
            Ride();
            return false;
        }
        if (beyond > RestBeyond) Rest();
        return _resting;
    }

    /// <summary>Sends the ragdoll to rest: its pose is kept in the mirror's frame, its bodies sleep.</summary>
    private void Rest()
    {
        var fake = motoFake!;
        if (_parts.Length == 0)
        {
            var list = new List<Rigidbody2D>();
            foreach (var rb in GetComponentsInChildren<Rigidbody2D>())
                if (!ReferenceEquals(rb, fake) && rb.bodyType == RigidbodyType2D.Dynamic) list.Add(rb);
            _parts = list.ToArray();
            _restPosition = new Vector2[_parts.Length];
            _restRotation = new float[_parts.Length];
        }
        var ft = fake.transform;
        for (var i = 0; i < _parts.Length; i++)
        {
            var p = _parts[i];
            if (!p.Alive()) continue;
            _restPosition[i] = ft.InverseTransformPoint(p.position);
            _restRotation[i] = p.rotation - fake.rotation;
            p.Sleep();
        }
        fake.Sleep();
        _resting = true;
    }

    /// <summary>Puts the sleeping parts on the mirror (already on the bike this step) in the kept pose.</summary>
    private void CarryResting()
    {
        var fake = motoFake!;
        var ft = fake.transform;
        var r = fake.rotation;
        for (var i = 0; i < _parts.Length; i++)
        {
            var p = _parts[i];
            if (!p.Alive()) continue;
            // One move per part: the riders' world has no colliding layer pair, so no contact can wait on it.
            p.Place(ft.TransformPoint(_restPosition[i]), r + _restRotation[i]);
        }
    }

    /// <summary>
    /// Wakes a resting ragdoll on the bike where it is now: the parts were carried there in the kept pose, and
    /// they start at rest on the mirror, moving as it moves (the mirror is placed, not driven, so that is how
    /// a riding ragdoll's parts move too, give or take their own sway).
    /// </summary>
    private void Ride()
    {
        _resting = false;
        var fake = motoFake!;
        var bike = moto!;
        fake.position = bike.position;
        fake.rotation = bike.rotation;
        CarryResting();
        var v = fake.velocity;
        var w = fake.angularVelocity;
        var spin = MathHelper.ToRadians(w);
        var centre = fake.worldCenterOfMass;
        for (var i = 0; i < _parts.Length; i++)
        {
            var p = _parts[i];
            if (!p.Alive()) continue;
            var arm = p.worldCenterOfMass - centre;
            p.velocity = v + spin * new Vector2(-arm.Y, arm.X);
            p.angularVelocity = w;
            p.WakeUp();
        }
        fake.WakeUp();
        targetHead.UpdateJoint();
    }

    /// <summary>
    /// Where a part of a resting ragdoll is on the bike now (its kept pose carried by the bike); false
    /// when the ragdoll is not resting or the body is not one of its parts.
    /// </summary>
    public bool RestingPose(Rigidbody2D part, out Vector2 position, out float rotation)
    {
        position = default;
        rotation = 0f;
        if (!_resting || !moto.Alive()) return false;
        var i = Array.IndexOf(_parts, part);
        if (i < 0) return false;
        position = moto!.transform.TransformPoint(_restPosition[i]);
        rotation = moto.rotation + _restRotation[i];
        return true;
    }

    /// <summary>Hands the ragdoll over to the main world: joints off, no more pose updates or mirroring.</summary>
    public virtual void PlayerDie()
    {
        if (_resting) Ride();
        var main = PhysicSettingBase.Instance?.sceneMoto;
        if (main is not null && gameObject.scene != main)
        {
            if (transform.parent is not null) transform.SetParent(null, true);
            Runtime.Current?.MoveObjectToScene(gameObject, main);
        }
        SetJoints(false);
        enabled = false;
    }

    private void SetJoints(bool on)
    {
        if (joints is null) return;
        foreach (var j in joints)
            if (j.Alive()) j.enabled = on;
    }
}

/// <summary>The game's rider simulator.</summary>
public sealed class PlayerSimulator : PlayerSimulatorBase { }
