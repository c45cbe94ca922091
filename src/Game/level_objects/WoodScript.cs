using System.Collections;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>A plank that vanishes: <see cref="timeToDisable"/> seconds after a collider tagged <see cref="triggerWithWho"/> enters, its object is hidden.</summary>
public class WoodScript : Component
{
    public string triggerWithWho = "";
    public float timeToDisable;

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(triggerWithWho)) return;
        StartSequence(WaitAndDisable());
    }

    private IEnumerator WaitAndDisable()
    {
        yield return new WaitSeconds(float.IsFinite(timeToDisable) ? timeToDisable : 0f);
        gameObject.SetActive(false);
    }
}
