using System.Collections;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A plank that breaks under the player: the rider's entry makes every piece in
/// <see cref="listRigidbody"/> dynamic, and <see cref="timeDestroyWood"/> seconds later the whole
/// object is destroyed. An audio source on this object, if any, is the crack, and a particle effect on
/// it, if any, the splinters; both are played at the first break.
/// </summary>
public class BrokenWood : Component
{
    public Rigidbody2D[] listRigidbody = Array.Empty<Rigidbody2D>();
    public float timeDestroyWood = 0.5f;

    private bool _faulty, _broken;

    protected override void OnStarted()
    {
        if (listRigidbody is null || listRigidbody.Length == 0)
        {
            _faulty = true;
            LevelObjectFault.Report(this, "has no pieces");
        }
        else if (!LevelObjectFault.Finite(timeDestroyWood) || timeDestroyWood < 0)
        {
            _faulty = true;
            LevelObjectFault.Report(this, $"breaks after {timeDestroyWood} s");
        }
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_faulty || !other.gameObject.CompareTag(MapTags.Player)) return;
        foreach (var piece in listRigidbody)
        {
            if (!piece.Alive()) continue;
            piece.bodyType = RigidbodyType2D.Dynamic;
            StartSequence(DesTroyWood());
        }
        if (!_broken)
        {
            GetComponent<AudioSource>()?.Play();
            GetComponent<ParticleEmitter>()?.Play();
        }
        _broken = true;
    }

    private IEnumerator DesTroyWood()
    {
        yield return new WaitSeconds(timeDestroyWood);
        SceneObject.Destroy(gameObject);
    }
}
