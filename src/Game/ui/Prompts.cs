using System.Collections;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The rating prompt after a first place on a map of <see cref="GameplayManager.LEVEL_RATE"/>: rate
/// (the store page, and never again) or later (it may come back after the next listed map).
/// </summary>
public sealed class RatePanel : Component
{
    public const string KeyRate = "keyrate";

    public SceneObject? buttonMaybeLate;
    public Button? buttonRate, buttonLater;
    private Tween? _pulse;
    private Sequence? _later;

    protected override void OnCreated()
    {
        buttonRate?.onClick.AddListener(OnclickRate);
        buttonLater?.onClick.AddListener(OnclickMaybeLate);
    }

    protected override void OnShown()
    {
        buttonMaybeLate?.SetActive(false);
        _later?.Stop();
        _later = StartSequence(ShowLaterButton());
        StartPulse();
        GameplayManager.Existing?.HideBanner();
    }

    private IEnumerator ShowLaterButton()
    {
        yield return new WaitSeconds(2f);
        buttonMaybeLate?.SetActive(true);
    }

    /// <summary>Scale 1.2 over 0.5 s, back to 1 over 1 s, again; one pulse however often the prompt shows.</summary>
    private void StartPulse()
    {
        if (buttonRate is null) return;
        StopPulse();
        var t = buttonRate.transform;
        _pulse = Tweens.Sequence()
            .Append(Tweens.Scale(t, 1.2f, 0.5f))
            .Append(Tweens.Scale(t, 1f, 1f))
            .SetLoops(-1);
    }

    private void StopPulse()
    {
        _pulse?.Kill();
        _pulse = null;
        if (buttonRate is not null) buttonRate.transform.localScale = Vector2.One;
    }

    /// <summary>Whether the pulse runs (tests).</summary>
    public bool Pulsing => _pulse is { IsActive: true };

    protected override void OnHidden() => StopPulse();

    public void OnclickRate()
    {
        GameplayManager.Existing?.GoToStore();
        PlayerPrefs.SetString(KeyRate, KeyRate);
        PlayerPrefs.Save();
        gameObject.SetActive(false);
    }

    public void OnclickMaybeLate()
    {
        gameObject.SetActive(false);
        GameplayManager.Existing?.ShowFullBannerWin();
    }
}

/// <summary>The optional update prompt: no thanks, or the store page.</summary>
public sealed class LegacyUpdatePanel : Component
{
    public Button? noThank, update;

    protected override void OnCreated()
    {
        noThank?.onClick.AddListener(OnclickNoThanks);
        update?.onClick.AddListener(OnclickUpdate);
    }

    public void OnclickNoThanks() => gameObject.SetActive(false);

    public void OnclickUpdate()
    {
        GameplayManager.Existing?.GoToStore();
        gameObject.SetActive(false);
    }
}

/// <summary>The forced update screen: only the store page; it never closes, so nothing behind it can be played.</summary>
public sealed class ForceUpdatePanel : Component
{
    public Button? update;

    protected override void OnCreated() => update?.onClick.AddListener(OnclickUpdate);

    public void OnclickUpdate() => GameplayManager.Existing?.GoToStore();
}

/// <summary>
/// Runs the version check of the remote settings where the game checks it (the garage when it opens; the
/// home screen stands in while the game has no garage), and again when fetched settings arrive while
/// the home screen shows.
/// </summary>
public sealed class UpdateCheck : Component
{
    protected override void OnCreated()
    {
        Action fetched = () => { if (IsShown) GameplayManager.Existing?.CheckUpdateVersion(); };
        FirebaseManager.loadConfigSuccess += fetched;
        BindToLifetime(System.Reactive.Disposables.Disposable.Create(() => FirebaseManager.loadConfigSuccess -= fetched));
    }

    protected override void OnShown()
    {
        if (UIManager.Instance?.HasScreen(UIManager.Screen.Garage) == true) return;
        GameplayManager.Existing?.CheckUpdateVersion();
    }
}
