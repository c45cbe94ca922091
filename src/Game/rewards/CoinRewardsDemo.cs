using System.Collections;
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using Ui = MotoKestrel.Engine.UI.UI;

namespace MotoKestrel.Game;

/// <summary>
/// A screen for looking at the coin rewards at work (developer option "--coin-demo"; "--coin-demo popup"
/// also opens the coins-short pop-up): the money bar and the balance display, the free-coin and video-coin
/// buttons, and over and over a grant whose "+amount" text flies into the balance, which then counts
/// up, plus the single flying coin. The demo keeps its coins in memory: the player's store is not touched.
/// </summary>
public sealed class CoinRewardsDemo : Component
{
    public const string Option = "coin-demo";

    public ButtonCoin buttonCoin { get; private set; } = null!;
    public CoinButton moneyBar { get; private set; } = null!;
    public ButtonFreeCoin freeCoin { get; private set; } = null!;
    public ButtonVideoCoin videoCoin { get; private set; } = null!;
    public VideoRewardCoin videoReward { get; private set; } = null!;
    public AddCoinAnimation flyingCoin { get; private set; } = null!;
    public PopupBuyCoin popup { get; private set; } = null!;
    private Canvas _canvas = null!;

    /// <summary>The start-up step of "--coin-demo": the demo over whatever first screen the game opens on.</summary>
    internal static void StartStep(Runtime rt, GameOptions options)
    {
        if (!options.Extra.TryGetValue(Option, out var mode)) return;
        rt.Prefs = Preferences.InMemory();
        Build(rt, mode == "popup");
    }

    /// <summary>Builds the screen on a canvas of its own and starts granting coins.</summary>
    public static CoinRewardsDemo Build(Runtime rt, bool withPopup = false)
    {
        rt.MakeCurrent();
        var gm = GameplayManager.Instance!;
        gm.Money = 1250;
        // Above whatever first screen the game opens on.
        var canvas = Ui.CreateCanvas("Coin Rewards Demo", sortingOrder: 100);
        var demo = canvas.gameObject.AddComponent<CoinRewardsDemo>();
        demo._canvas = canvas;
        demo.Lay(canvas.rectTransform);
        if (withPopup) demo.popup.SetCoin(50);
        else demo.StartSequence(demo.Grants());
        return demo;
    }

    private void Lay(RectTransform root)
    {
        Kit.ArtImage(root, ArtPaths.Sky, "Sky").raycastTarget = false;
        (Vector2 pos, float scale)[] clouds = { (new(-700, 300), 1.2f), (new(560, 360), 0.9f), (new(-60, 170), 0.6f) };
        foreach (var (pos, scale) in clouds)
        {
            var c = Kit.Icon(root, ArtPaths.Cloud, 300 * scale, "Cloud");
            c.rectTransform.sizeDelta = new Vector2(300, 150) * scale;
            c.rectTransform.anchoredPosition = pos;
            c.color = Color.White.WithAlpha(0.9f);
        }

        moneyBar = CoinButton.Create(root);
        ((RectTransform)moneyBar.transform).Place("topLeft", new Vector2(60, -44));
        buttonCoin = ButtonCoin.Create(root);
        ((RectTransform)buttonCoin.transform).Place("topRight", new Vector2(-44, -44));

        Kit.Label(Kit.Box("Title", root, new Vector2(1000, 140)).Place("top", new Vector2(0, -150)), "Daily Coins", LabelStyle.Title, 104);

        var panel = Kit.Panel(root, new Vector2(1200, 520), PanelStyle.Light, "Coin Panel").Place("center", new Vector2(0, -130));
        Kit.Label(Kit.Box("Heading", panel, new Vector2(1080, 70)).Place("top", new Vector2(0, -40)), "Free coins every day", LabelStyle.Heading, 50);
        Kit.Label(Kit.Box("Caption", panel, new Vector2(1080, 50)).Place("top", new Vector2(0, -112)),
            "Take today's gift, or watch a video for <color=#D98A00>1000</color> more.", LabelStyle.Caption, 32);

        var size = new Vector2(320, 120);
        freeCoin = ButtonFreeCoin.Create(panel, size);
        ((RectTransform)freeCoin.transform).Place("bottom", new Vector2(-360, 70));
        videoCoin = ButtonVideoCoin.Create(panel, size);
        ((RectTransform)videoCoin.transform).Place("bottom", new Vector2(0, 70));
        videoReward = VideoRewardCoin.Create(panel, size);
        ((RectTransform)videoReward.transform).Place("bottom", new Vector2(360, 70));

        // A chest of coins in the middle of the panel, where the single flying coin starts.
        var chest = Kit.Icon(panel, ArtPaths.IconCoin, 110, "Big Coin");
        chest.rectTransform.Place("center", new Vector2(0, 27));
        flyingCoin = AddCoinAnimation.Create(panel, 110);
        ((RectTransform)flyingCoin.transform).Place("center", new Vector2(0, 27));

        popup = PopupBuyCoin.Create(root);
    }

    private IEnumerator Grants()
    {
        var gm = GameplayManager.Instance!;
        // A grant every 0.8 s, so that at any moment a text is flying and the balance is counting.
        while (true)
        {
            gm.CallTextAddCoin(freeCoin.transform, _canvas.transform, 300, () => gm.CoinDoTween(300, 1f));
            yield return new WaitRealSeconds(0.8f);
            gm.CallTextAddCoin(videoCoin.transform, _canvas.transform, 1000, () => gm.CoinDoTween(1000, 1f));
            yield return new WaitRealSeconds(0.4f);
            // The money bar shows the balance each time its screen shows.
            moneyBar.gameObject.SetActive(false);
            moneyBar.gameObject.SetActive(true);
            flyingCoin.gameObject.SetActive(true);
            yield return new WaitRealSeconds(0.4f);
        }
    }
}
