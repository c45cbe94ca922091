using System.Collections;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;

namespace MotoKestrel.Game;

/// <summary>
/// A plank that fades out and goes: when a collider tagged <see cref="TriggerWithWho"/> enters, its own
/// box collider is switched off, a fade starts in the next frame and <see cref="timeToDisable"/>
/// seconds after the entry the object is hidden. The fade steps the alpha from 1 down by 0.05 while it
/// is at least −0.05 (21 values), giving each renderer in turn that alpha with 0.05 s after each one, so
/// with r renderers it lasts 21 × r × 0.05 s unless the object is hidden first.
/// </summary>
public class TriggerAndDisable : Component
{
    public string TriggerWithWho = MapTags.Motor;
    /// <summary>Seconds from the entry to hiding the object.</summary>
    public float timeToDisable;
    /// <summary>Every sprite renderer under the object, taken at start.</summary>
    public SpriteRenderer[] rend = Array.Empty<SpriteRenderer>();

    public const float FadeStep = 0.05f, FadeWait = 0.05f;

    protected override void OnStarted() => rend = GetComponentsInChildren<SpriteRenderer>(includeInactive: true);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(TriggerWithWho)) return;
        if (GetComponent<BoxCollider2D>() is { } box) box.enabled = false;
        StartSequence(Fade());
        StartSequence(HideLater());
    }

    private IEnumerator Fade()
    {
        yield return null;
        // Each wait runs to a mark counted from the fade's start, so frames that do not divide 0.05 s
        // do not stretch the fade: it lasts 21 × renderers × 0.05 s at any frame rate.
        var start = Time.time;
        var waits = 0;
        for (var a = 1f; a >= -FadeStep; a -= FadeStep)
        {
            foreach (var r in rend)
            {
                if (r.Alive())
                {
                    var c = r.color;
                    r.color = new Color(c.R, c.G, c.B, (byte)Math.Clamp(MathF.Round(a * 255f), 0f, 255f));
                }
                waits++;
                yield return new WaitSeconds(start + waits * FadeWait - Time.time);
            }
        }
    }

    private IEnumerator HideLater()
    {
        yield return new WaitSeconds(timeToDisable);
        gameObject.SetActive(false);
    }
}
