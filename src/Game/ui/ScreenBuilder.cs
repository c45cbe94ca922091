/*
 * Creates the canvas that holds the game's screens, then fills it and hands the finished panels to
 * the UIManager. Build is the entry point: it runs the builders one after another, and their order
 * sets both what draws on top and which earlier panels a later step can link to. The small helpers
 * for screens, veils, buttons, labels and shortcuts are shared by the builders, the shops
 * included. The home, loading, notice and data error screens are put together here as well, each
 * by a method that creates the widgets and assigns them to a panel component.
 */
using Microsoft.Xna.Framework;
using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;
using MotoKestrel.Game.Art;
using MotoKestrel.Game.UIKit;
using Image = MotoKestrel.Engine.UI.Image;
using Ui = MotoKestrel.Engine.UI.UI;
using UiKit = MotoKestrel.Game.UIKit.Kit;

namespace MotoKestrel.Game;

/// <summary>
/// Builds the game's screens on one canvas (1920×1080 design, kept whole on any aspect: 4:3 grows
/// the canvas upwards, 21:9 sideways, and every screen pins its parts to the edges it belongs to).
/// Each panel is built hidden with its fields set, so that its handlers bind the finished parts.
/// Draw order, bottom to top: home, race display, game over, garage and its screens, shops, pause, settings, quit prompt, power-up offer, the reward screens and prompts, loading, error, notices.
/// </summary>
public static partial class ScreenBuilder
{
    public const string CanvasName = "Screens";

    /// <summary>
    /// Returns the UIManager with its panels assigned. It needs an existing UIManager instance, and
    /// calling it again while the canvas is alive changes nothing.
    /// </summary>
    public static UIManager Build()
    {
        var ui = UIManager.Instance!;
        // Two tests, because a canvas that was destroyed still leaves a non-null reference. In
        // that case the screens are built anew and the manager's fields are overwritten.
        if (ui.rectCanvas is not null && ui.rectCanvas.gameObject.Alive()) return ui;
        var canvas = Ui.CreateCanvas(CanvasName, sortingOrder: 10);
        // The manager keeps references to these panels, so the canvas has to survive scene changes
        // along with them.
        SceneObject.DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.rectTransform;
        ui.rectCanvas = root;
        // Without an audio manager or mixer the three snapshots are simply null. The builders take
        // nullable snapshots, so the screens are built all the same.
        var mixer = AudioManager.Instance?.audioMixed;
        var menu = mixer?.FindSnapshot("Menu");
        var race = mixer?.FindSnapshot("Race");
        var paused = mixer?.FindSnapshot("Paused");

        ui.homePanel = BuildHome(root, menu);
        ui.gameplayPanel = BuildGameplay(root, race);
        // The result panel sits inside the home screen but needs the race display's result list,
        // so the link can be made only after both have been built.
        if (ui.homePanel.resultPanel is { } results) results.parrentResultChildRoot = ui.gameplayPanel.listResult?.transform;
        ui.gameOverPanel = BuildGameOver(root, paused);
        BuildGarageScreens(root, ui, menu);
        BuildShops(root, ui, menu);
        ui.pausePanel = BuildPause(root, paused, race);
        ui.settingsPanel = BuildSettings(root);
        ui.quitPrompt = BuildQuit(root);
        var powerUps = BuildPowerUpPopup(root);
        // Has to come after the garage screens: the parts panel is tested for null here, and
        // assigning the popup any earlier could silently skip the link.
        if (ui.partsPanel is not null) ui.partsPanel.PopupBuyPowerUp = powerUps;
        BuildRewards(ui, root, menu);
        ui.loadingPanel = BuildLoading(root, menu, race);
        ui.dataErrorPanel = BuildDataError(root);
        ui.noticeBoard = BuildNotice(root);

        // Created now (hidden again at once), so that the race display listens to the hub from the start
        // and the loading screen is ready for the first action.
        ui.gameplayPanel.gameObject.SetActive(true);
        // The first activation is what lets the panel's handlers run, and every field has been
        // assigned by then. Moving this pair up, before the panels are linked, would run them on
        // unfinished parts.
        ui.gameplayPanel.gameObject.SetActive(false);
        // Not switched off again, unlike the race display: the loading screen is still active when
        // Build returns.
        ui.loadingPanel.gameObject.SetActive(true);
        return ui;
    }

    // ---------------- helpers ----------------

    /// <summary>
    /// A hidden template of pooled tiles under <paramref name="holder"/>, of <paramref name="size"/>; in a layout
    /// group it asks for that size (<paramref name="inLayout"/>).
    /// </summary>
    internal static (SceneObject o, RectTransform rt) TileTemplate(Transform holder, string name, Vector2 size, bool inLayout)
    {
        var o = Ui.Create(name, holder);
        // Switched off before the caller adds components, so their handlers do not run on the
        // template itself.
        o.SetActive(false);
        var rt = (RectTransform)o.transform;
        rt.sizeDelta = size;
        if (inLayout)
        {
            // A layout group sizes its children by their preferred size, so the size is given here
            // as well as in sizeDelta. Tiles placed without a group do without this component.
            var le = o.AddComponent<LayoutElement>();
            le.preferredWidth = size.X;
            le.preferredHeight = size.Y;
        }
        return (o, rt);
    }

    /// <summary>A hidden full-screen panel under the canvas.</summary>
    internal static RectTransform Screen(RectTransform root, string name)
    {
        var o = Ui.Create(name, root);
        // Hidden before any panel component is added, so those components first wake when the
        // screen is shown, with their fields filled in. A caller that forgets to activate the
        // screen sees nothing at all.
        o.SetActive(false);
        var rt = (RectTransform)o.transform;
        rt.Stretch();
        return rt;
    }

    /// <summary>A plain UI rectangle at a named anchor of its parent.</summary>
    internal static RectTransform Rect(Transform parent, string name, string anchor, Vector2 pos, Vector2 size) =>
        UiKit.Box(name, parent, size).Place(anchor, pos);

    /// <summary>A translucent navy veil over everything below that also takes the pointer.</summary>
    internal static Image Veil(RectTransform parent, float alpha = 0.55f)
    {
        // It covers only siblings created earlier, so call this after the background and before
        // the widgets that should stay bright.
        var img = Ui.Create<Image>("Veil", parent);
        img.color = Palette.Navy.WithAlpha(alpha);
        img.rectTransform.Stretch();
        return img;
    }

    /// <summary>
    /// Makes a kit button and places it at a named anchor of the parent. A null icon gives a button
    /// with text alone. The result is the kit wrapper; panel fields and click handling use its
    /// inner button.
    /// </summary>
    internal static KitButton Button(Transform parent, UiText label, KitColor colour, string? icon, Vector2 size, string anchor, Vector2 pos, string? name = null)
    {
        var b = UiKit.Button(parent, label, colour, icon, size, name);
        ((RectTransform)b.transform).Place(anchor, pos);
        return b;
    }

    /// <summary>
    /// Makes two objects: a box called name, placed at the anchor, and inside it the text, called
    /// name plus " Text". The text is returned, so moving the whole label means moving its parent.
    /// </summary>
    internal static Text Label(Transform parent, string name, UiText text, LabelStyle style, int size, string anchor, Vector2 pos, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UiKit.Label(Rect(parent, name, anchor, pos, box), text, style, size, align, name + " Text");
        // A line too long for its box runs past the edges instead of wrapping, so a longer
        // translation stays on one line. Callers that want wrapping set it back afterwards.
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>
    /// Binds a key to a button by adding a KeyShortcut to the button's own object. The key is given
    /// by name, such as "Escape" or "Enter".
    /// </summary>
    private static void Shortcut(KitButton b, string key)
    {
        var k = b.gameObject.AddComponent<KeyShortcut>();
        k.button = b.button;
        k.key = key;
    }

    // ---------------- home ----------------

    private static HomePanel BuildHome(RectTransform root, AudioMixerSnapshot? snap)
    {
        var rt = Screen(root, "Home");
        // Only scenery, so it lets the pointer through. Clouds and hills follow at once, which
        // puts them in front of the sky and behind the widgets.
        UiKit.ArtImage(rt, ArtPaths.Sky, "Sky").raycastTarget = false;
        AddClouds(rt);
        AddHills(rt);
        var home = rt.gameObject.AddComponent<HomePanel>();
        home.snapHome = snap;

        var basic = Ui.Create("Home Basic", rt);
        ((RectTransform)basic.transform).Stretch();
        // Groups the normal home content under one object, so that it can be swapped as a whole
        // for the result view built at the end of this method.
        home.homeBasicPanel = basic;
        // The music component sits on this group and not on the screen, so the cue follows
        // whichever of the two views is active: Home here, Result below.
        basic.AddComponent<PlayMusicOnActive>().cue = MusicCue.Home;
        var b = (RectTransform)basic.transform;

        Label(b, "Title", L("game.title"), LabelStyle.Title, 132, "top", new Vector2(0, -70), new Vector2(1400, 170));
        Label(b, "Subtitle", L("home.subtitle"), LabelStyle.Light, 40, "top", new Vector2(0, -238), new Vector2(1200, 60));

        // Shows 0 coins when no GameplayManager exists yet. The counter is kept on the panel,
        // which can update it later.
        var coins = UiKit.CoinCounter(b, GameplayManager.Instance?.Money ?? 0, withPlus: false, size: new Vector2(340, 84));
        ((RectTransform)coins.transform).Place("topRight", new Vector2(-48, -48));
        home.coinCounter = coins;
        // Turns the counter into a button that opens the coin shop, with the coin picture as its
        // target graphic.
        var coinButton = coins.gameObject.AddComponent<Button>();
        coinButton.targetGraphic = coins.coin;
        coinButton.onClick.AddListener(CoinShop.Open);

        // The race card in the middle: the map to play and the big race button.
        var card = UiKit.Panel(b, new Vector2(640, 380), PanelStyle.Dark, "Race Card").Place("center", new Vector2(-20, -30));
        Label(card, "Next Map", L("home.next_race"), LabelStyle.Caption, 30, "top", new Vector2(0, -34), new Vector2(560, 44)).color = Palette.SkyBottom;
        home.textMap = Label(card, "Map", Strings.L("home.map", 1), LabelStyle.Title, 84, "top", new Vector2(0, -82), new Vector2(560, 100));
        var raceButton = Button(card, L("home.race"), KitColor.Green, ArtPaths.IconPlay, new Vector2(460, 150), "bottom", new Vector2(0, 36), "Race Button");
        raceButton.gameObject.AddComponent<ButtonAnimation>().btnAnimation = raceButton.button;
        Shortcut(raceButton, "Enter");
        home.buttonRace = raceButton.button;

        // Side menu: shop, spin wheel and gifts.
        var shop = Button(b, L("home.shop"), KitColor.Orange, ArtPaths.IconCoin, new Vector2(320, 116), "left", new Vector2(60, 272), "Shop Button");
        home.buttonShop = shop.button;
        shop.gameObject.AddComponent<ButtonShop>();
        // ButtonShopScript needs its button assigned by hand. The skins button below carries the
        // same two components.
        shop.gameObject.AddComponent<ButtonShopScript>().button = shop.button;
        // The free-coin mark: a wrapper (shown or hidden as a whole) around a wobbling badge.
        var markHolder = Ui.Create<Image>("Free Coin Mark", shop.transform);
        markHolder.color = Color.Transparent;
        markHolder.raycastTarget = false;
        markHolder.rectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-10, -10), new Vector2(46, 46));
        var mark = UiKit.Badge(markHolder.transform, 1, KitColor.Red, 46, hideWhenZero: false);
        mark.gameObject.AddComponent<IconNoticationAnim>();
        home.notiFreeCoinInShopButton = markHolder;
        markHolder.gameObject.SetActive(false);
        // The side buttons are 136 units apart, their height of 116 plus a gap of 20, which gives
        // y values of 272, 136, 0 and -136.
        var skins = Button(b, L("home.skins"), KitColor.Blue, ArtPaths.IconCart, new Vector2(320, 116), "left", new Vector2(60, 136), "Skins Button");
        home.buttonSkins = skins.button;
        skins.gameObject.AddComponent<ButtonShop>();
        skins.gameObject.AddComponent<ButtonShopScript>().button = skins.button;
        home.buttonSpin = Button(b, L("home.spin"), KitColor.Purple, ArtPaths.IconSpin, new Vector2(320, 116), "left", new Vector2(60, 0), "Spin Button").button;
        home.buttonGift = Button(b, L("home.gifts"), KitColor.Red, ArtPaths.IconStar, new Vector2(320, 116), "left", new Vector2(60, -136), "Gift Button").button;
        // Desktop corner: settings and quit (Esc asks to quit as well).
        home.buttonSettings = Button(b, L("home.settings"), KitColor.Blue, null, new Vector2(300, 96), "bottomRight", new Vector2(-48, 200), "Settings Button").button;
        var quit = Button(b, L("home.quit"), KitColor.Grey, ArtPaths.IconClose, new Vector2(300, 96), "bottomRight", new Vector2(-48, 80), "Quit Button");
        Shortcut(quit, "Escape");
        home.buttonQuit = quit.button;

        // Right: the arena of the current map and the way to any map reached.
        BuildArenaWidget(b, "right", new Vector2(-70, 20));
        var maps = Button(b, L("maps.title"), KitColor.Blue, ArtPaths.IconFlag, new Vector2(320, 116), "bottom", new Vector2(-20, 150), "Maps Button");
        // The manager is looked up at click time instead of being captured, and a click does
        // nothing if there is none.
        maps.onClick.AddListener(() => UIManager.Instance?.SetStateMapPanel(true));

        home.panelAds = UiKit.Box("Banner Area", rt, new Vector2(0, 150)).Place("stretchBottom", Vector2.Zero);
        // Sets the strip explicitly: anchored to both bottom corners with a width of 0 on top of
        // that, it spans the full width and is 150 high. It belongs to the screen, not to the
        // basic group, so hiding that group does not hide it.
        home.panelAds.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 150));

        var result = Ui.Create("Home Result", rt);
        ((RectTransform)result.transform).Stretch();
        home.homeResultPanel = result;
        result.AddComponent<PlayMusicOnActive>().cue = MusicCue.Result;
        home.resultPanel = ResultPanel.Build((RectTransform)result.transform, null, snap, snap);
        // Home starts in its basic view. The result view is a later sibling and would cover the
        // basic one if both were active.
        result.SetActive(false);
        return home;
    }

    /// <summary>
    /// Adds five clouds that sway sideways without end. The sign of drift gives the direction of
    /// the first move, and scale sets the size.
    /// </summary>
    private static void AddClouds(RectTransform root)
    {
        (Vector2 pos, float scale, float drift)[] clouds = { (new(-720, 300), 1.3f, 70f), (new(660, 360), 1.0f, -50f), (new(-80, 450), 0.7f, 40f), (new(820, -40), 0.8f, -35f), (new(-860, -260), 0.9f, 45f) };
        var i = 0;
        foreach (var (pos, scale, drift) in clouds)
        {
            var img = UiKit.Icon(root, ArtPaths.Cloud, 300 * scale, "Cloud " + ++i);
            // The icon helper takes a single measure, so the real 2:1 shape is set here: scale 1.3
            // gives 390 by 195.
            img.rectTransform.sizeDelta = new Vector2(300, 150) * scale;
            img.rectTransform.anchoredPosition = pos;
            img.color = Color.White.WithAlpha(0.85f);
            // Since i was already raised for the name, the durations run from 8 to 12 seconds and
            // the clouds drift out of step. The first moves from x -720 to -650 in 8 seconds and
            // then back.
            Tweens.MoveAnchored(img.rectTransform, pos + new Vector2(drift, 0), 7f + i).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>Rolling hills along the bottom edge: big discs of the palette's greens, mostly below the screen.</summary>
    private static void AddHills(RectTransform root)
    {
        (string anchor, float x, float w, float h, Color c)[] hills =
        {
            ("bottomLeft", -260, 1300, 300, Palette.GreenLight.Mix(Palette.SkyBottom, 0.45f)),
            ("bottomRight", 300, 1500, 340, Palette.GreenLight.Mix(Palette.SkyBottom, 0.35f)),
            ("bottom", -420, 1500, 210, Palette.GreenLight.Mix(Palette.Green, 0.5f)),
            ("bottomRight", 160, 1200, 180, Palette.Green),
            ("bottomLeft", -380, 1100, 140, Palette.Green.Mix(Palette.GreenDark, 0.3f)),
        };
        var i = 0;
        // The array lists the hills from back to front, as later ones are drawn over earlier ones.
        foreach (var (anchor, x, w, h, c) in hills)
        {
            var img = Ui.Create<Image>("Hill " + ++i, root);
            img.sprite = MotoKestrel.Game.Art.ArtLibrary.Get(ArtPaths.CircleWhite);
            img.color = c;
            img.raycastTarget = false;
            // h is the visible height of the hill's top above the bottom edge.
            img.rectTransform.Place(anchor, new Vector2(x, -h * 1.2f));
            // With its bottom at -1.2 h and a height of 2.2 h, the disc's top comes out at h: for
            // h = 300 it is 660 high, starts 360 below the edge and peaks 300 above it.
            img.rectTransform.sizeDelta = new Vector2(w, h * 2.2f);
            // The pivot follows the anchor's side, so x shifts the hill's outer edge: -260 at the
            // bottom left starts it 260 units beyond the screen. The y of 0 makes the offset count
            // from the disc's bottom, which the height calculation relies on.
            img.rectTransform.pivot = new Vector2(anchor == "bottomRight" ? 1f : anchor == "bottomLeft" ? 0f : 0.5f, 0f);
        }
    }

    // ---------------- loading, notices, data errors ----------------

    private static LoadingPanel BuildLoading(RectTransform root, AudioMixerSnapshot? off, AudioMixerSnapshot? on)
    {
        var rt = Screen(root, "Loading");
        var coverObj = Ui.Create("Cover", rt);
        // Everything visible sits under this one group, so its alpha fades sky, title and bar
        // together, while the panel component stays on the screen object outside it.
        var cover = coverObj.AddComponent<CanvasGroup>();
        ((RectTransform)coverObj.transform).Stretch();
        UiKit.ArtImage(coverObj.transform, ArtPaths.Sky, "Sky");
        var c = (RectTransform)coverObj.transform;
        Label(c, "Title", L("game.title"), LabelStyle.Title, 120, "center", new Vector2(0, 110), new Vector2(1400, 160));
        var bar = UiKit.Bar(c, new Vector2(760, 44), KitColor.Orange);
        ((RectTransform)bar.transform).Place("center", new Vector2(0, -60));
        Label(c, "Hint", L("common.loading"), LabelStyle.Light, 38, "center", new Vector2(0, -130), new Vector2(800, 60));
        var panel = rt.gameObject.AddComponent<LoadingPanel>();
        // Build passes the menu snapshot as off and the race snapshot as on; swapping the two
        // arguments would swap the sound mix between menu and race.
        panel.snapOffGame = off;
        panel.snapOnGame = on;
        panel.cover = cover;
        // The panel gets a setter instead of the bar itself, so all it can do through the handle
        // is change the bar's value.
        panel.bar = new KitBarHandle(v => bar.value = v);
        return panel;
    }

    /// <summary>
    /// Builds the message strip. Unlike the screens it is not made through Screen and stays active,
    /// hidden by alpha alone, so its animator is ready for a trigger at any moment.
    /// </summary>
    private static NoticeBoard BuildNotice(RectTransform root)
    {
        // Between the home screen's subtitle and its race card, clear of the titles of the other screens.
        var board = UiKit.Panel(root, new Vector2(1100, 110), PanelStyle.Dark, "Notice Board").Place("top", new Vector2(0, -310));
        var group = board.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        // An active board still lies over the other screens while transparent, so it must not
        // catch clicks meant for what is below.
        group.blocksRaycasts = false;
        group.interactable = false;
        var text = UiKit.Label(board, "", LabelStyle.Light, 42, TextAnchor.MiddleCenter, "Notice Text");
        // Longer notices shrink from size 42 down to 22 to fit the board.
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = 42;
        text.resizeTextMinSize = 22;
        var anim = board.gameObject.AddComponent<Animator>();
        anim.unscaledTime = true;
        anim.defaultState = "Idle";
        anim.states.Add(new AnimState { name = "Idle", length = 0.01f, tracks = { new AnimTrack { property = AnimProperty.Alpha, from = 0, to = 0 } } });
        // The notice fades in over 0.2 s, stays until 2.3 s and fades out over 0.5 s, ending
        // exactly at the length of 2.8 s. A longer display means moving the start of the last
        // track and the length together.
        anim.states.Add(new AnimState
        {
            name = "Show",
            length = 2.8f,
            tracks =
            {
                new AnimTrack { property = AnimProperty.Alpha, from = 0, to = 1, duration = 0.2f },
                new AnimTrack { property = AnimProperty.Scale, from = 0.9f, to = 1f, duration = 0.25f, ease = AnimEase.OutBack },
                new AnimTrack { property = AnimProperty.Alpha, from = 1, to = 0, start = 2.3f, duration = 0.5f },
            },
        });
        // Starts Show from any state. No transition leads back to Idle, and none is needed for
        // hiding, because Show itself ends at alpha 0.
        anim.transitions.Add(new AnimTransition { from = "Any", to = "Show", trigger = NoticeBoard.TriggerName });
        var nb = board.gameObject.AddComponent<NoticeBoard>();
        nb.textNotice = text;
        nb.animatorNotice = anim;
        return nb;
    }

    /// <summary>
    /// Builds the screen that lists data errors. The title, lead and footer are fixed texts, while
    /// the list starts empty and is handed over as textErrors.
    /// </summary>
    private static DataErrorPanel BuildDataError(RectTransform root)
    {
        var rt = Screen(root, "Data Errors");
        var bg = Ui.Create<Image>("Background", rt);
        // Full navy without an alpha, so nothing of the screens below shows through.
        bg.color = Palette.Navy;
        bg.rectTransform.Stretch();
        var panel = UiKit.Panel(rt, new Vector2(1560, 860), PanelStyle.Light, "Errors").Place("center", Vector2.Zero);
        var p = rt.gameObject.AddComponent<DataErrorPanel>();
        p.textTitle = Label(panel, "Title", L("errors.title"), LabelStyle.Heading, 64, "top", new Vector2(0, -46), new Vector2(1400, 84));
        p.textTitle.color = Palette.RedDark;
        Label(panel, "Lead", L("errors.lead"), LabelStyle.Body, 36, "top", new Vector2(0, -140), new Vector2(1400, 50));
        var box = Rect(panel, "List", "top", new Vector2(0, -210), new Vector2(1420, 520));
        var list = UiKit.Label(box, "", LabelStyle.Body, 30, TextAnchor.UpperLeft, "Errors Text");
        // The list is shown as plain text, so angle brackets in an error message or file name
        // appear literally and are not read as markup.
        list.richText = false;
        // Long file names wrap, and a long list shrinks the text until it fits the box.
        list.horizontalOverflow = HorizontalWrapMode.Wrap;
        list.resizeTextForBestFit = true;
        list.resizeTextMinSize = 14;
        list.resizeTextMaxSize = 30;
        list.color = Palette.Navy;
        p.textErrors = list;
        Label(panel, "Footer", L("errors.footer"), LabelStyle.Caption, 30, "bottom", new Vector2(0, 40), new Vector2(1400, 44));
        return p;
    }
}
