using System.Collections;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A delayed switch set off by the player's bike: <see cref="delay"/> seconds after a collider whose
/// object is tagged <see cref="tagTrigger"/> enters its trigger, the group is switched on
/// (<see cref="OlympicActive"/>) or off (<see cref="OlympicDeactive"/>), on every entry. The group
/// starts as the map lays it out.
/// </summary>
public abstract class OlympicSwitch : Component
{
    public string tagTrigger = MapTags.Motor;
    /// <summary>Seconds from the entry to the switch.</summary>
    public float delay;
    public Rigidbody2D[] rigidbodys = Array.Empty<Rigidbody2D>();
    public Component[] activeComponents = Array.Empty<Component>();
    public Collider2D[] collider2Ds = Array.Empty<Collider2D>();
    public SceneObject[] objects = Array.Empty<SceneObject>();

    [NonSerialized] private bool _ready;

    /// <summary>What the group is switched to.</summary>
    protected abstract bool SwitchTo { get; }

    protected override void OnCreated() => _ready = SwitchGroup.Check(this, rigidbodys, activeComponents, collider2Ds, objects);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_ready && other.gameObject.CompareTag(tagTrigger)) StartSequence(SwitchLater());
    }

    private IEnumerator SwitchLater()
    {
        yield return new WaitSeconds(delay);
        SwitchGroup.Apply(SwitchTo, rigidbodys, activeComponents, collider2Ds, objects);
    }
}
