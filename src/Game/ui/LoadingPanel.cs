using System.Collections;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The screen that covers every switch between menus and races. An action published on
/// <see cref="RxManager.loadingScreen"/> is kept (a newer one replaces it) and the screen shows; its
/// presentation covers the view and then calls <see cref="DoneLoading"/>, which runs the action once
/// and hides the screen.
/// </summary>
public class LoadingPanel : Component
{
    [NonSerialized] public Action? action;
    public AudioMixerSnapshot? snapOffGame, snapOnGame;
    [NonSerialized] public GameplayManager? gameplayManager;

    /// <summary>Fades the cover in (real seconds).</summary>
    public float coverSeconds = 0.3f;
    /// <summary>The bar fills over this many real seconds once the view is covered.</summary>
    public float barSeconds = 0.35f;
    /// <summary>
    /// Real seconds the first loading screen of a run shows its bar when <see cref="GameOptions.BriefFirstLoading"/>
    /// is set: at start there is no earlier view to fade from, and the race (or home) should come up at once.
    /// </summary>
    public const float FirstShowSeconds = 0.12f;
    public CanvasGroup? cover;
    public KitBarHandle? bar;
    private bool _shownBefore;

    protected override void OnCreated()
    {
        gameplayManager = GameplayManager.Instance;
        gameObject.SetActive(false);
        RxManager.loadingScreen.SubscribeBound(this, setAction);
    }

    public void setAction(Action a)
    {
        snapOffGame?.TransitionTo(1f);
        action = a;
        gameObject.SetActive(true);
    }

    protected override void OnShown()
    {
        gameplayManager?.HideBanner();
        AppOpenAdManager.canShowIsLoading = true;
        StartSequence(Present());
    }

    /// <summary>The presentation: the cover fades in, the bar fills, then the pending action runs.</summary>
    private IEnumerator Present()
    {
        var brief = !_shownBefore && GameBoot.Options.BriefFirstLoading;
        _shownBefore = true;
        var fade = brief ? 0f : coverSeconds;
        var fill = brief ? FirstShowSeconds : barSeconds;
        if (cover is not null) cover.alpha = brief ? 1f : 0f;
        bar?.Set(0f);
        var t = 0f;
        while (t < fade)
        {
            t += Time.unscaledDeltaTime;
            if (cover is not null) cover.alpha = Math.Clamp(t / fade, 0f, 1f);
            yield return null;
        }
        if (cover is not null) cover.alpha = 1f;
        t = 0f;
        while (t < fill)
        {
            t += Time.unscaledDeltaTime;
            bar?.Set(Math.Clamp(t / fill, 0f, 1f));
            yield return null;
        }
        bar?.Set(1f);
        DoneLoading();
    }

    /// <summary>Runs the pending action (once) and hides the screen; the view is covered when this is called.</summary>
    public void DoneLoading()
    {
        snapOnGame?.TransitionTo(1f);
        var a = action;
        action = null;
        try { a?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "loading screen action"); }
        AppOpenAdManager.canShowIsLoading = false;
        if (action is not null)
        {
            // The action asked for another switch: cover the view for that one too.
            StartSequence(Present());
            return;
        }
        gameObject.SetActive(false);
    }
}

/// <summary>A fill bar seen through a small handle, so screens can drive the kit's bar or a plain image alike.</summary>
public sealed class KitBarHandle
{
    private readonly Action<float> _set;
    public KitBarHandle(Action<float> set) => _set = set;
    public void Set(float v) => _set(v);
}
