/*
 * Runs the victory screen from activation to hiding. Open activates the object, fills in the time
 * and queues the stars and the coin count, while OnShown starts the balance text, win effects,
 * music snapshot, banner and button pulses. Tweens ignore the time scale and the waits use real or
 * unscaled time, so a slowed or frozen game does not hold the presentation up. OnHidden cancels
 * the tweens and the count and resets much of the look for the next showing. The buttons hide the
 * panel first or last and pass the next step to UIManager or RxManager.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// The victory screen after the last map of an arena: win effects, up to three stars with a sound
/// each, the balance, a coin count-up, and the next map, replay, map list and double-coin buttons.
/// Its own presentation (<see cref="Open"/>) calls the star and count-up operations.
/// </summary>
public sealed class EndMapPanel : Component, IEndMapScreen
{
    public const float CountSeconds = 2f;

    public SceneObject? _1sao, _2sao, _3sao, bestTime;
    public Text? _1StarText, _2StarText, _3StarText;
    public SceneObject? efectWin1, efectWin2, efectWin3;
    public Text? textCoin, textCoinX2, coinText, textBestTime;
    public SceneObject? efectStar1, efectStar2, efectStar3;
    public AudioSource? audioSourceWin;
    public AudioClip? audioStarOne, audioStarTwo, audioStarThree;
    public AudioMixerSnapshot? snapWin;
    public Button? buttonMap, buttonReplay, buttonTapToPlay, buttonNext, buttonX2Coin;
    public SceneObject? ratePanel;
    [NonSerialized] public int score;

    /// <summary>
    /// Pulse tweens carry no target, so Tweens.Kill(this) misses them; OnHidden stops them through
    /// this list.
    /// </summary>
    private readonly List<Tween> _pulses = new();
    /// <summary>
    /// The running coin count, or null when none runs.
    /// </summary>
    private Sequence? _count;

    protected override void OnCreated()
    {
        buttonMap?.onClick.AddListener(OnClickMap);
        buttonReplay?.onClick.AddListener(OnClickReplay);
        // Next and tap-to-play share one handler, so both lead to the next map.
        buttonNext?.onClick.AddListener(OnClickNextBtn);
        buttonTapToPlay?.onClick.AddListener(OnClickNextBtn);
        buttonX2Coin?.onClick.AddListener(OnClickx2Coin);
    }

    /// <summary>Shows the screen and plays its presentation: stars one by one, then the coins counted up.</summary>
    public void Open(int stars, int coins, float time)
    {
        gameObject.SetActive(true);
        if (textBestTime is not null) textBestTime.text = time > 0 ? ButtonSelectMapScript.TimeText(time) : "";
        Show(bestTime, time > 0);
        // The target lets OnHidden cancel stars and coins still to come when the panel closes
        // early.
        var seq = Tweens.Sequence().SetUpdate(true).SetTarget(this);
        // With three stars they appear at 0.4, 0.75 and 1.1 seconds and the coins start at 1.45;
        // with none the coins start at 0.4.
        seq.AppendInterval(0.4f);
        if (stars >= 1) seq.AppendCallback(ActiveEfectInStar1).AppendInterval(0.35f);
        if (stars >= 2) seq.AppendCallback(ActiveEfectInStar2).AppendInterval(0.35f);
        if (stars >= 3) seq.AppendCallback(ActiveEfectInStar3).AppendInterval(0.35f);
        seq.AppendCallback(() => ShowAddCoin(coins));
    }

    protected override void OnShown()
    {
        var game = GameplayManager.Existing;
        StartSequence(BalanceAtEndOfFrame());
        StartSequence(WinEffects());
        snapWin?.TransitionTo(0.5f);
        game?.ShowFullBannerWin();
        // Only maps above LEVEL_X2COIN show the double-coin button, and there tap-to-play follows
        // two seconds later. Without a game or on lower maps this method leaves tap-to-play
        // hidden.
        if (game is not null && game.Map > GameplayManager.LEVEL_X2COIN)
        {
            Show(buttonX2Coin, true);
            Tweens.Delay(2f, () => Show(buttonTapToPlay, true)).SetUpdate(true).SetTarget(this);
        }
        else Show(buttonX2Coin, false);
        Pulse(buttonX2Coin);
        Pulse(buttonNext);
        if (game?.CanShowRate == true) Show(ratePanel, true);
    }

    protected override void OnHidden()
    {
        Show(_1sao, false); Show(_2sao, false); Show(_3sao, false);
        Show(efectWin1, false); Show(efectWin2, false); Show(efectWin3, false);
        Show(bestTime, false);
        Show(buttonTapToPlay, false);
        // Must run before the scales are reset below, or a live pulse would overwrite them.
        foreach (var t in _pulses) t.Kill();
        _pulses.Clear();
        if (_count is not null) StopSequence(_count);
        _count = null;
        Tweens.Kill(this);
        // A killed pulse can stop anywhere between 1 and 1.2, so the normal size is put back by
        // hand.
        if (buttonX2Coin is not null) buttonX2Coin.transform.localScale = Vector2.One;
        if (buttonNext is not null) buttonNext.transform.localScale = Vector2.One;
    }

    private System.Collections.IEnumerator BalanceAtEndOfFrame()
    {
        // Reading the balance at the end of the frame includes coins credited earlier in that same
        // frame.
        yield return WaitEndOfFrame.Instance;
        if (textCoin is not null) textCoin.text = (GameplayManager.Existing?.Money ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    private System.Collections.IEnumerator WinEffects()
    {
        for (var i = 0; i < 3; i++)
        {
            yield return new WaitRealSeconds(1.8f);
            // Switching off and on again makes every round a fresh activation, at about 1.8, 3.6
            // and 5.4 seconds.
            foreach (var e in new[] { efectWin1, efectWin2, efectWin3 }) { Show(e, false); Show(e, true); }
        }
    }

    /// <summary>
    /// Loops without end: half a second up to 1.2, one second back to 1. The caller's button may be
    /// null.
    /// </summary>
    private void Pulse(Button? b)
    {
        if (b is null) return;
        var seq = Tweens.Sequence().SetUpdate(true).SetLoops(-1);
        seq.Append(Tweens.Scale(b.transform, 1.2f, 0.5f)).Append(Tweens.Scale(b.transform, 1f, 1f));
        _pulses.Add(seq);
    }

    private void OnClickMap()
    {
        gameObject.SetActive(false);
        // Back among the menus: the garage, where the next map is played from.
        UIManager.Instance?.SetStateGaraPanel(true);
    }

    private void OnClickReplay()
    {
        RxManager.clickPlayAgain.Publish(true);
        gameObject.SetActive(false);
    }

    private void OnClickNextBtn()
    {
        var game = GameplayManager.Existing;
        gameObject.SetActive(false);
        // The panel is already hidden here, so past MAX_MAP the click only closes it; a Map equal
        // to MAX_MAP still goes on.
        if (game is null || game.Map > game.MAX_MAP) return;
        // The next map is requested inside the callback given to the loading screen, not directly
        // by the click.
        RxManager.loadingScreen.Publish(() => RxManager.nextMap.Publish(true));
    }

    public void OnClickHomeBtn()
    {
        gameObject.SetActive(false);
        UIManager.Instance?.SetStateHomePanel(true, false);
    }

    private void OnClickx2Coin()
    {
        if (textCoin is not null) textCoin.text = (GameplayManager.Existing?.Money ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    public void ActiveEfectInStar1() => Star(efectStar1, _1sao, audioStarOne);
    public void ActiveEfectInStar2() => Star(efectStar2, _2sao, audioStarTwo);
    public void ActiveEfectInStar3() => Star(efectStar3, _3sao, audioStarThree);

    private void Star(SceneObject? effect, SceneObject? star, AudioClip? clip)
    {
        Show(effect, true);
        Show(star, true);
        audioSourceWin?.PlayOneShot(clip);
    }

    public void SetText1Star(int time) => SetStarText(_1StarText, time);
    public void SetText2Star(int time) => SetStarText(_2StarText, time);
    public void SetText3Star(int time) => SetStarText(_3StarText, time);

    private static void SetStarText(Text? t, int time)
    {
        if (t is not null) t.text = time.ToString(CultureInfo.InvariantCulture) + " sec.";
    }

    /// <summary>
    /// For 50 coins the doubled text reads 100 at once, while the other text counts from 0 to 50.
    /// </summary>
    public void ShowAddCoin(int coin)
    {
        if (textCoinX2 is not null) textCoinX2.text = (2 * coin).ToString(CultureInfo.InvariantCulture);
        ShowAddX2Coin(0, coin);
    }

    /// <summary>Counts the coin text from <paramref name="start"/> to <paramref name="coin"/> over two seconds: "+" and the whole part of the value reached.</summary>
    public void ShowAddX2Coin(int start, int coin)
    {
        // Stops an earlier count first, otherwise two would write the same text in turn.
        if (_count is not null) StopSequence(_count);
        _count = StartSequence(CountUp(start, coin));
    }

    /// <summary>
    /// Sets the value from the elapsed share of the time, not by adding steps, so the frame rate
    /// does not change the result. From 0 to 50, after 0.5 seconds, it gives 12.5 and shows +12.
    /// </summary>
    private System.Collections.IEnumerator CountUp(int start, int coin)
    {
        var t = 0f;
        while (true)
        {
            // Ends on the exact amount, since the last frame usually overshoots the two seconds.
            if (t >= CountSeconds)
            {
                score = coin;
                SetCount(coin);
                // Clears the handle so nobody stops a finished count. The first pass always yields
                // at t = 0, so this cannot run before ShowAddX2Coin has stored the handle.
                _count = null;
                yield break;
            }
            score = (int)(start + (coin - start) * t / CountSeconds);
            SetCount(score);
            yield return null;
            t += Time.unscaledDeltaTime;
        }
    }

    private void SetCount(int v)
    {
        if (coinText is not null) coinText.text = "+" + v.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Switches the whole object of a button, not just the component; fields left unassigned are
    /// skipped.
    /// </summary>
    private static void Show(Component? c, bool b)
    {
        if (c.Alive()) c.gameObject.SetActive(b);
    }

    private static void Show(SceneObject? o, bool b)
    {
        if (o.Alive()) o.SetActive(b);
    }
}
