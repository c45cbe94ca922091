using Microsoft.Xna.Framework;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Engine;

/// <summary>Fades and colour tweens of the drawable components; each tween's target is the component.</summary>
public static partial class Tweens
{
    /// <summary>Fades the alpha of an image or a text (0..1), keeping its colour.</summary>
    public static FloatTween Fade(Graphic g, float alpha, float duration) =>
        Run(new FloatTween(() => g.color.A / 255f, g.SetAlpha, alpha, duration)).SetTarget(g);

    /// <summary>Blends the colour of an image or a text, alpha included.</summary>
    public static ColorTween Color(Graphic g, Color to, float duration) =>
        Run(new ColorTween(() => g.color, c => g.color = c, to, duration)).SetTarget(g);

    /// <summary>Fades a whole subtree through its canvas group.</summary>
    public static FloatTween Fade(CanvasGroup group, float alpha, float duration) =>
        Run(new FloatTween(() => group.alpha, a => group.alpha = a, alpha, duration)).SetTarget(group);

    /// <summary>Fades a world sprite's alpha (0..1), keeping its colour.</summary>
    public static FloatTween Fade(SpriteRenderer r, float alpha, float duration) =>
        Run(new FloatTween(() => r.color.A / 255f, a =>
        {
            var c = r.color;
            c.A = (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255);
            r.color = c;
        }, alpha, duration)).SetTarget(r);

    public static ColorTween Color(SpriteRenderer r, Color to, float duration) =>
        Run(new ColorTween(() => r.color, c => r.color = c, to, duration)).SetTarget(r);

    /// <summary>Fills (or empties) a filled image to <paramref name="amount"/> (0..1): bars, timers.</summary>
    public static FloatTween Fill(Image image, float amount, float duration) =>
        Run(new FloatTween(() => image.fillAmount, f => image.fillAmount = f, amount, duration)).SetTarget(image);

    /// <summary>Moves a UI element's anchored position (canvas units).</summary>
    public static Vector2Tween MoveAnchored(RectTransform rt, Vector2 to, float duration) =>
        Run(new Vector2Tween(() => rt.anchoredPosition, v => rt.anchoredPosition = v, to, duration)).SetTarget(rt);

    /// <summary>Resizes a UI element's size delta (canvas units).</summary>
    public static Vector2Tween Size(RectTransform rt, Vector2 to, float duration) =>
        Run(new Vector2Tween(() => rt.sizeDelta, v => rt.sizeDelta = v, to, duration)).SetTarget(rt);
}
