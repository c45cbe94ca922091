/*
 * Keeps one persistent canvas in step with the state of HouseAds, which decides what is showing
 * and when it may close. Create builds all the objects once, hidden, and OnLateFrame then compares
 * the current ad and banner with what was last drawn and changes only what differs. Clicks travel
 * the other way: the buttons call the shown ad or the banner, and the result appears at the next
 * sync. The _shown field joins the two directions, as SyncFullScreen sets it and the button
 * handlers read it. The debug keys and the scripted demo only ask for ads and draw nothing
 * themselves.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;

namespace MotoKestrel.Game;

/// <summary>
/// Draws the house ads on a canvas above every screen: the full-screen ad (a dark backdrop that
/// takes every click, a card with the creative, the countdown, a close button that appears when the
/// ad may be closed) and the banner strip at the top or bottom centre. Esc closes a closable ad;
/// while a full-screen ad is up no key reaches the screens below it and the game's clock is held.
/// With <c>--ads</c> on the command line, F9 asks for a rewarded video through the game's entry
/// point and F10 for an interstitial straight from the adapter (both for trying the paths by hand).
/// </summary>
public sealed class HouseAdOverlay : Component
{
    /// <summary>
    /// Has to stay above the order of the game's other canvases, or they would draw over the ad.
    /// </summary>
    public const int SortingOrder = 1000;
    /// <summary>
    /// The header, body and status widths are derived from this, so a new width carries over to
    /// them, while their heights and offsets are fixed numbers.
    /// </summary>
    public static readonly Vector2 CardSize = new(1200, 680);
    /// <summary>
    /// Shares its height with BannerRoom, so the strip is as tall as the 125 units taken from a
    /// panel.
    /// </summary>
    public static readonly Vector2 BannerSize = new(1100, BannerRoom.BannerHeight);

    private HouseAds _ads = null!;
    private bool _debugKeys;

    private SceneObject _full = null!;
    private Image _header = null!;
    private Text _title = null!, _body = null!, _status = null!, _closeCountdown = null!;
    private Button _close = null!, _cta = null!;
    /// <summary>
    /// The ad now drawn, or null; the buttons act on this one.
    /// </summary>
    private HouseAdView? _shown;

    private RectTransform _banner = null!;
    private Image _bannerImage = null!;
    private Text _bannerTitle = null!, _bannerBody = null!;
    /// <summary>
    /// The creative last drawn on the strip, kept so that its colour and texts are set only when it
    /// changes.
    /// </summary>
    private HouseCreative? _bannerCreative;
    /// <summary>
    /// The texts last written, so the labels are not assigned again on every frame.
    /// </summary>
    private string _lastStatus = "", _lastCountdown = "";

    /// <summary>Debug reward callbacks that ran (tests and the log read it).</summary>
    public int DebugRewardsPaid { get; private set; }

    public Canvas Canvas { get; private set; } = null!;

    internal SceneObject FullScreen => _full;
    internal RectTransform BannerStrip => _banner;
    internal Text Status => _status;
    internal Button CloseButton => _close;

    /// <summary>Builds the overlay for the house ads of the runtime.</summary>
    public static HouseAdOverlay Create(Runtime rt, HouseAds ads, bool debugKeys)
    {
        var canvas = UI.CreateCanvas("HouseAdCanvas", SortingOrder);
        // Keeps the overlay, and an ad that is up, across scene loads.
        SceneObject.DontDestroyOnLoad(canvas.gameObject);
        var overlay = canvas.gameObject.AddComponent<HouseAdOverlay>();
        // OnLateFrame uses _ads without a null test, so it must be assigned before the component
        // gets its first frame.
        overlay._ads = ads;
        overlay._debugKeys = debugKeys;
        overlay.Canvas = canvas;
        overlay.Build();
        return overlay;
    }

    /// <summary>
    /// Returns null when the library lacks the picture. The callers then leave the image unsliced
    /// or use a plain colour, so the overlay also works without art.
    /// </summary>
    private static Sprite? Art(string path) => ArtLibrary.Sprites.TryGetValue(path, out var s) ? s : null;

    private void Build()
    {
        var root = transform;

        // Banner strip first, so a full-screen ad draws over it.
        var bannerObj = UI.Create("Banner", root);
        _banner = bannerObj.Rect(new Vector2(0.5f, 0f), Vector2.Zero, BannerSize);
        _bannerImage = bannerObj.AddComponent<Image>();
        _bannerImage.sprite = Art(ArtPaths.RoundWhite);
        if (_bannerImage.sprite is not null) _bannerImage.type = Image.Type.Sliced;
        var bannerButton = bannerObj.AddComponent<Button>();
        // A scale of 1 keeps the whole strip from changing size when pressed.
        bannerButton.pressScale = 1f;
        // The banner is looked up at the click, not captured here.
        bannerButton.onClick.AddListener(() => _ads.Banner.Click());
        var tag = UI.CreateText("Tag", _banner, "", 26);
        Localized.Set(tag, "ads.tag");
        tag.gameObject.Rect(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(70, 40));
        tag.fontStyle = FontStyle.Bold;
        _bannerTitle = UI.CreateText("Title", _banner, "", 44, TextAnchor.MiddleLeft);
        _bannerTitle.gameObject.Rect(new Vector2(0f, 0.5f), new Vector2(130, 20), new Vector2(900, 56));
        _bannerTitle.fontStyle = FontStyle.Bold;
        _bannerBody = UI.CreateText("Body", _banner, "", 30, TextAnchor.MiddleLeft);
        _bannerBody.gameObject.Rect(new Vector2(0f, 0.5f), new Vector2(130, -28), new Vector2(900, 40));
        bannerObj.SetActive(false);

        // Full-screen ad.
        _full = UI.Create("FullScreenAd", root);
        _full.Stretch();
        var backdrop = _full.AddComponent<Image>();
        backdrop.color = new Color(6, 10, 22, 235); // takes every click meant for the game underneath

        var card = UI.Create("Card", _full.transform);
        var cardRect = card.Rect(new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        var cardImage = card.AddComponent<Image>();
        cardImage.sprite = Art(ArtPaths.PanelDark);
        if (cardImage.sprite is not null) cardImage.type = Image.Type.Sliced;
        else cardImage.color = Palette.Navy;

        _header = UI.CreateImage("Header", cardRect, Palette.Orange, Art(ArtPaths.RoundWhite));
        if (_header.sprite is not null) _header.type = Image.Type.Sliced;
        // Lets clicks pass through the decoration to what lies behind it.
        _header.raycastTarget = false;
        // 1200 - 80 gives a width of 1120, which leaves 40 units on either side of the card.
        _header.gameObject.Rect(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(CardSize.X - 80, 260));

        var badgeBack = UI.CreateImage("BadgeBack", _header.transform, new Color(0, 0, 0, 110), Art(ArtPaths.RoundWhite));
        if (badgeBack.sprite is not null) badgeBack.type = Image.Type.Sliced;
        badgeBack.raycastTarget = false;
        badgeBack.gameObject.Rect(new Vector2(0f, 1f), new Vector2(24, -20), new Vector2(90, 48));
        var badge = UI.CreateText("Badge", badgeBack.transform, "", 30);
        Localized.Set(badge, "ads.tag");
        badge.fontStyle = FontStyle.Bold;
        badge.color = Color.White;
        badge.gameObject.Stretch();

        _title = UI.CreateText("Title", _header.transform, "", 88);
        _title.gameObject.Stretch();
        _title.fontStyle = FontStyle.Bold;
        _title.color = Color.White;
        _title.shadowOffset = new Vector2(0, -4);

        _body = UI.CreateText("Body", cardRect, "", 48);
        _body.gameObject.Rect(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(CardSize.X - 120, 80));
        _body.color = Palette.SkyPale;

        _cta = UI.CreateButton("LearnMore", cardRect, "Learn more", Art(ArtPaths.Button(KitColor.Green)));
        _cta.gameObject.Rect(new Vector2(0.5f, 0f), new Vector2(0, 140), new Vector2(420, 110));
        var ctaLabel = _cta.GetComponentInChildren<Text>()!;
        Localized.Set(ctaLabel, "ads.learn_more");
        ctaLabel.color = Color.White;
        ctaLabel.fontSize = 44;
        ctaLabel.fontStyle = FontStyle.Bold;
        // One listener serves every ad, because _shown is read at the click; with no ad it does
        // nothing.
        _cta.onClick.AddListener(() => _shown?.Click());

        _status = UI.CreateText("Status", cardRect, "", 40);
        _status.gameObject.Rect(new Vector2(0.5f, 0f), new Vector2(0, 45), new Vector2(CardSize.X - 120, 60));
        _status.color = Palette.OrangeLight;

        _closeCountdown = UI.CreateText("CloseCountdown", _full.transform, "", 48);
        // Same anchor, offset and size as the close button, which takes the number's place when
        // the ad may be closed.
        _closeCountdown.gameObject.Rect(new Vector2(1f, 1f), new Vector2(-90, -90), new Vector2(110, 110));
        _closeCountdown.color = Palette.GreyLight;

        _close = UI.CreateButton("Close", _full.transform, null, Art(ArtPaths.CircleWhite), Palette.GreyLight);
        _close.gameObject.Rect(new Vector2(1f, 1f), new Vector2(-90, -90), new Vector2(110, 110));
        var x = UI.CreateImage("Icon", _close.transform, Palette.Navy, Art(ArtPaths.IconClose));
        x.raycastTarget = false;
        x.gameObject.Rect(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        // Without the icon the empty image is made transparent, so that it does not show as a
        // block, and a letter X is drawn instead.
        if (x.sprite is null) { x.color = Color.Transparent; var t = UI.CreateText("X", _close.transform, "X", 56); t.color = Palette.Navy; t.gameObject.Stretch(); }
        _close.onClick.AddListener(() => _shown?.Close());
        // Esc (or B) closes a closable ad and nothing else: the ad bars every key shortcut of the screens below.
        var esc = _close.gameObject.AddComponent<KeyShortcut>();
        esc.key = "Escape";
        esc.pad = "B";
        // Sits on the full-screen object, so it is active only while an ad is up.
        _full.AddComponent<ShortcutBarrier>();

        // Must be hidden here: _shown starts as null, so with no ad SyncFullScreen sees no change
        // and would leave it visible.
        _full.SetActive(false);
    }

    protected internal override void OnLateFrame()
    {
        SyncFullScreen();
        SyncBanner();
        if (_debugKeys) DebugKeys();
        // With "rewarded@2" this fires on the first late frame at or after 2 real seconds.
        if (!_demoDone && _ads.Options.Demo.Length > 0 && Time.realtimeSinceStartup >= _ads.Options.DemoAt)
        {
            // Set before asking, so the demo is tried once even if the request finds no manager
            // and does nothing.
            _demoDone = true;
            switch (_ads.Options.Demo)
            {
                case "rewarded": AskRewarded(); break;
                case "interstitial": AskInterstitial(); break;
                // Only "banner" is left here, as the option parser accepts just three kinds.
                default: MaxAds.Instance?.ShowBanner(null, null); break;
            }
        }
    }

    private bool _demoDone;

    private void SyncFullScreen()
    {
        var v = _ads.Current;
        // The fixed parts of the card are filled only when the ad changes; the status and
        // countdown below are checked on each frame.
        if (v != _shown)
        {
            _shown = v;
            _full.SetActive(v is not null);
            if (v is not null)
            {
                _header.color = ColourOf(v.Creative);
                _title.text = v.Creative.Title;
                _body.text = v.Creative.Body;
                // A marker that differs from the real texts, even an empty one, so both labels are
                // rewritten for the new ad.
                _lastStatus = _lastCountdown = "\u0001";
            }
        }
        if (v is null) return;

        // The order matters: the first arm takes a rewarded ad still counting down, so the second
        // means the reward was paid. Rounding up shows 2.3 seconds as 3 and keeps 0 from appearing
        // while time remains.
        var status = v.Kind switch
        {
            HouseAdKind.Rewarded when !v.RewardPaid => Strings.Format("ads.reward_in", Math.Ceiling(v.SecondsUntilReward)),
            HouseAdKind.Rewarded => Strings.Get("ads.reward_earned"),
            HouseAdKind.AppOpen => Strings.Get("ads.welcome"),
            _ => v.CanClose ? "" : Strings.Get("ads.close_soon"),
        };
        if (status != _lastStatus) { _status.text = status; _lastStatus = status; }

        var canClose = v.CanClose;
        if (_close.gameObject.activeSelf != canClose) _close.gameObject.SetActive(canClose);
        // The number goes blank in the same pass that shows the close button, so the two do not
        // overlap.
        var countdown = canClose ? "" : Math.Ceiling(v.SecondsUntilClose).ToString(CultureInfo.InvariantCulture);
        if (countdown != _lastCountdown) { _closeCountdown.text = countdown; _lastCountdown = countdown; }
    }

    private void SyncBanner()
    {
        var b = _ads.Banner;
        var show = b.IsShowing;
        if (_banner.gameObject.activeSelf != show) _banner.gameObject.SetActive(show);
        if (!show) return;
        var top = b.Position == BannerPosition.TopCenter;
        var anchor = new Vector2(0.5f, top ? 1f : 0f);
        // Build places the strip at the bottom, with anchor (0.5, 0). It is placed again only when
        // the position changes, for example to (0.5, 1) for the top.
        if (_banner.anchorMin != anchor) _banner.Set(anchor, anchor, anchor, Vector2.Zero, BannerSize);
        // A banner that is showing must have a creative, because this branch reads it unchecked.
        if (b.Creative != _bannerCreative)
        {
            _bannerCreative = b.Creative;
            // Keeps 65 percent of the creative's colour and takes 35 percent from navy.
            _bannerImage.color = Color.Lerp(ColourOf(b.Creative!), Palette.Navy, 0.35f);
            _bannerTitle.text = b.Creative!.Title;
            _bannerBody.text = b.Creative.Body;
        }
    }

    /// <summary>
    /// Unpacks red, green and blue from the low 24 bits: 0xFF8000 gives 255, 128, 0. The byte casts
    /// drop the higher bits.
    /// </summary>
    private static Color ColourOf(HouseCreative c) => new((byte)(c.Colour >> 16), (byte)(c.Colour >> 8), (byte)c.Colour);

    private void DebugKeys()
    {
        if (Input.GetKeyDown(Keys.F9)) AskRewarded();
        if (Input.GetKeyDown(Keys.F10)) AskInterstitial();
    }

    /// <summary>
    /// Takes the same route as the game's own rewarded videos, through GameplayManager and its ad
    /// pacing. AddCoin is only the reason passed along: the callback counts and logs, and adds no
    /// coins itself.
    /// </summary>
    private void AskRewarded()
    {
        if (GameplayManager.Instance is not { } game) return;
        Log.Info("Debug: rewarded video asked for");
        game.ShowVideoReward(() =>
        {
            DebugRewardsPaid++;
            Log.Info("Debug: rewarded video paid its reward");
        }, FirebaseManager.RewardFor.AddCoin);
    }

    /// <summary>
    /// Calls the adapter directly, so the interstitial gates of AdPacing are not consulted. Without
    /// an adapter the request is silently ignored.
    /// </summary>
    private void AskInterstitial()
    {
        if (MaxAds.Instance is not { } ads) return;
        Log.Info("Debug: interstitial asked for");
        ads.ShowInterstitial();
    }
}
