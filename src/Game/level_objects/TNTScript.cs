using System.Collections;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// A crate of TNT. The first collider tagged <see cref="triggerWithWho"/> to enter its trigger arms
/// it (its animation's "IsTrigger" flag); <see cref="waitTime"/> seconds later it blows up: every
/// dynamic body with a collider within <see cref="radius"/> is pushed away (once per collider, the
/// push falling off to nothing at the radius), the explosion effect comes from the pool, the camera
/// shakes, and the crate is hidden. It fires once.
/// </summary>
public class TNTScript : Component
{
    /// <summary>Push at the centre, newtons.</summary>
    public float force = 50f;
    /// <summary>Reach of the blast, metres.</summary>
    public float radius = 5f;
    /// <summary>An extra upward push of (1 - upliftModifer / radius) × force; the default equals the radius, so none.</summary>
    public float upliftModifer = 5f;
    /// <summary>Seconds between the touch and the blast.</summary>
    public float waitTime;
    /// <summary>Tag of the collider that sets it off.</summary>
    public string triggerWithWho = "";
    /// <summary>The crate's animation, taken at start.</summary>
    [NonSerialized] public Animator? animator;
    /// <summary>Pooled template of the explosion effect.</summary>
    public SceneObject? efectTNTExplosion;
    [NonSerialized] public bool isTrigger;

    // One list per crate: races run side by side on several runtimes (tests in parallel).
    private readonly List<Collider2D> _hits = new();
    private bool _faulty;

    protected override void OnStarted()
    {
        animator = GetComponent<Animator>();
        isTrigger = false;
        if (!LevelObjectFault.Finite(force) || !LevelObjectFault.Finite(radius) || radius <= 0 || !LevelObjectFault.Finite(upliftModifer))
        {
            _faulty = true;
            LevelObjectFault.Report(this, $"has a blast of force {force} and radius {radius}");
        }
        else if (!LevelObjectFault.Finite(waitTime) || waitTime < 0)
        {
            _faulty = true;
            LevelObjectFault.Report(this, $"has a wait of {waitTime} s");
        }
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_faulty || isTrigger || !other.CompareTag(triggerWithWho)) return;
        StartSequence(waitAndExplode(waitTime));
        animator?.SetBool("IsTrigger", true);
        StartSequence(WaitAndDisable(waitTime));
        isTrigger = true;
    }

    private IEnumerator waitAndExplode(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Explode();
    }

    private IEnumerator WaitAndDisable(float seconds)
    {
        yield return new WaitSeconds(seconds);
        gameObject.SetActive(false);
    }

    /// <summary>The blast itself.</summary>
    public void Explode()
    {
        var at = transform.position;
        var world = gameObject.scene?.Physics;
        _hits.Clear();
        world?.OverlapCircle(at, radius, _hits, Physics2D.DefaultRaycastLayers);
        if (efectTNTExplosion is not null) SmartPool.Instance?.Spawn(efectTNTExplosion, at, 0f);
        RxManager.ShakeCamera.OnNext(true);
        var centre = new Vector3(at, 0);
        foreach (var col in _hits)
        {
            var rb = col.attachedRigidbody;
            if (rb is null || rb.bodyType != RigidbodyType2D.Dynamic || !rb.IsSimulated) continue;
            rb.AddForce(ExplosionForce.PushOf(new Vector3(rb.position, 0) - centre, radius, force));
            if (upliftModifer != 0) rb.AddForce((1 - upliftModifer / radius) * force * Vector2.UnitY);
        }
        _hits.Clear();
    }
}
