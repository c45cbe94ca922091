using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The one-line notice strip: every text published on <see cref="RxManager.ActionNotice"/> goes into
/// <see cref="textNotice"/> and fires the animator trigger "TriggerNotice", whose state shows the strip
/// and fades it out again. A new notice replaces the text at once and starts the animation over.
/// </summary>
public class NoticeBoard : Component
{
    public const string TriggerName = "TriggerNotice";

    public Text? textNotice;
    public Animator? animatorNotice;
    [NonSerialized] public int idTrigger;

    /// <summary>The last notice shown (diagnostics and tests).</summary>
    public string lastNotice => textNotice?.text ?? "";

    protected override void OnStarted()
    {
        idTrigger = Animator.StringToHash(TriggerName);
        RxManager.ActionNotice.SubscribeBound(this, Show);
    }

    private void Show(string notice)
    {
        // A notice the string table knows is shown in the player's language.
        if (textNotice is null) { }
        else if (Strings.KeyOfText(notice) is { } key) Localized.Set(textNotice, key);
        else Localized.Release(textNotice, notice);
        animatorNotice?.SetTrigger(idTrigger);
    }
}

/// <summary>
/// Endless pulse of a button (1.08 and 0.92 of its size, half a second each) on real time, so that it
/// keeps going while the game is frozen. Hiding stops it and puts back the scale it had when shown.
/// </summary>
public class ButtonAnimation : Component
{
    public Button? btnAnimation;
    [NonSerialized] public Vector2 scale = Vector2.One;

    protected override void OnShown()
    {
        scale = transform.localScale;
        var target = btnAnimation.Alive() ? btnAnimation.transform : transform;
        Tweens.Sequence()
            .Append(Tweens.Scale(target, 1.08f, 0.5f))
            .Append(Tweens.Scale(target, 0.92f, 0.5f))
            .SetLoops(-1)
            .SetUpdate(true)
            .SetTarget(transform);
    }

    protected override void OnHidden()
    {
        Tweens.Kill(transform);
        if (btnAnimation.Alive() && btnAnimation.transform != transform) Tweens.Kill(btnAnimation.transform);
        transform.localScale = scale;
    }
}

/// <summary>A breathing scale loop on game time: to <c>scale1.x</c> over <c>scale1.y</c> seconds, back to <c>scale2.x</c> over <c>scale2.y</c>.</summary>
public class AnimationScaleTween : Component
{
    public Vector2 scale1 = new(0.9f, 1f);
    public Vector2 scale2 = new(1f, 1f);
    [NonSerialized] public Vector2 scale = Vector2.One;

    protected override void OnCreated() => scale = Vector2.One;

    protected override void OnShown()
    {
        transform.localScale = scale;
        Tweens.Sequence()
            .Append(Tweens.Scale(transform, scale * scale1.X, scale1.Y))
            .Append(Tweens.Scale(transform, scale * scale2.X, scale2.Y))
            .SetLoops(-1)
            .SetTarget(transform);
    }

    protected override void OnHidden() => Tweens.Kill(transform);
}

/// <summary>A notification icon that wobbles between 10 and −10 degrees (0.9 s each way, quadratic ease-out).</summary>
public class IconNoticationAnim : Component
{
    protected override void OnShown()
    {
        Tweens.Sequence()
            .Append(Tweens.RotateLocal(transform, 10f, 0.9f).SetEase(Ease.OutQuad))
            .Append(Tweens.RotateLocal(transform, -10f, 0.9f).SetEase(Ease.OutQuad))
            .SetLoops(-1)
            .SetTarget(transform);
    }

    protected override void OnHidden() => Tweens.Kill(transform);
}

/// <summary>A button that hides a group of objects on the first click and shows them again on the next.</summary>
public class ButtonHideUI : Component
{
    public Button? button;
    public SceneObject[] gameObjects = Array.Empty<SceneObject>();
    [NonSerialized] public bool isHide;

    protected override void OnCreated()
    {
        isHide = false;
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        if (!enabled) return;
        foreach (var o in gameObjects)
            if (o.Alive()) o.SetActive(isHide);
        isHide = !isHide;
    }
}

/// <summary>
/// Adapts the canvas scaler's width-or-height match to the screen's aspect (height / width): <c>match.x</c>
/// at the aspect <c>size.x</c> and below, <c>match.y</c> at <c>size.y</c> and above, linear between.
/// </summary>
public class CanvasScaleMatch : Component
{
    public CanvasScaler? canvasScaler;
    public Vector2 match = new(0, 1);
    public Vector2 size = new(0.45f, 0.75f);

    protected override void OnCreated()
    {
        canvasScaler ??= GetComponent<CanvasScaler>();
        var screen = Runtime.Current?.Input.ScreenSize ?? new Point(1920, 1080);
        if (canvasScaler is null || screen.X <= 0) return;
        canvasScaler.matchWidthOrHeight = MatchFor((float)screen.Y / screen.X, match, size);
    }

    /// <summary>The match for a screen aspect r (height / width).</summary>
    public static float MatchFor(float r, Vector2 match, Vector2 size)
    {
        var span = size.Y - size.X;
        var t = span == 0 ? (r >= size.Y ? 1f : 0f) : Math.Clamp((r - size.X) / span, 0f, 1f);
        var lo = MathF.Min(match.X, match.Y);
        var hi = MathF.Max(match.X, match.Y);
        return Math.Clamp(match.X + t * (match.Y - match.X), lo, hi);
    }
}
