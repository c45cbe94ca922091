using System.Collections;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The game's bike controller: the rider's display name, the timed forward push of rocket
/// boosters, and the hub messages (flips at landing, the first move, the crash of any rider).
/// </summary>
public class MotoController : MotoControllerBase
{
    /// <summary>Name in the results table; rivals put their bot's name here.</summary>
    public string playerName = "You";
    /// <summary>
    /// This bike's own weight in the handling table's tilt torques: the upgrade's handling row is multiplied
    /// by it, so a heavier bike needs no table of its own to tilt as its vehicle should. 1 keeps the row as written.
    /// </summary>
    public float handlingScale = 1f;
    /// <summary>Speed-boost effect shown while a push or nitro runs. May be absent.</summary>
    public SceneObject? effectPowerUp;
    /// <summary>The signed flip count of the last landing that paid flips out (negative: counter-clockwise turns).</summary>
    [NonSerialized] public int lastFlip;

    protected override void OnCreated()
    {
        base.OnCreated();
        RxManager.playerDie.SubscribeBound(this, _ => PlayerDie());
        // A spring on the brake joint's parent object is authored at a fifth of its reach.
        var holder = joint2?.transform.parent;
        var spring = holder?.gameObject.GetComponent<SpringJoint2D>();
        if (spring is not null) spring.anchor *= 5f;
    }

    public override void Flip(int flip)
    {
        base.Flip(flip);
        lastFlip = flip;
        RxManager.flip.OnNext(Math.Abs(flip));
    }

    public override void AddSpeed()
    {
        base.AddSpeed();
        RxManager.startMove.OnNext(true);
    }

    public override void DragForce()
    {
        base.DragForce();
        RxManager.startMove.OnNext(true);
    }

    public override void RotateLeft()
    {
        base.RotateLeft();
        RxManager.startMove.OnNext(true);
    }

    public override void RotateRight()
    {
        base.RotateRight();
        RxManager.startMove.OnNext(true);
    }

    /// <summary>Pushes the frame forward with <paramref name="power"/> newtons for <paramref name="time"/> seconds.</summary>
    public void PushSpeed(float power, float time)
    {
        if (!isActiveAndEnabled) return;
        StartSequence(PushSpeedByTime(power, time));
    }

    private IEnumerator PushSpeedByTime(float power, float time)
    {
        if (effectPowerUp.Alive()) effectPowerUp.SetActive(true);
        var elapsed = 0f;
        while (elapsed < time)
        {
            elapsed += Time.fixedDeltaTime;
            yield return WaitPhysicsStep.Instance;
            if (moto is not null) moto.AddForce(moto.transform.right * power);
        }
        yield return new WaitSeconds(time);
        if (effectPowerUp.Alive()) effectPowerUp.SetActive(false);
    }
}
