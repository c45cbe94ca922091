using System.Globalization;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The pause screen, opened by the race screen's pause button once the game is frozen: resume,
/// home, replay, skip by rewarded video, and the music, sound and vibration switches. Every way
/// out puts the time scale back to 1.
/// </summary>
public class PausePanel : Component
{
    public Button? tatPauseButton, homeButton, replayButton, skipButton;
    public Button? musicButton, soundButton, vibrationButton;
    /// <summary>Opens the settings screen over the pause screen.</summary>
    public Button? settingsButton;
    public Image? musicTick, soundFxTick, vibration;
    public Text? textLevel;
    /// <summary>Which place wins this map.</summary>
    public Text? textWinRule;
    public AudioMixerSnapshot? snapPause, snapGamePlay;

    private static GameplayManager? Game => GameplayManager.Existing;

    protected override void OnCreated()
    {
        tatPauseButton?.onClick.AddListener(OnClickResume);
        homeButton?.onClick.AddListener(OnClickHome);
        replayButton?.onClick.AddListener(OnClickReplay);
        skipButton?.onClick.AddListener(OnClickSkipLevel);
        settingsButton?.onClick.AddListener(() => UIManager.Instance?.SetStateSettingsPanel(true));
        musicButton?.onClick.AddListener(() => { AudioManager.Instance?.SetMusicOnorOff(); OnClickMusicButton(); });
        soundButton?.onClick.AddListener(() => { AudioManager.Instance?.SetSoundOnorOff(); OnClickSoundButton(); });
        vibrationButton?.onClick.AddListener(() => { AudioManager.Instance?.SetVibrationOnorOff(); OnClickVibrationButton(); });
    }

    protected override void OnShown()
    {
        OnClickMusicButton();
        OnClickSoundButton();
        OnClickVibrationButton();
        Game?.ShowBannerBotton();
        snapPause?.TransitionTo(1f);
        if (textLevel is not null) Localized.Set(textLevel, "pause.level", Game?.IsPlayingMap ?? 0);
        if (textWinRule is not null) WinRule.Show(textWinRule);
    }

    protected override void OnHidden()
    {
        if (Runtime.Current?.IsQuitting != true) Game?.HideBanner();
    }

    private void Hide() => gameObject.SetActive(false);

    public void OnClickResume()
    {
        Time.timeScale = 1f;
        Hide();
        snapGamePlay?.TransitionTo(1f);
    }

    public void OnClickHome()
    {
        Time.timeScale = 1f;
        Hide();
        Game?.DestroyMap();
        // The way home goes through the loading screen, as every switch between a race and a menu.
        RxManager.loadingScreen.Publish(() =>
        {
            UIManager.Instance?.SetStateGameplayPanel(false);
            UIManager.Instance?.SetStateHomePanel(true, false);
        });
    }

    public void OnClickReplay()
    {
        RxManager.clickPlayAgain.Publish(true);
        Time.timeScale = 1f;
        Hide();
    }

    public void OnClickSkipLevel() => SkipLevelOffer.Offer(Game, () =>
    {
        Time.timeScale = 1f;
        Hide();
    }, FirebaseManager.RewardFor.SkipPause);

    public void OnClickMusicButton() => Tick(musicTick, AudioManager.KEY_MUSIC);
    public void OnClickSoundButton() => Tick(soundFxTick, AudioManager.KEY_SOUND);
    public void OnClickVibrationButton() => Tick(vibration, AudioManager.KEY_VIBRATION);

    /// <summary>A tick shows while its key is absent, that is while the setting is on.</summary>
    private static void Tick(Image? tick, string key)
    {
        if (tick is not null) tick.gameObject.SetActive(!PlayerPrefs.HasKey(key));
    }
}
