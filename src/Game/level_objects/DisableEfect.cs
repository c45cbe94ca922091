using System.Collections;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>A self-removing effect: hides its own object one second after it is shown.</summary>
public class DisableEfect : Component
{
    public const float Lifetime = 1f;

    protected override void OnShown() => StartSequence(HideLater());

    private IEnumerator HideLater()
    {
        yield return new WaitSeconds(Lifetime);
        gameObject.SetActive(false);
    }
}
