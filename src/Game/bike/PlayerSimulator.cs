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
        if (moto.Alive() && motoFake.Alive())
        {
            motoFake.position = moto.position;
            motoFake.rotation = moto.rotation;
        }
    }

    /// <summary>Hands the ragdoll over to the main world: joints off, no more pose updates or mirroring.</summary>
    public virtual void PlayerDie()
    {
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
