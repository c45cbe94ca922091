using System.Collections;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The screen after a crash: freezes the race behind it half a second after it opens and offers the
/// revive at the last checkpoint (free for the first crashes of a map, by rewarded video afterwards),
/// the replay, the skip by rewarded video and the way back home.
/// </summary>
public class GameOverPanel : Component
{
    public AudioMixerSnapshot? snapLose;
    public Button? buttonBack;
    public Button? buttonReplay;
    public Button? buttonRevive;
    public Button? buttonReviveVideo;
    public Button? buttonSkipLevel;
    public RectTransform? transformAds;

    /// <summary>Seconds of game time between opening and freezing the race.</summary>
    public const float FreezeDelay = 0.5f;

    private static GameplayManager? Game => GameplayManager.Existing;

    protected override void OnCreated()
    {
        buttonBack?.onClick.AddListener(OnClickBack);
        buttonReplay?.onClick.AddListener(OnClickReplay);
        buttonRevive?.onClick.AddListener(OnClickReviveBtn);
        buttonReviveVideo?.onClick.AddListener(OnClickReviveVideoBtn);
        buttonSkipLevel?.onClick.AddListener(OnClickSkipLevel);
    }

    protected override void OnShown()
    {
        var game = Game;
        if (game is null) return;
        game.ShowBannerTop(null, null, transformAds);
        game.numberDie++;
        snapLose?.TransitionTo(1f);
        var video = game.numberDie >= GameplayManager.NUMBER_DIE_REVIVE_VIDEO;
        if (buttonRevive is not null) buttonRevive.gameObject.SetActive(!video);
        if (buttonReviveVideo is not null) buttonReviveVideo.gameObject.SetActive(video);
        StartSequence(WaitAndPause(FreezeDelay));
        FirebaseManager.LogPlayerDie(game.IsPlayingMap, game.map.Alive() ? game.map.GetCurrentCheckPoint() : 0);
    }

    protected override void OnHidden()
    {
        if (Runtime.Current?.IsQuitting != true) Game?.HideBanner();
        Time.timeScale = 1f;
    }

    private IEnumerator WaitAndPause(float seconds)
    {
        yield return new WaitSeconds(seconds);
        Time.timeScale = 0f;
    }

    private void Hide() => UIManager.Instance?.SetStateGameOverPanel(false);

    public void OnClickBack()
    {
        RxManager.loadingScreen.Publish(() =>
        {
            var ui = UIManager.Instance;
            ui?.SetStateHomePanel(true, false);
            ui?.SetStateGameplayPanel(false);
            Game?.DestroyMap();
        });
    }

    public void OnClickReplay()
    {
        RxManager.clickPlayAgain.Publish(true);
        Hide();
    }

    public void OnClickReviveBtn()
    {
        Game?.Revive();
        Hide();
    }

    public void OnClickReviveVideoBtn() =>
        Game?.ShowVideoReward(OnClickReviveBtn, FirebaseManager.RewardFor.Revive);

    public void OnClickSkipLevel() => SkipLevelOffer.Offer(Game, Hide, FirebaseManager.RewardFor.SkipLevel);
}
