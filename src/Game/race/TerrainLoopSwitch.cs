using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// The switch at the top of a loop. A loop's line crosses itself at the bottom, so the falling half
/// starts switched off (the approach runs through it) and the rising half is switched off once the
/// player's bike has gone over the top (the way out runs through that). A fresh copy of the section
/// brings the loop back as it was.
/// </summary>
public class TerrainLoopSwitch : Component
{
    public SceneObject[] enable = Array.Empty<SceneObject>();
    public SceneObject[] disable = Array.Empty<SceneObject>();
    [NonSerialized] public bool isTrigger;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (isTrigger || !MapTags.IsPlayer(other)) return;
        isTrigger = true;
        foreach (var o in enable) if (o.Alive()) o.SetActive(true);
        foreach (var o in disable) if (o.Alive()) o.SetActive(false);
    }
}
