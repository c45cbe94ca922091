using System.Collections;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>Switches a group off <see cref="waitTime"/> seconds after a collider whose object is tagged <see cref="tagTrigger"/> enters its trigger (every entry).</summary>
public class TriggerDeactive : Component
{
    public string tagTrigger = MapTags.Player;
    /// <summary>Seconds from the entry to the switch.</summary>
    public float waitTime;
    public Rigidbody2D[] rigidbodys = Array.Empty<Rigidbody2D>();
    public Component[] activeComponents = Array.Empty<Component>();
    public SceneObject[] objects = Array.Empty<SceneObject>();

    [NonSerialized] private bool _ready;

    protected override void OnCreated() => _ready = SwitchGroup.Check(this, rigidbodys, activeComponents, null, objects);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_ready && other.gameObject.CompareTag(tagTrigger)) StartSequence(SwitchOffLater());
    }

    private IEnumerator SwitchOffLater()
    {
        yield return new WaitSeconds(waitTime);
        SwitchGroup.Apply(false, rigidbodys, activeComponents, null, objects);
    }
}
