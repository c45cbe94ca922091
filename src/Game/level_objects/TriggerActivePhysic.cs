using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// Switches a group when a rider arrives: when its object is shown the group is switched to the
/// opposite of <see cref="isActiveOnTrigger"/>, and whenever a collider whose object is tagged
/// <see cref="tagTrigger"/> enters its trigger, to <see cref="isActiveOnTrigger"/>. With the
/// defaults the group's physics sleeps until the player gets there.
/// </summary>
public class TriggerActivePhysic : Component
{
    /// <summary>What the group is switched to on entry.</summary>
    public bool isActiveOnTrigger = true;
    public string tagTrigger = MapTags.Player;
    public Rigidbody2D[] rigidbodys = Array.Empty<Rigidbody2D>();
    public Component[] activeComponents = Array.Empty<Component>();
    public Collider2D[] collider2Ds = Array.Empty<Collider2D>();
    public SceneObject[] objects = Array.Empty<SceneObject>();

    [NonSerialized] private bool _ready;

    protected override void OnCreated() => _ready = SwitchGroup.Check(this, rigidbodys, activeComponents, collider2Ds, objects);

    protected override void OnShown()
    {
        if (_ready) SwitchGroup.Apply(!isActiveOnTrigger, rigidbodys, activeComponents, collider2Ds, objects);
    }

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (_ready && other.gameObject.CompareTag(tagTrigger)) SwitchGroup.Apply(isActiveOnTrigger, rigidbodys, activeComponents, collider2Ds, objects);
    }
}
