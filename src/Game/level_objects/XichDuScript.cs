using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A swing let go by a rider: when a collider tagged <see cref="whoTrigger"/> enters its trigger,
/// <see cref="day1"/> becomes a dynamic body (it falls or swings on its joints) and the trigger is
/// switched off.
/// </summary>
public class XichDuScript : Component
{
    /// <summary>The body released.</summary>
    public Rigidbody2D? day1;
    public string whoTrigger = MapTags.Motor;

    [NonSerialized] private bool _ready;

    protected override void OnCreated() => _ready = day1.Alive() || LevelObjectFault.Report(this, "has no body to release (day1)");

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!_ready || !other.CompareTag(whoTrigger) || !day1.Alive()) return;
        day1.bodyType = RigidbodyType2D.Dynamic;
        if (GetComponent<Collider2D>() is { } own) own.enabled = false;
    }
}
