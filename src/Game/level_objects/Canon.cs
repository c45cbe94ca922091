using System.Collections;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A cannon: every time the player's rider enters its trigger, <see cref="delay"/> seconds later the
/// ball <see cref="bulletX"/> is shown, made dynamic and given one push of <see cref="speed"/> along
/// the line from the barrel <see cref="canon"/> to it, and the camera shakes. It always fires the
/// same ball, from wherever the ball then is. An audio source on this object, if any, is the bang.
/// </summary>
public class Canon : Component
{
    public SceneObject? bulletX;
    public SceneObject? canon;
    /// <summary>Push on the ball, newtons.</summary>
    public float speed;
    /// <summary>Seconds from the entry to the shot.</summary>
    public float delay;

    private bool _faulty;

    protected override void OnStarted()
    {
        var why = !bulletX.Alive() ? "has no ball"
            : bulletX.GetComponent<Rigidbody2D>() is null ? "has a ball without a rigid body"
            : !canon.Alive() ? "has no barrel"
            : !LevelObjectFault.Finite(speed) || !LevelObjectFault.Finite(delay) || delay < 0 ? $"fires with a push of {speed} after {delay} s" : null;
        if (why is null) return;
        _faulty = true;
        LevelObjectFault.Report(this, why);
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_faulty || !other.gameObject.CompareTag(MapTags.Player)) return;
        StartSequence(WaitAndFire());
    }

    private IEnumerator WaitAndFire()
    {
        yield return new WaitSeconds(delay);
        if (!bulletX.Alive() || !canon.Alive()) yield break;
        bulletX.SetActive(true);
        var rb = bulletX.GetComponent<Rigidbody2D>();
        if (rb is null) yield break;
        rb.bodyType = RigidbodyType2D.Dynamic;
        var d = bulletX.transform.position - canon.transform.position;
        rb.AddForce(d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) * speed : Vector2.Zero);
        RxManager.ShakeCamera.OnNext(true);
        GetComponent<AudioSource>()?.Play();
    }
}
